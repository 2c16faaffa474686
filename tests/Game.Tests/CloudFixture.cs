using System.Collections;
using Pibo.Engine.Testing;
using Pibo.Sdks.Attribution;
using Pibo.Sdks.GamesServices;
using Profile;
using Utils;
using ZUserData;

namespace Pibo.Game.Tests;

/// <summary>
/// A headless engine with fresh stand-ins, a loaded profile (past the tutorial unless told otherwise) and,
/// unless told otherwise, a player signed in to the games services whose device id is known.
/// </summary>
public sealed class CloudFixture : IDisposable
{
    public const string DeviceA = "1766700000000-1111111111111111111";
    public const string DeviceB = "1766700000000-2222222222222222222";
    public static readonly DateTime Now = new(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc);
    public static readonly long NowStamp = new DateTimeOffset(Now).ToUnixTimeSeconds();
    public static string RecordName => CloudDataHelper.getCurrentProfileName;

    public CloudFixture(bool signedIn = true, string? deviceId = DeviceA, bool tutorialPassed = true, Action<ProfileData>? profile = null)
    {
        Engine = new HeadlessEngine(wallClock: Now);
        PersistenceFixture.SetKey(PersistenceFixture.TestKey);
        ResetStandIns();
        SimulatedDevice.IsSecond = false;
        Profile = LoadProfile(d =>
        {
            d.HasPassTutorial = tutorialPassed;
            profile?.Invoke(d);
        });
        if (deviceId is not null) UserHelper.SetAppsflyerId(deviceId);
        if (signedIn) SignIn();
    }

    public HeadlessEngine Engine { get; }
    public ProfileService Profile { get; }
    public static GamesServicesClient Client => GamesServicesClient.Instance;
    public static CloudDataHelper Helper => G.CloudDataHelper ?? throw new InvalidOperationException("Start the coordinator first.");

    /// <summary>The coordinator as the late start-up makes it.</summary>
    public static CloudDataHelper Start(ISync? backEnd = null)
    {
        var helper = G.CreateCloudDataHelper();
        Run(helper.Init(backEnd));
        return helper;
    }

    /// <summary>The profile file filled in, then loaded by the profile service as the first start-up stage does.</summary>
    private static ProfileService LoadProfile(Action<ProfileData> fill)
    {
        var file = new LocalPersistentService<ProfileData>(C.FilePaths.Profile, true);
        file.Load();
        fill(file.Get());
        file.Save();
        var service = G.CreateProfileService();
        Run(service.Init());
        return service;
    }

    public static void SignIn()
    {
        Client.Authenticate(null);
        Client.Script.DeliverNow();
    }

    /// <summary>Enough frames for a pull or a push to be answered all the way through.</summary>
    public void Settle() => Engine.Frames(12);

    public bool Pull()
    {
        bool started = Helper.CheckSyncData();
        Settle();
        return started;
    }

    /// <summary>Writes a saved game straight through the client, as this or the second device.</summary>
    public static void PutSavedGame(string name, string text, bool asSecondDevice = false)
    {
        bool wasSecond = SimulatedDevice.IsSecond;
        SimulatedDevice.IsSecond = asSecondDevice;
        var status = SavedGameRequestStatus.InternalError;
        Client.SavedGame.OpenWithAutomaticConflictResolution(name, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseMostRecentlySaved,
            (_, metadata) => Client.SavedGame.CommitUpdate(metadata!, SavedGameMetadataUpdate.Empty, System.Text.Encoding.UTF8.GetBytes(text),
                (s, _) => status = s));
        Client.Script.DeliverNow();
        SimulatedDevice.IsSecond = wasSecond;
        if (status != SavedGameRequestStatus.Success) throw new InvalidOperationException("Could not write " + name + ": " + status);
    }

    /// <summary>The text of a saved game, or null when there is none.</summary>
    public string? ReadSavedGame(string name)
    {
        if (!File.Exists(CloudFile(name))) return null;
        string? text = null;
        Client.SavedGame.OpenWithAutomaticConflictResolution(name, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseMostRecentlySaved,
            (_, metadata) => Client.SavedGame.ReadBinaryData(metadata!, (_, bytes) => text = System.Text.Encoding.UTF8.GetString(bytes!)));
        Client.Script.DeliverNow();
        return text;
    }

    public CloudData? ReadRecord() => ReadSavedGame(RecordName) is { } text ? JsonService.ToObject<CloudData>(text) : null;

    public static string Record(string deviceId, long timeStamp = 1_700_000_000, int gold = 0) =>
        JsonService.ToJson(new CloudData { DeviceId = deviceId, TimeStamp = timeStamp, Gold = gold }, false);

    public string CloudFile(string name) => Path.Combine(Engine.DataPath, "cloud", name + ".savedgame");

    public static void Run(IEnumerator routine)
    {
        while (routine.MoveNext()) { }
    }

    public bool Logged(string part) => Engine.LogLines.Contains(part);

    private static void ResetStandIns()
    {
        GamesServicesClient.Reset();
        SimulatedDevice.Reset();
        AttributionSdk.Reset();
        GKNativeExtensions.Reset();
        G.ForgetCloudDataHelper();
        G.ForgetDataServices();
    }

    public void Dispose()
    {
        ResetStandIns();
        PersistenceFixture.SetKey(null);
        Engine.Dispose();
    }
}
