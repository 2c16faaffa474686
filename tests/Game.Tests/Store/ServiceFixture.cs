using System.Collections;
using Framework;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Profile;
using Utils;
using Xunit;

namespace Pibo.Game.Tests.Store;

/// <summary>
/// A headless engine with the game's own assets and content, a loaded profile, and deployment settings a test
/// may override for its own run only. Lines of the debug log are kept without their time stamps.
/// </summary>
internal sealed class ServiceFixture : IDisposable
{
    private sealed class Host : Behaviour { }

    private readonly string _oldAssets = Application.assetsPath;
    private readonly List<string> _overridden = new();
    private readonly ProfileFixture _profile;

    public ServiceFixture(bool passedTutorial = true)
    {
        _profile = new ProfileFixture();
        Application.assetsPath = Path.Combine(ContentFixture.RepositoryRoot, "assets");
        G.ForgetServices();
        TextHelper.Reset();
        Profile = _profile.CreateProfile();
        if (passedTutorial) Profile.PassTutorial(true);
        TrackingManager.Reset();
        TrackingManager.AddAnalytic(Analytics);
        TrackingManager.Init(inEditor: true);
        HostObject = new GameObject("service-host").AddComponent<Host>();
        Pibo.Engine.Object.DontDestroyOnLoad(HostObject.gameObject);
    }

    public HeadlessEngine Engine => _profile.Engine;
    public ProfileService Profile { get; private set; }
    public RecordingAnalytic Analytics { get; } = new();

    /// <summary>
    /// Starts anew on the same data folder, as after the process was killed: every service and everything in
    /// memory is gone, the files (profile, settings flushed, the stand-ins' files) stay.
    /// </summary>
    public void Relaunch()
    {
        AtomicFile.FailAfterTempWrite = null;
        G.ForgetServices();
        Profile = _profile.CreateProfile();
    }
    public Behaviour HostObject { get; }
    public string DataPath => Engine.DataPath;

    public List<string> Lines
    {
        get
        {
            var lines = new List<string>();
            foreach (var (_, message) in Engine.LogLines.Lines)
            {
                int at = message.IndexOf(" - ", StringComparison.Ordinal);
                lines.Add(at == 12 ? message[(at + 3)..] : message);
            }
            return lines;
        }
    }

    /// <summary>Sets a deployment setting for this test, as the environment of a deployment would.</summary>
    public void SetDeployment(string key, string? value)
    {
        var variable = DeploymentSettings.EnvironmentVariableFor(key);
        if (!_overridden.Contains(variable)) _overridden.Add(variable);
        Environment.SetEnvironmentVariable(variable, value);
        DeploymentSettings.Reload();
    }

    /// <summary>Loads the game's text table and reads it in the language.</summary>
    public void UseTexts(SystemLanguage language)
    {
        if (_content is null)
        {
            _content = new Data.DataService();
            Run(_content.Init());
        }
        var content = _content;
        TextHelper.Content = () => content;
        TextHelper.CurrentLanguage = () => language;
    }

    private Data.DataService? _content;

    /// <summary>Runs a routine on a persistent host until it ends.</summary>
    public void Run(IEnumerator routine, float maxSeconds = 5f)
    {
        bool done = false;
        IEnumerator Whole() { yield return routine; done = true; }
        HostObject.StartCoroutine(Whole());
        Assert.True(Engine.Until(() => done, maxSeconds), "the routine did not finish");
    }

    public void Dispose()
    {
        foreach (var variable in _overridden) Environment.SetEnvironmentVariable(variable, null);
        TrackingManager.Reset();
        DeploymentSettings.Reload();
        G.ForgetServices();
        TextHelper.Reset();
        Application.assetsPath = _oldAssets;
        _profile.Dispose();
    }
}
