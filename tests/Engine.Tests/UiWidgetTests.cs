/*
 * Checks UI events and the visible widgets: images, text, buttons, toggles and toggle groups. The
 * drawing tests set properties, run frames and then read the draw list of the latest frame, where
 * a graphic shows up as a command holding its rect, colour and other settings. The other tests
 * look at events, tints or preferred sizes directly. A headless engine is started in each test,
 * and its log lines show whether a failure was caught and reported.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class UiWidgetTests
{
    [Fact]
    public void Ui_event_survives_listeners_that_remove_themselves_or_fail()
    {
        using var engine = new HeadlessEngine();
        var e = new UiEvent<int>();
        var calls = new List<string>();
        // Declared before it is assigned because the lambda refers to itself in order to
        // unregister.
        Action<int>? once = null;
        once = v => { calls.Add("once " + v); e.RemoveListener(once); };
        e.AddListener(once);
        e.AddListener(_ => throw new InvalidOperationException("bad listener"));
        e.AddListener(v => calls.Add("after " + v));

        e.Invoke(1);
        e.Invoke(2);

        // Removing a listener during an invoke must not make the event skip the next one, and a
        // throwing listener must not stop those behind it. The throwing one stays registered,
        // hence one error for each of the two invokes.
        Assert.Equal(new[] { "once 1", "after 1", "after 2" }, calls);
        Assert.Equal(2, engine.LogLines.ErrorCount);
        Assert.True(engine.LogLines.Contains("bad listener"));
    }

    [Fact]
    public void Ui_event_remove_takes_every_registration_and_additions_wait_for_the_next_invoke()
    {
        using var engine = new HeadlessEngine();
        var e = new UiEvent();
        int count = 0;
        Action add = () => count++;
        e.AddListener(add);
        e.AddListener(add);
        // Adds a new listener on every invoke, while the list is being run. The one added in the
        // first invoke must not run yet, so the count is 2 and not 102.
        e.AddListener(() => e.AddListener(() => count += 100));
        e.Invoke();
        Assert.Equal(2, count);

        // A single call drops both registrations. The second invoke then runs just the listener
        // added in the first, giving 2 + 100 = 102; a leftover registration would make it 103.
        e.RemoveListener(add);
        e.Invoke();
        Assert.Equal(102, count);
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(102, count);
    }

    [Fact]
    public void Filled_grey_image_puts_fill_and_grey_into_its_command_with_group_alpha()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var sprite = new Sprite("bar", 200, 50);
        var image = UiKit.Image("bar", canvas, 100, 100, 400, 100);
        image.sprite = sprite;
        image.color = new Color(1, 0.5f, 0.25f, 0.8f);
        image.type = Image.Type.Filled;
        image.fillMethod = FillMethod.Radial180;
        image.fillOrigin = 2;
        image.fillClockwise = false;
        image.fillAmount = 1.7f;
        // Replaces the value above, which lies beyond a full image, before any frame is drawn, so
        // the command carries 0.25.
        image.fillAmount = 0.25f;
        image.Grey = true;

        engine.Frames();

        var c = Assert.Single(SpriteCommands());
        Assert.Same(sprite, c.Sprite);
        // The command's rect is local to the image, and its place on the canvas is in the
        // transform, which takes the local origin to (100, 100).
        Assert.Equal(new Rect(0, 0, 400, 100), c.Rect);
        Assert.Equal(new Vector2(100, 100), Vector2.Transform(Vector2.Zero, c.Transform));
        // The image's alpha times the group's, 0.8 × 0.5. The green channel stays at 0.5, so the
        // colour is not multiplied by the alpha.
        Assert.Equal(0.4f, c.Color.a, 5);
        Assert.Equal(0.5f, c.Color.g, 5);
        Assert.Equal((0.25f, FillMethod.Radial180, 2, false, true), (c.Fill, c.FillMethod, c.FillOrigin, c.FillClockwise, c.Grey));

        // A simple image ignores its fill amount: the property is still 0.25, but the command
        // reports a full 1.
        image.type = Image.Type.Simple;
        image.Grey = false;
        engine.Frames();
        c = Assert.Single(SpriteCommands());
        Assert.Equal((1f, false), (c.Fill, c.Grey));
    }

    [Fact]
    public void Image_without_sprite_draws_a_plain_rect_and_native_size_and_aspect_follow_the_sprite()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var image = UiKit.Image("pic", canvas, 0, 0, 400, 400);
        engine.Frames();
        Assert.Null(Assert.Single(SpriteCommands()).Sprite);

        image.sprite = new Sprite("wide", 200, 100);
        image.preserveAspect = true;
        engine.Frames();
        // The sprite is twice as wide as high, so in a 400 × 400 rect it becomes 400 × 200. It
        // sits at the bottom of the rect, not centred, which would give y = 100.
        Assert.Equal(new Rect(0, 0, 400, 200), Assert.Single(SpriteCommands()).Rect);

        image.SetNativeSize();
        // The size changes in the call itself, without a frame in between.
        Assert.Equal(new Vector2(200, 100), image.rectTransform.size);
    }

    /// <summary>
    /// Throws on every draw, which stands for a graphic whose own drawing code fails.
    /// </summary>
    private sealed class BrokenGraphic : Graphic
    {
        public override void PopulateDraw(DrawList list, in Matrix3x2 world, float alpha) => throw new InvalidOperationException("no art");
    }

    [Fact]
    public void A_graphic_that_fails_to_draw_is_reported_once_and_the_rest_still_draws()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        // Created before the working image, so the failure comes first and could cut off what
        // follows.
        UiKit.Rect("broken", canvas, 0, 0, 100, 100).gameObject.AddComponent<BrokenGraphic>();
        UiKit.Image("fine", canvas, 0, 0, 100, 100);

        engine.Frames(3);

        Assert.Single(SpriteCommands());
        // Three frames fail in the same way but leave one log line, which keeps a lasting fault
        // from flooding the log.
        Assert.Equal(1, engine.LogLines.ErrorCount);
        Assert.True(engine.LogLines.Contains("UiFrame: drawing BrokenGraphic on broken failed"));
    }

    // An element made ready while clear still gives its command, with alpha 0 (the renderer makes its art and
    // draws nothing); any other clear element gives none, nor does one under a clear group (the group hides all
    // of it, art included), and a visible one is the same either way.
    [Theory]
    [InlineData(0f, 1f, true, 1, 0f)]
    [InlineData(1f, 0f, true, 0, 0f)]
    [InlineData(0f, 1f, false, 0, 0f)]
    [InlineData(1f, 0f, false, 0, 0f)]
    [InlineData(0.5f, 1f, true, 1, 0.5f)]
    [InlineData(0.5f, 1f, false, 1, 0.5f)]
    public void A_clear_element_gives_its_command_only_when_made_ready_while_clear(float alpha, float groupAlpha, bool ready, int commands, float drawnAlpha)
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        canvas.gameObject.AddComponent<CanvasGroup>().alpha = groupAlpha;
        var image = UiKit.Image("warning", canvas, 10, 20, 300, 400);
        image.sprite = new Sprite("frame", 300, 400, new VectorArt().RoundedRect(new Rect(0, 0, 300, 400), 20, Color.white));
        image.color = Color.white with { a = alpha };
        image.readyWhileClear = ready;

        engine.Frames();

        var drawn = SpriteCommands();
        Assert.Equal(commands, drawn.Count);
        // Nothing was drawn, so there is no first command to look at.
        if (commands == 0) return;
        Assert.Same(image.sprite, drawn[0].Sprite);
        Assert.Equal(drawnAlpha, drawn[0].Color.a, 3);
        // A clear command still has the full rect, which the art is made for.
        Assert.Equal(new Vector2(300, 400), new Vector2(drawn[0].Rect.width, drawn[0].Rect.height));
    }

    [Fact]
    public void An_element_kept_by_the_walk_gives_its_clear_command_once_made_ready_and_none_once_not()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var image = UiKit.Image("warning", canvas, 0, 0, 100, 100);
        image.color = Color.white with { a = 0 };
        // Two frames, so the changes below meet an element that has already been passed over and
        // not a new one. Switching the flag must reach the very next frame both ways.
        engine.Frames(2);
        Assert.Empty(SpriteCommands());

        image.readyWhileClear = true;
        engine.Frames();
        Assert.Single(SpriteCommands());

        image.readyWhileClear = false;
        engine.Frames();
        Assert.Empty(SpriteCommands());
    }

    /// <summary>
    /// Collects the sprite commands of the latest frame in draw order and leaves out other kinds,
    /// such as text. The source is static and holds just that frame, so call it again after running
    /// more frames.
    /// </summary>
    private static List<DrawCommand> SpriteCommands()
    {
        var list = new List<DrawCommand>();
        foreach (var c in GameLoop.LastDrawList.Items)
            if (c.Kind == DrawCommandKind.Sprite) list.Add(c);
        return list;
    }

    // The headless measurer gives a glyph 0.55 of the size in width and a line 1.2 of the size in height.
    [Theory]
    [InlineData("Hello", 200, 100, false, 10, 100, 72)]
    [InlineData("Hello", 200, 100, false, 10, 40, 40)]
    [InlineData("Hello", 10, 10, false, 12, 40, 12)]
    [InlineData("aa aa aa aa", 100, 100, true, 10, 100, 36)]
    [InlineData("aa aa aa aa", 100, 100, false, 10, 100, 16)]
    [InlineData("aa\naa", 100, 100, false, 10, 100, 41)]
    public void Best_fit_picks_the_largest_size_that_fits(string text, float width, float height, bool wrap, int min, int max, int expected)
    {
        // Hello is 5 × 0.55 = 2.75 sizes wide, so 200 allows 72, unless the maximum of 40 is
        // lower. In a 10 × 10 rect nothing fits and the minimum of 12 is used anyway. With
        // wrapping, 36 puts five glyphs on a line (99 wide) in two lines; 37 needs 101.75 and
        // would break into four lines, too high. Unwrapped, eleven glyphs allow 16. The two-line
        // text is held by its height: 100 / 2.4 gives 41.
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var label = UiKit.Rect("label", canvas, 0, 0, width, height).gameObject.AddComponent<Text>();
        label.text = text;
        label.horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = min;
        label.resizeTextMaxSize = max;

        engine.Frames();

        // Checks the whole draw list, so the canvas and the label together must give exactly one
        // command.
        var c = Assert.Single(GameLoop.LastDrawList.Items.ToArray());
        Assert.Equal(DrawCommandKind.Text, c.Kind);
        Assert.Equal(expected, c.FontSize);
        Assert.Equal(wrap, c.Wrap);
    }

    [Fact]
    public void Text_preferred_size_follows_font_size_and_wrapping()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var label = UiKit.Rect("label", canvas, 0, 0, 80, 100).gameObject.AddComponent<Text>();
        label.text = "aa aa aa";
        label.fontSize = 20;
        label.lineSpacing = 1.5f;

        // Words are 22 wide and spaces 11: two fit an 80-wide line, the third wraps.
        Assert.Equal(88f, label.preferredWidth, 3);
        // The first line counts 24 and the second adds 24 × 1.5, so the line spacing applies
        // between lines and not to the first.
        Assert.Equal(24f * 2.5f, label.preferredHeight, 3);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Without wrapping a single line is left, and the line spacing no longer matters.
        Assert.Equal(24f, label.preferredHeight, 3);
        label.text = "";
        Assert.Equal(0f, label.preferredWidth);
    }

    [Fact]
    public void A_state_tint_blends_in_over_the_fade_duration_on_real_time()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        // Built by hand, because the kit's button sets the fade duration to zero and would leave
        // nothing to observe.
        var button = UiKit.Image("button", canvas, 100, 100, 300, 300).gameObject.AddComponent<Button>();
        var image = (Image)button.targetGraphic!;
        image.color = Color.red;
        // With scaled time stopped, the fade has to run on real time.
        Time.timeScale = 0;

        button.interactable = false;
        engine.Frames(3);
        float partway = image.tint.a;
        engine.Seconds(0.1f);

        // After three frames the tint must have left full alpha without having finished the fade.
        Assert.InRange(partway, 0.51f, 0.99f);
        Assert.Equal(button.colors.disabledColor, image.tint);
        // The tint is kept apart from the image's own colour, so fading the state leaves the
        // colour as it was set.
        Assert.Equal(Color.red, image.color);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_mark_only_while_on()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var toggle = UiKit.Image("toggle", canvas, 100, 100, 200, 200).gameObject.AddComponent<Toggle>();
        var mark = UiKit.Image("mark", toggle, 50, 50, 100, 100);
        toggle.graphic = mark;
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);
        // Assigning the mark to a toggle that is off hides it at once, before any frame.
        Assert.Equal(0f, mark.tint.a);

        engine.TapOn("toggle");
        Assert.True(toggle.isOn);
        Assert.Equal(1f, mark.tint.a);
        engine.TapOn("toggle");
        // Turns the toggle on silently. The assignment after it changes nothing and so raises no
        // event, and the tap on a disabled toggle is ignored. Only the two taps before are in the
        // list, while the toggle ends up on.
        toggle.SetIsOnWithoutNotify(true);
        toggle.isOn = true;
        toggle.interactable = false;
        engine.TapOn("toggle");

        Assert.Equal(new[] { true, false }, values);
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_turns_the_old_one_off_first()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var order = new List<string>();
        Toggle Make(string name, float x)
        {
            var t = UiKit.Image(name, canvas, x, 100, 200, 200).gameObject.AddComponent<Toggle>();
            t.group = group;
            t.onValueChanged.AddListener(on => order.Add(name + (on ? " on" : " off")));
            return t;
        }
        var a = Make("a", 0);
        var b = Make("b", 300);
        engine.Frames();
        // No toggle was switched on by the test: a group that may not be all off turns one on
        // itself. The events of that start are cleared before the taps.
        Assert.True(a.isOn);
        order.Clear();

        engine.TapOn("b");
        // Tapping the toggle that is on would leave the group empty, so it stays on and raises no
        // event.
        engine.TapOn("b");

        Assert.Equal(new[] { "a off", "b on" }, order);
        Assert.Equal((false, true), (a.isOn, b.isOn));
        // Now the group may be empty, and the same tap does turn the toggle off.
        group.allowSwitchOff = true;
        engine.TapOn("b");
        Assert.False(group.AnyTogglesOn());
    }
}
