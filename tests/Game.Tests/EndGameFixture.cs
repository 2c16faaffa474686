using Data;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Pibo.Sdks.Pages;
using Pibo.Sdks.Permissions;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

/// <summary>
/// The play screen of <see cref="GameplayFixture"/> with the packaged texts, for the popups that stand
/// around the end of a game: opens them as their openers do, taps their buttons and waits for them.
/// </summary>
internal sealed class EndGameFixture : IDisposable
{
    private readonly string _oldAssets = Application.assetsPath;

    public EndGameFixture(bool rewardedVideo = false, SystemLanguage language = SystemLanguage.English)
    {
        Play = new GameplayFixture(rewardedVideo);
        Application.assetsPath = Path.Combine(ContentFixture.RepositoryRoot, "assets");
        var content = new DataService();
        bool loaded = false;
        IEnumerator<object?> Load()
        {
            var init = content.Init();
            while (init.MoveNext()) yield return init.Current;
            loaded = true;
        }
        new GameObject("content-loader").AddComponent<Loader>().StartCoroutine(Load());
        Assert.True(Play.Engine.Until(() => loaded, 5), "the texts did not load");
        TextHelper.Content = () => content;
        Content = content;
        Profile.SetLanguage(language);
        PageOpener.Reset();
        NotificationPermission.Reset();
    }

    private sealed class Loader : Behaviour { }

    public GameplayFixture Play { get; }
    public DataService Content { get; }
    public HeadlessEngine Engine => Play.Engine;
    public global::Profile.ProfileService Profile => Play.Profile;

    public T? Top<T>() where T : Controller => SceneManager.Top() as T;

    /// <summary>Opens a popup as its openers do and waits until it is shown and takes taps.</summary>
    public T Open<T>(string scene, ZZ.Data? data) where T : Controller
    {
        SceneManager.View(scene, false, true, data, false);
        return WaitFor<T>();
    }

    /// <summary>Waits until a popup of the type is on top and shown.</summary>
    public T WaitFor<T>(float maxSeconds = 10) where T : Controller
    {
        Assert.True(Engine.Until(() => SceneManager.Top() is T && !SceneManager.ActiveShield(), maxSeconds), $"{typeof(T).Name} did not open");
        return (T)SceneManager.Top()!;
    }

    public void Tap(XButton? button)
    {
        Assert.NotNull(button);
        button!.OnPointerClick(new PointerEventData());
        Engine.Frames(1);
    }

    /// <summary>A stand-in home screen, for the ways home.</summary>
    public void RegisterHome() => SceneManagement.Register(C.Scenes.Home, _ => SceneRoot.Create<SceneProbe>(C.Scenes.Home, probe =>
    {
        probe.Name = C.Scenes.Home;
        SceneRoot.AddCanvas(probe, "Canvas");
    }));

    public void Dispose()
    {
        PageOpener.Reset();
        NotificationPermission.Reset();
        TextHelper.Reset();
        Application.assetsPath = _oldAssets;
        Play.Dispose();
    }
}
