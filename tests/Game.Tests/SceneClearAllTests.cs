/*
 * Covers switching to a screen with clear-all, starting from a stack of Home, Shop and Settings
 * with a loading overlay declared. The tests check what survives the switch, the order in which
 * the old controllers are told, and that a view opened later is a new instance. OpenScreen does
 * the switch and returns once the shield is down.
 */
using Pibo.Engine;
using Xunit;
using ZTask;
using ZZ;
using Object = Pibo.Engine.Object;

namespace Pibo.Game.Tests;

public sealed class SceneClearAllTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public SceneClearAllTests()
    {
        _f.RegisterScreen("Home");
        _f.RegisterScreen("Gameplay");
        _f.RegisterView("Shop");
        _f.RegisterView("Settings");
        SceneFixture.UseLoadingOverlay();
        _f.OpenScreen("Home");
        _f.OpenView("Shop");
        _f.OpenView("Settings");
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_clear_all_switch_leaves_only_the_new_screen_and_the_persistent_objects()
    {
        var service = new GameObject("AdsRewardHelper");
        Object.DontDestroyOnLoad(service);
        // These two calls bring the task runners into being, whose root objects are expected among
        // the persistent ones below.
        TaskManager.DoNextFrame(() => { });
        TaskManager.RunActionOnQueue(null);
        var overlay = SceneManager.Loading(false);
        Assert.NotNull(overlay);

        _f.OpenScreen("Gameplay");

        Assert.Equal(new[] { "Gameplay" }, SceneManagement.LoadedScenes.Select(s => s.name));
        // Ordinal order puts the names with a leading underscore after those that begin with a
        // capital letter.
        Assert.Equal(
            new[] { "AdsRewardHelper", "Loading", "SceneManagerSupporter", "SceneTransition", "_QueueTaskRunner", "_TaskRunner" },
            SceneManagement.PersistentScene.Roots.Select(r => r.name).Order(StringComparer.Ordinal));
        Assert.Null(SceneManager.GetController("Shop"));
        Assert.Null(SceneManager.GetController("Home"));
        // The overlay survives but is not found by scene name. It is reached through
        // SceneManager.Loading, which still returns the same instance.
        Assert.Null(SceneManager.GetController("Loading"));
        Assert.Same(overlay, SceneManager.Loading(true));
        Assert.True(overlay!.gameObject.activeSelf);
        Assert.Equal(1, SceneManager.StackCount);
        Assert.Same(SceneFixture.Probe("Gameplay"), SceneManager.Top());
    }

    [Fact]
    public void Every_stacked_controller_is_told_it_was_hidden_top_first_before_the_new_screen_loads()
    {
        _f.Calls.Clear();
        _f.OpenScreen("Gameplay");

        // Focus loss comes before OnHidden for each controller, and no Hide call is logged, so the
        // old scenes leave without a hide animation.
        Assert.Equal(new[]
        {
            "Settings.OnFocus(False)", "Settings.OnHidden", "Shop.OnFocus(False)", "Shop.OnHidden",
            "Home.OnFocus(False)", "Home.OnHidden", "Gameplay.OnActive",
        }, _f.Calls.Take(7));
    }

    [Fact]
    public void A_view_opened_after_a_clear_all_switch_is_loaded_anew()
    {
        var before = SceneFixture.Probe("Shop");
        _f.OpenScreen("Gameplay");
        _f.OpenView("Shop");

        var after = SceneFixture.Probe("Shop");
        Assert.NotSame(before, after);
        Assert.True(before.IsDestroyed);
        // The stack was emptied down to Gameplay, so Shop sits on the second level, whose orders
        // start at 10.
        Assert.Equal(10, after.SceneData.MinDepth);
    }
}
