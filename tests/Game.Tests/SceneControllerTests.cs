/*
 * Pins down the order in which a controller, its payload and the global open and close events are
 * called as scenes open and close. All three write into the one call log of the fixture, so a
 * single list comparison checks their relative order. Tests that look at a moment within a
 * transition call SceneManager directly and run frames themselves, since the fixture helpers run
 * until the shield is down. The last test checks that steady frames allocate no memory.
 */
using Pibo.Engine;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

public sealed class SceneControllerTests : IDisposable
{
    private readonly SceneFixture _f = new();
    private readonly List<string> _opened = new();

    public SceneControllerTests()
    {
        _f.RegisterScreen("Home");
        _f.RegisterView("Shop");
        ControllerSupporter.OnOpen += RecordOpen;
        ControllerSupporter.OnClose += RecordClose;
    }

    /// <summary>
    /// The two events are static and outlive the test, so the handlers must come off or later
    /// scenes would still log through this instance.
    /// </summary>
    public void Dispose()
    {
        ControllerSupporter.OnOpen -= RecordOpen;
        ControllerSupporter.OnClose -= RecordClose;
        _f.Dispose();
    }

    private void RecordOpen(Controller c) => _f.Calls.Add("open " + c.SceneName());
    private void RecordClose(Controller c) => _f.Calls.Add("close " + c.SceneName());

    /// <summary>
    /// Both callbacks add to the same list, so one opening followed by one closing leaves two
    /// entries.
    /// </summary>
    private ZZ.Data Payload(List<Controller> received) => new(
        c => { received.Add(c); _f.Calls.Add("payload.OnShown " + c.SceneName()); },
        c => { received.Add(c); _f.Calls.Add("payload.OnHidden " + c.SceneName()); });

    [Fact]
    public void A_view_is_activated_focused_shown_and_reported_in_order_and_its_payload_hears_of_it_with_the_controller()
    {
        _f.OpenScreen("Home");
        _f.Calls.Clear();
        var received = new List<Controller>();

        _f.OpenView("Shop", hasAnimation: true, data: Payload(received));
        Assert.Equal(new[]
        {
            "Home.OnFocus(False)", "Shop.OnActive", "Shop.OnFocus(True)", "Shop.Show(True)",
            "Shop.OnShown", "payload.OnShown Shop", "open Shop",
        }, _f.Calls);

        _f.Calls.Clear();
        _f.CloseTop();
        Assert.Equal(new[]
        {
            "Shop.Hide(False)", "Shop.OnFocus(False)", "Shop.OnHidden", "payload.OnHidden Shop", "close Shop", "Home.OnFocus(True)",
        }, _f.Calls);
        var shop = SceneFixture.Probe("Shop");
        // One entry from the shown callback and one from the hidden callback, both with the Shop
        // controller. It can still be looked up because a closed view stays loaded.
        Assert.Equal(new Controller[] { shop, shop }, received);
        Assert.False(shop.gameObject.activeSelf);
    }

    [Fact]
    public void A_full_screen_is_shown_without_animation_and_reports_shown_only_when_its_fade_in_ends()
    {
        var received = new List<Controller>();
        SceneManager.Scene("Home", true, Payload(received));
        // Stops at the frame in which Show is logged. The fade-in is still running then, so
        // neither OnShown nor the payload may have been called.
        Assert.True(_f.Engine.Until(() => _f.Calls.Contains("Home.Show(False)")));
        Assert.Equal(new[] { "Home.OnActive", "Home.OnFocus(True)", "Home.Show(False)" }, _f.Calls);
        Assert.Equal(SceneTransition.State.SHIELD_FADE_IN, _f.ShieldState);

        _f.SettleShield();
        Assert.Equal(new[] { "Home.OnActive", "Home.OnFocus(True)", "Home.Show(False)", "Home.OnShown", "payload.OnShown Home", "open Home" }, _f.Calls);
        Assert.Same(SceneFixture.Probe("Home"), Assert.Single(received));
        Assert.Equal("Home", SceneManager.CurrentSceneName);
    }

    [Fact]
    public void A_loaded_view_opened_again_without_animation_is_shown_before_the_call_returns()
    {
        _f.OpenScreen("Home");
        _f.OpenView("Shop");
        _f.CloseTop();
        _f.Calls.Clear();

        // Shop is already loaded from the first opening. No frame runs before the checks, so
        // everything has to happen inside this call.
        SceneManager.View("Shop", false, false, null, true);
        Assert.Contains("Shop.OnShown", _f.Calls);
        Assert.Equal(SceneTransition.State.SHIELD_OFF, _f.ShieldState);
    }

    [Fact]
    public void The_payload_of_the_latest_opener_is_the_one_called_back()
    {
        _f.OpenScreen("Home");
        var first = new List<Controller>();
        var second = new List<Controller>();
        _f.OpenView("Shop", data: Payload(first));
        _f.CloseTop();
        Assert.Equal(2, first.Count);
        _f.OpenView("Shop", data: Payload(second));
        _f.CloseTop();

        // Still 2 from the first round: the second opening replaced the payload, so the first one
        // hears nothing more.
        Assert.Equal(2, first.Count);
        Assert.Equal(2, second.Count);
    }

    [Fact]
    public void An_animated_show_cut_short_by_an_animated_hide_runs_only_the_hide_four_frames_after_it_was_asked()
    {
        _f.OpenScreen("Home");
        SceneManager.View("Shop", false, true, null, true);
        Assert.True(_f.Engine.Until(() => _f.Calls.Contains("Shop.OnActive")));
        // Keeps the show in its waiting phase: OnActive has run, but Show(True) has not been
        // called yet.
        _f.Engine.Frames(2);

        SceneManager.Close(true);
        // The hide waits WAIT_ANIM_FRAME frames of its own. One frame short of that it must not
        // have started, and the next frame must start it.
        _f.Engine.Frames(ControllerSupporter.WAIT_ANIM_FRAME - 1);
        Assert.DoesNotContain("Shop.Hide(True)", _f.Calls);
        _f.Engine.Frames();
        Assert.Contains("Shop.Hide(True)", _f.Calls);
        Assert.DoesNotContain("Shop.Show(True)", _f.Calls);
        Assert.DoesNotContain("Shop.OnShown", _f.Calls);
    }

    [Fact]
    public void Every_registered_controller_hears_of_each_scene_that_registers_and_opens_itself_included()
    {
        _f.OpenScreen("Home");
        _f.OpenView("Shop");
        _f.CloseTop();
        _f.OpenView("Shop");

        // Shop is loaded once but activated twice, because the second opening reuses the loaded
        // scene. Shop hears nothing of Home, which opened before Shop existed.
        Assert.Equal(new[] { "loaded Home", "activated Home", "loaded Shop", "activated Shop", "activated Shop" }, SceneFixture.Probe("Home").Heard);
        Assert.Equal(new[] { "loaded Shop", "activated Shop", "activated Shop" }, SceneFixture.Probe("Shop").Heard);
    }

    [Fact]
    public void A_steady_frame_with_a_screen_a_view_and_the_spinning_overlay_allocates_nothing()
    {
        SceneFixture.UseLoadingOverlay();
        _f.OpenScreen("Home");
        _f.OpenView("Shop");
        SceneManager.Loading(true);
        // Lets the opening work and first-time allocations pass before measuring.
        _f.Engine.Frames(30);

        for (int i = 0; i < 10; i++)
        {
            _f.Engine.Frames();
            // Checked after each frame, since LastFrame covers a single frame and a later one
            // would hide an earlier allocation.
            Assert.Equal(0, GameLoop.LastFrame.AllocatedBytes);
        }
    }
}
