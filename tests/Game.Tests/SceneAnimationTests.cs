/*
 * Measures how the scene animations move a view in and out, on a headless engine with a Home
 * screen already open. Most tests register a view of one ProbeAnimation kind, ask SceneManager to
 * show it, run frames and then read the shared call log and the animated properties. The pause
 * tests set Time.timeScale to 0 to tell animations on real time from the one on game time. The
 * slide test drives its component directly, without a scene.
 */
using System.Numerics;
using Pibo.Engine;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

public sealed class SceneAnimationTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public SceneAnimationTests()
    {
        _f.RegisterScreen("Home");
        _f.OpenScreen("Home");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>Real seconds from the animated Show to the shown report.</summary>
    private float TimeToShown(string view)
    {
        // Counting starts once Show(True) is in the log, so loading and the wait before the show
        // are left out. The result is a whole number of engine steps. The cap of 600 frames ends
        // the loop when OnShown never comes, and the range check of the caller then fails.
        SceneManager.View(view, false, true, null, true);
        Assert.True(_f.Engine.Until(() => _f.Calls.Contains(view + ".Show(True)")));
        int frames = 0;
        while (!_f.Calls.Contains(view + ".OnShown") && frames < 600)
        {
            _f.Engine.Frames();
            frames++;
        }
        return frames * _f.Engine.Step;
    }

    /// <summary>
    /// An animationTime of 0 leaves each kind its own length, while 0.2 replaces it. The legacy
    /// rows expect one step more: 0.5 s of clip plus a step, or 0.2 s plus a step.
    /// </summary>
    [Theory]
    [InlineData(ProbeAnimation.Popup, 0f, 0.287f)]
    [InlineData(ProbeAnimation.Popup, 0.2f, 0.2f)]
    [InlineData(ProbeAnimation.Slide, 0f, 0.283f)]
    [InlineData(ProbeAnimation.Slide, 0.2f, 0.2f)]
    [InlineData(ProbeAnimation.GrowFixed, 0f, 0.287f)]
    // The legacy kind reports the frame after its clip has reached its end.
    [InlineData(ProbeAnimation.Legacy, 0f, SceneFixture.LegacyClipSeconds + HeadlessStep)]
    [InlineData(ProbeAnimation.Legacy, 0.2f, 0.2f + HeadlessStep)]
    public void Real_time_animations_keep_their_duration_while_the_game_is_paused(ProbeAnimation kind, float animationTime, float seconds)
    {
        SceneManager.SceneAnimationTime = animationTime;
        _f.RegisterView("View", kind);
        Time.timeScale = 0;

        var took = TimeToShown("View");

        // Within one frame either way: a tween started during a frame already moves in that frame.
        Assert.InRange(took, seconds - HeadlessStep * 1.01f, seconds + HeadlessStep * 1.01f);
        _f.SettleShield();
        Assert.True(SceneFixture.Probe("View").gameObject.activeSelf);
    }

    /// <summary>
    /// Has to be a constant because the InlineData arguments above are computed from it at compile
    /// time.
    /// </summary>
    private const float HeadlessStep = Pibo.Engine.Testing.HeadlessEngine.DefaultStep;

    [Fact]
    public void The_stretched_background_growth_runs_on_game_time_and_waits_while_the_game_is_paused()
    {
        SceneManager.SceneAnimationTime = 0;
        _f.RegisterView("View", ProbeAnimation.Grow);
        Time.timeScale = 0;
        // Called directly because OpenView would wait for a show that cannot finish while game
        // time stands still.
        SceneManager.View("View", false, true, null, true);
        _f.Engine.Seconds(2);
        Assert.DoesNotContain("View.OnShown", _f.Calls);

        Time.timeScale = 1;
        _f.Engine.Seconds(0.3f);
        Assert.Contains("View.OnShown", _f.Calls);
        // The fixture stretches this panel for the Grow kind, so a size delta of zero means it has
        // grown to the full size of its parent.
        var panel = (RectTransform)GameObject.Find("ViewButton")!.transform;
        Assert.Equal(Vector2.Zero, panel.sizeDelta);
    }

    [Fact]
    public void An_animated_popup_hide_reports_once_although_two_panels_scale()
    {
        _f.RegisterView("Pause", ProbeAnimation.Popup);
        _f.OpenView("Pause", hasAnimation: true);
        // Badge is the second panel of the popup. It scales along with the main one, so a report
        // per finished panel would log OnHidden twice.
        var badge = GameObject.Find("Badge")!.transform;
        Assert.Equal(Vector2.One, badge.localScale);

        _f.CloseTop(hasAnimation: true);
        _f.Engine.Seconds(0.5f);

        Assert.Single(_f.Calls, c => c == "Pause.OnHidden");
        Assert.Equal(Vector2.Zero, badge.localScale);
    }

    [Fact]
    public void The_legacy_kind_holds_the_first_frame_of_its_show_clip_while_the_show_waits_and_ends_on_the_last()
    {
        _f.RegisterView("View", ProbeAnimation.Legacy);
        SceneManager.View("View", false, true, null, true);
        Assert.True(_f.Engine.Until(() => _f.Calls.Contains("View.OnActive")));
        var backdrop = GameObject.Find("Backdrop")!.GetComponent<CanvasGroup>()!;
        // The Show clip has its alpha key of 0 at time 0 and of 1 at its end, so 0 here proves the
        // clip is already applied before it plays.
        Assert.Equal(0f, backdrop.alpha);

        _f.SettleShield();
        Assert.Equal(1f, backdrop.alpha);
    }

    [Theory]
    [InlineData(SceneCanvasAnimation.AnimationDirection.FROM_RIGHT, 1080, 0)]
    [InlineData(SceneCanvasAnimation.AnimationDirection.FROM_TOP, 0, 1920)]
    [InlineData(SceneCanvasAnimation.AnimationDirection.FROM_BOTTOM, 0, -1920)]
    public void A_slide_comes_in_from_the_edge_of_its_canvas_and_goes_back_to_it(SceneCanvasAnimation.AnimationDirection direction, float x, float y)
    {
        var canvas = GameObject.CreateUI("SlideCanvas");
        canvas.AddComponent<Canvas>();
        canvas.rectTransform!.Stretch();
        var panel = GameObject.CreateUI("SlidePanel", canvas.transform);
        panel.rectTransform!.Stretch();
        var slide = panel.AddComponent<SceneCanvasAnimation>();
        slide.m_AnimationDirection = direction;
        var edge = new Vector2(x, y);

        slide.Show(true);
        _f.Engine.Frames();
        var first = panel.rectTransform.anchoredPosition;
        // After one frame the panel must still be nearer the edge than its resting place. From the
        // right, with the edge at (1080, 0), that means x above 540.
        Assert.True(Vector2.Distance(first, edge) < Vector2.Distance(first, Vector2.Zero));
        _f.Engine.Seconds(0.3f);
        Assert.Equal(Vector2.Zero, panel.rectTransform.anchoredPosition);

        // No frame runs between this call and the check, so a hide without animation has to place
        // the panel at once.
        slide.Hide(false);
        Assert.Equal(edge, panel.rectTransform.anchoredPosition);
    }
}
