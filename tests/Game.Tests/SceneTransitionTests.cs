/*
 * Checks how a scene change moves the shield, the image laid over the screens, through its states:
 * fade out, loading, fade in, on and off. Each test gets a fresh SceneFixture with two screens and
 * one popup view registered, starts a change through the static SceneManager, then steps frames by
 * hand. The result is read from the shield's state and colour and from the calls and taps the
 * fixture has recorded.
 */
using Pibo.Engine;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

public sealed class SceneTransitionTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public SceneTransitionTests()
    {
        _f.RegisterScreen("Home");
        _f.RegisterScreen("Gameplay");
        _f.RegisterView("Pause", ProbeAnimation.Popup);
    }

    public void Dispose() => _f.Dispose();

    private Image ShieldImage => _f.Shield.GetComponent<Image>()!;

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.45f)]
    public void The_fade_out_lasts_the_fade_time_and_the_shield_stays_black_at_every_opacity(float fadeTime)
    {
        SceneManager.SceneFadeTime = fadeTime;
        // Red at part opacity, so a fade that took its hue or its end opacity from ShieldColor
        // would fail the checks for black and for 1.
        SceneManager.ShieldColor = new Color(1, 0, 0, 0.6f);
        SceneManager.Scene("Home", true, null);
        float seconds = 0;
        var alphas = new List<float>();
        // The limit of two seconds turns a fade that never ends into a failed duration check
        // instead of an endless loop.
        while (_f.ShieldState == SceneTransition.State.SHIELD_FADE_OUT && seconds < 2)
        {
            _f.Engine.Frames();
            seconds += _f.Engine.Step;
            var colour = ShieldImage.color;
            Assert.Equal((0f, 0f, 0f), (colour.r, colour.g, colour.b));
            alphas.Add(colour.a);
        }

        Assert.Equal(fadeTime, seconds, 0.001f);
        // The list equals its sorted copy only if the opacity never drops from one frame to the
        // next; equal neighbours pass.
        Assert.Equal(alphas.Order(), alphas);
        Assert.Equal(1f, alphas[^1], 0.001f);
    }

    [Fact]
    public void Blocking_during_a_fade_out_leaves_the_fade_running_to_its_end()
    {
        _f.OpenScreen("Home");
        SceneManager.Scene("Gameplay", true, null);
        _f.Engine.Frames(3);

        _f.Shield.ShieldOn();
        Assert.Equal(SceneTransition.State.SHIELD_FADE_OUT, _f.ShieldState);
        _f.SettleShield();
        Assert.Equal("Gameplay", SceneManager.CurrentSceneName);
    }

    [Fact]
    public void A_view_shown_during_the_fade_in_does_not_end_the_fade_in_early()
    {
        SceneManager.Scene("Home", true, null);
        Assert.True(_f.Engine.Until(() => _f.ShieldState == SceneTransition.State.SHIELD_FADE_IN));
        SceneManager.View("Pause", false, false, null, true);
        // Enough frames for the view to be shown while the fade in still runs; the next two checks
        // prove both halves.
        _f.Engine.Frames(4);

        Assert.Contains("Pause.OnShown", _f.Calls);
        Assert.Equal(SceneTransition.State.SHIELD_FADE_IN, _f.ShieldState);
        Assert.DoesNotContain("Home.OnShown", _f.Calls);
        _f.SettleShield();
        Assert.Contains("Home.OnShown", _f.Calls);
    }

    [Fact]
    public void Taps_are_caught_by_the_shield_while_a_view_opens_and_reach_the_view_once_it_is_shown()
    {
        _f.OpenScreen("Home");
        SceneManager.View("Pause", false, true, null, true);
        _f.Engine.Frames(6);
        Assert.Equal(SceneTransition.State.SHIELD_ON, _f.ShieldState);
        // The shield blocks input here while fully transparent, so being on and being visible are
        // separate things.
        Assert.Equal(0f, ShieldImage.color.a);

        _f.Engine.TapOn("PauseButton");
        _f.Engine.Tap(new System.Numerics.Vector2(40, 40));
        Assert.Equal(0, _f.TapsOn("Pause") + _f.TapsOn("Home"));

        _f.SettleShield();
        _f.Engine.TapOn("PauseButton");
        Assert.Equal(1, _f.TapsOn("Pause"));
    }

    [Fact]
    public void A_full_screen_reports_opening_as_its_command_runs_and_a_view_once_its_show_has_ended()
    {
        var seen = new List<string>();
        // The text is built inside the callback, so it holds the shield state and the calls made
        // at that very moment.
        _f.OnSceneOpen(c => seen.Add($"{c.SceneName()} {_f.ShieldState} shown:{_f.Calls.Contains(c.SceneName() + ".OnShown")}"));

        _f.OpenScreen("Home");
        _f.OpenView("Pause", hasAnimation: true);

        Assert.Equal(new[] { "Home SCENE_LOADING shown:False", "Pause SHIELD_OFF shown:True" }, seen);
    }
}
