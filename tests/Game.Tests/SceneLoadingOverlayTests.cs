/*
 * Checks the loading overlay that SceneManager.Loading shows and hides. The overlay scene is
 * registered for each test, but LoadingSceneName is set inside the tests because the moment of
 * declaring it matters. The tests cover a request made before the overlay has loaded, its place
 * outside the scene stack, and its spinner and tap blocking.
 */
using Pibo.Engine;
using Scenes;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

public sealed class SceneLoadingOverlayTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public SceneLoadingOverlayTests()
    {
        _f.RegisterScreen("Home");
        LoadingScene.Register();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Brings an angle into the range from 0 up to 360. For example, -90 becomes 270 and -405
    /// becomes 315.
    /// </summary>
    private static float Angle(float degrees) => ((degrees % 360f) + 360f) % 360f;

    [Fact]
    public void A_request_made_before_the_overlay_has_loaded_takes_effect_when_it_loads()
    {
        SceneManager.LoadingSceneName = LoadingScene.Name;
        // Returns null because the overlay is not loaded yet, but the request is remembered and
        // already counts as an active shield.
        Assert.Null(SceneManager.Loading(true));
        Assert.True(SceneManager.ActiveShield());

        Assert.True(_f.Engine.Until(() => SceneManager.Loading(true) is not null));
        var overlay = SceneManager.Loading(true)!;
        Assert.True(overlay.gameObject.activeInHierarchy);
        Assert.True(overlay.gameObject.IsPersistent);
        Assert.Equal(99, overlay.Supporter!.m_CanvasArray[0]!.sortingOrder);
        Assert.False(overlay.Supporter.HasEventSystem);
    }

    [Fact]
    public void Declaring_the_overlay_just_before_a_clear_all_switch_still_gives_an_overlay_not_a_screen()
    {
        SceneManager.LoadingSceneName = LoadingScene.Name;
        _f.OpenScreen("Home");

        Assert.NotNull(SceneManager.Loading(false));
        Assert.Equal("Home", SceneManager.CurrentSceneName);
        Assert.Same(SceneFixture.Probe("Home"), SceneManager.Top());
        Assert.Equal(1, SceneManager.StackCount);
    }

    [Fact]
    public void The_spinner_turns_in_real_time_only_while_the_overlay_is_shown_and_the_overlay_stops_taps()
    {
        SceneManager.LoadingSceneName = LoadingScene.Name;
        _f.OpenScreen("Home");
        var overlay = (Loading)SceneManager.Loading(true)!;
        var spinner = overlay._image!;
        Time.timeScale = 0;

        _f.Engine.Seconds(0.5f);
        // The spinner turns by -180 degrees a second: -90 after 0.5 s is 270. After 2.25 s in all
        // it is at -405, which is 315. Time.timeScale is 0, so game time would leave it still.
        Assert.Equal(270f, Angle(spinner.localRotation), 1f);
        // Past the first full turn it keeps turning the same way.
        _f.Engine.Seconds(1.75f);
        Assert.Equal(315f, Angle(spinner.localRotation), 1f);
        _f.Engine.TapOn("HomeButton");
        Assert.Equal(0, _f.TapsOn("Home"));

        SceneManager.Loading(false);
        // Read straight after hiding, so any turn made while hidden would show as a difference.
        var stoppedAt = spinner.localRotation;
        _f.Engine.Seconds(0.5f);
        Assert.Equal(stoppedAt, spinner.localRotation);
        Assert.False(overlay.gameObject.activeSelf);
        _f.Engine.TapOn("HomeButton");
        Assert.Equal(1, _f.TapsOn("Home"));
    }
}
