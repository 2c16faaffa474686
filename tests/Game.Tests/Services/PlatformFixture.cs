using System.Collections;
using System.Reflection;
using Framework;
using Framework.Interface;
using Framework.Service.Ads;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Pibo.Sdks;
using Profile;
using Utils;
using ZTracking;

namespace Pibo.Game.Tests.Services;

/// <summary>
/// A headless engine on the game's own assets with the platform stand-ins fresh, analytics recorded, and
/// the services a test asks for made the way the start-up makes them.
/// </summary>
internal sealed class PlatformFixture : IDisposable
{
    private sealed class Host : Behaviour { }

    private readonly string _oldAssets = Application.assetsPath;
    private Host? _host;

    public PlatformFixture(DateTime? clock = null)
    {
        Engine = new HeadlessEngine(HeadlessEngine.DefaultStep, clock, Path.Combine(ContentFixture.RepositoryRoot, "assets"));
        PersistenceFixture.SetKey(PersistenceFixture.TestKey);
        ForgetAll();
        TrackingManager.AddAnalytic(Analytics);
        TrackingManager.Init();
    }

    public HeadlessEngine Engine { get; }
    public RecordingAnalytic Analytics { get; } = new();
    public DateTime Now { get => Engine.Clock.Now; set => Engine.Clock.Now = value; }

    /// <summary>The log's lines without the time stamp the debug log puts in front.</summary>
    public List<string> Lines => Engine.LogLines.Lines.Select(l =>
    {
        int at = l.Message.IndexOf(" - ", StringComparison.Ordinal);
        return at == 12 ? l.Message[(at + 3)..] : l.Message;
    }).ToList();

    public string DataFile(params string[] parts) => Path.Combine(new[] { Engine.DataPath }.Concat(parts).ToArray());

    /// <summary>A loaded profile in <see cref="G"/>, as the first start-up stage leaves it.</summary>
    public ProfileService CreateProfile(int rank = 1, bool passedTutorial = false)
    {
        var profile = G.CreateProfileService();
        RunToEnd(profile.Init());
        if (rank > 1) profile.SetExp(C.GameplayConfig.ExpNeedToUnlockNextRank[rank - 1] + 1);
        if (passedTutorial) profile.PassTutorial(true);
        return profile;
    }

    /// <summary>An advertisement service that has an interstitial loaded and records what it is asked.</summary>
    public AdsRecorder UseAds()
    {
        var ads = DispatchProxy.Create<IAdsService, AdsRecorder>();
        var recorder = (AdsRecorder)(object)ads;
        G.AdsService = ads;
        UserHelper.IsInterstitialLoaded = () => recorder.InterstitialLoaded;
        return recorder;
    }

    /// <summary>Runs a start-up routine on the engine, frames and all, until it has ended.</summary>
    public void RunToEnd(IEnumerator routine, float maxSeconds = 5f)
    {
        _host ??= new GameObject("_TestHost").AddComponent<Host>();
        bool done = false;
        _host.StartCoroutine(Wrap(routine, () => done = true));
        if (!Engine.Until(() => done, maxSeconds)) throw new TimeoutException("the routine did not end");
    }

    public void LoseFocus()
    {
        Engine.Backend.HasFocus = false;
        Engine.Frames();
    }

    public void GainFocus()
    {
        Engine.Backend.HasFocus = true;
        Engine.Frames();
    }

    private static IEnumerator Wrap(IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }

    private static void ForgetAll()
    {
        G.ForgetServices();
        TrackingManager.Reset();
        AdsService.ResetEvents();
        StandIns.Reset();
        Pibo.Sdks.Attribution.AttributionSdk.Reset();
        DeploymentSettings.Reload();
        XRandom.Reseed(7);
    }

    public void Dispose()
    {
        ForgetAll();
        PersistenceFixture.SetKey(null);
        Application.assetsPath = _oldAssets;
        Engine.Dispose();
    }
}

/// <summary>An analytics back-end that keeps every event it is sent.</summary>
internal sealed class RecordingAnalytic : IAnalytic
{
    public List<(string Name, Dictionary<string, object> Parameters)> Events { get; } = new();

    public void Init() { }
    public void LogEvent(string eventName) => Events.Add((eventName, new Dictionary<string, object>()));
    public void LogEvent(string eventName, Dictionary<string, object> parameters) => Events.Add((eventName, new Dictionary<string, object>(parameters)));
    public void LogPayment(string productName, string productId, double quantity, double price, string currency,
        string transactionId, Dictionary<string, object>? otherParameters = null) { }

    public List<Dictionary<string, object>> Named(string name) => Events.Where(e => e.Name == name).Select(e => e.Parameters).ToList();

    /// <summary>A parameter as invariant text, whatever number type the report used.</summary>
    public static string Text(Dictionary<string, object> parameters, string key) =>
        Convert.ToString(parameters[key], System.Globalization.CultureInfo.InvariantCulture)!;
}

/// <summary>Stands in for the advertisement service whatever its contract holds: records calls by name.</summary>
public class AdsRecorder : DispatchProxy
{
    public bool InterstitialLoaded { get; set; } = true;
    public List<string> Calls { get; } = new();

    public int Count(string method) => Calls.Count(c => c == method);

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        var name = targetMethod!.Name;
        Calls.Add(name);
        if (name == nameof(IAdsService.IsInterstitialLoaded)) return InterstitialLoaded;
        var type = targetMethod.ReturnType;
        if (type == typeof(IEnumerator)) return Empty();
        return type.IsValueType && type != typeof(void) ? Activator.CreateInstance(type) : null;
    }

    private static IEnumerator Empty() { yield break; }
}
