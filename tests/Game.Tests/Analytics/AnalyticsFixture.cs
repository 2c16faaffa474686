using Framework;
using Newtonsoft.Json.Linq;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Pibo.Sdks.Analytics;
using Pibo.Sdks.Attribution;
using Utils;

namespace Pibo.Game.Tests.Analytics;

/// <summary>
/// A headless engine with the analytics facade clean: the social SDK initialised as the start-up does, the
/// four service back-ends or a recording one, and the lines each service's file received.
/// </summary>
internal sealed class AnalyticsFixture : IDisposable
{
    private readonly string _oldAssets = Application.assetsPath;
    private readonly string _oldVersion = Application.version;

    public AnalyticsFixture(DateTime? clock = null)
    {
        Engine = new HeadlessEngine(wallClock: clock, assetsPath: Path.Combine(ContentFixture.RepositoryRoot, "assets"));
        DeploymentSettings.Reload();
        TrackingManager.Reset();
        AttributionSdk.Reset();
        SocialSdk.Init();
    }

    public HeadlessEngine Engine { get; }
    public RecordingAnalytic Events { get; } = new();

    /// <summary>Only the recording back-end, so a test sees exactly the events and their values.</summary>
    public RecordingAnalytic StartRecording()
    {
        TrackingManager.AddAnalytic(Events);
        TrackingManager.Init(inEditor: true);
        return Events;
    }

    /// <summary>The four services, as on a player's machine.</summary>
    public void StartServices() => TrackingManager.Init(inEditor: false);

    public static List<JObject> Lines(string path) =>
        File.Exists(path) ? File.ReadAllLines(path).Select(JObject.Parse).ToList() : new List<JObject>();

    public void Dispose()
    {
        TrackingManager.Reset();
        AttributionSdk.Reset();
        Engine.Dispose();
        Application.assetsPath = _oldAssets;
        Application.version = _oldVersion;
        DeploymentSettings.Reload();
    }
}
