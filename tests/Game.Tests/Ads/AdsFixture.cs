using Framework.Service.Ads;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Pibo.Sdks.Ads;
using Profile;
using Utils;

namespace Pibo.Game.Tests.Ads;

/// <summary>
/// The advertisement service over its SDK stand-in on a headless engine, with a profile, the audio player
/// looping its music and the rewarded-video helper; loads answer after <see cref="LoadSeconds"/> and fill at
/// the given rate. The SDK is ready and the service loading once the fixture is built.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public const float LoadSeconds = 0.5f;

    private readonly AudioFixture _audio;

    public AdsFixture(double fillRate = 1, bool passedTutorial = true, bool removedAds = false, Action? before = null)
    {
        G.ForgetServices();
        _audio = new AudioFixture();   // the engine, and the audio player as the start-up makes it
        PersistenceFixture.SetKey(PersistenceFixture.TestKey);
        TrackingManager.Reset();
        Profile = G.CreateProfileService();
        var init = Profile.Init();
        while (init.MoveNext()) { }
        Profile.PassTutorial(passedTutorial);
        Profile.SetRemoveAds(removedAds);
        _audio.Ready();
        Ads = AdsStandIn.CreateService(fillRate, LoadSeconds, before);
        G.AdsService = Ads;
        Helper = AdsRewardHelper.Create();
        Engine.Frames(2);
    }

    public HeadlessEngine Engine => _audio.Engine;
    public AdsService Ads { get; }
    public ProfileService Profile { get; }
    public AdsRewardHelper Helper { get; }
    public AudioSource Music => _audio.LoopSource;
    public AudioPlayer Audio => _audio.Player;
    public static AdsScript Script => AdsSdk.Script;

    public bool Logged(string part) => Engine.LogLines.Contains(part);

    /// <summary>Game time of every load the SDK was asked for of the unit, in order.</summary>
    public List<float> WatchLoads(string unitId, float seconds)
    {
        var times = new List<float>();
        int seen = Loads(unitId);
        int frames = (int)Math.Ceiling(seconds / Engine.Step);
        for (int i = 0; i < frames; i++)
        {
            Engine.Frames();
            for (int now = Loads(unitId); seen < now; seen++) times.Add(Time.time);
        }
        return times;
    }

    public static int Loads(string unitId) => AdsSdk.AllUnits.FirstOrDefault(u => u.Id == unitId)?.Loads ?? 0;

    public static int AllLoads => AdsSdk.AllUnits.Sum(u => u.Loads);

    /// <summary>Runs until the unit is ready; false when it did not become ready in time.</summary>
    public bool UntilReady(string unitId, float maxSeconds = 20) => Engine.Until(() => AdsSdk.StateOf(unitId) == AdUnitState.Ready, maxSeconds);

    public void Dispose()
    {
        G.ForgetServices();
        AdsStandIn.Forget();
        TrackingManager.Reset();
        PersistenceFixture.SetKey(null);
        _audio.Dispose();
    }
}
