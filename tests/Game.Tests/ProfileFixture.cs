using Pibo.Engine;
using Pibo.Engine.Testing;
using Profile;
using Utils;
using ZUserData;

namespace Pibo.Game.Tests;

/// <summary>
/// A headless engine with a save-file key, and the profile and saved-game services made the way the
/// start-up makes them. Clears every static join they offer, so no test leaks into the next.
/// </summary>
public sealed class ProfileFixture : IDisposable
{
    public ProfileFixture(float step = HeadlessEngine.DefaultStep)
    {
        Engine = new HeadlessEngine(step);
        PersistenceFixture.SetKey(PersistenceFixture.TestKey);
    }

    public HeadlessEngine Engine { get; }
    public MemorySettingsStore Settings => Engine.Settings;

    /// <summary>
    /// Creates and initialises the profile service, as the first start-up stage does. A service made
    /// before loses its saver, as if the application had been started anew.
    /// </summary>
    public ProfileService CreateProfile()
    {
        while (GameObject.Find(ProfileService.DelaySaverObjectName) is { } earlier) Pibo.Engine.Object.DestroyImmediate(earlier);
        var profile = G.CreateProfileService();
        var init = profile.Init();
        while (init.MoveNext()) { }
        return profile;
    }

    /// <summary>A loaded profile at the given rank, reached by experience without queuing rewards.</summary>
    public ProfileService CreateProfileAtRank(int rank)
    {
        var profile = CreateProfile();
        if (rank > 1) profile.SetExp(C.GameplayConfig.ExpNeedToUnlockNextRank[rank - 1] + 1);
        return profile;
    }

    public DelaySaver ProfileSaver =>
        GameObject.Find(ProfileService.DelaySaverObjectName)!.GetComponent<DelaySaver>()!;

    public void SetNow(DateTime now) => Engine.Clock.Now = now;

    /// <summary>The plain JSON of an encrypted file.</summary>
    public static string ReadJson(string path) => EncryptionUtil.Decrypt(File.ReadAllText(path));

    public void LoseFocus()
    {
        Engine.Backend.HasFocus = false;
        Engine.Frames();
        Engine.Backend.HasFocus = true;
        Engine.Frames();
    }

    public void Dispose()
    {
        G.ForgetDataServices();
        ProfileService.PushToCloud = null;
        ProfileService.SendScoreToLeaderboard = null;
        UserHelper.CrashReporterLog = null;
        UserHelper.IsInterstitialLoaded = null;
        TextHelper.Reset();
        PersistenceFixture.SetKey(null);
        Engine.Dispose();
    }
}
