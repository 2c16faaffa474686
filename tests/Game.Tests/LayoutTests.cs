/*
 * Runs UI and animation components inside a headless engine and reads their effect back from the
 * objects they sit on. Layout and label tests read the result straight after AddComponent, so
 * screen size, language and label text have to be set before the component is added. Scrolling,
 * rotation and skeleton tests instead advance the engine by frames or seconds and compare exact
 * amounts. Screen size and the text lookups are static state shared with other tests, so Dispose
 * puts them back before it disposes the engine.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Testing;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

public sealed class LayoutTests : IDisposable
{
    // A step of a power of two keeps frame-counted timings exact.
    private readonly HeadlessEngine _engine = new(step: 1f / 32f);
    /// <summary>
    /// Field initialisers run in textual order, so this records the size in force once the engine
    /// has been constructed, before a test changes it.
    /// </summary>
    private readonly (int Width, int Height) _screen = (Screen.width, Screen.height);

    public void Dispose()
    {
        (Screen.width, Screen.height) = _screen;
        // UseTexts leaves static delegates that capture one test's content and language; they
        // would outlive this instance without the reset.
        TextHelper.Reset();
        _engine.Dispose();
    }

    /// <summary>
    /// The offsets and sizes all differ, so an amount added to the wrong axis or property shows up
    /// in the assertions.
    /// </summary>
    private static RectTransform Element()
    {
        var rt = GameObject.CreateUI("Element").rectTransform!;
        rt.anchoredPosition = new Vector2(10, 20);
        rt.sizeDelta = new Vector2(300, 400);
        return rt;
    }

    /// <summary>
    /// The limit is inclusive: 1080 × 1.8 = 1944 counts as special, while 1920 / 1080 and 2560 /
    /// 1440 are both about 1.78 and do not.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 1944, true)]
    [InlineData(1080, 2340, true)]
    [InlineData(1440, 2560, false)]
    public void A_special_resolution_is_at_least_one_point_eight_times_as_tall_as_wide(int width, int height, bool special)
    {
        (Screen.width, Screen.height) = (width, height);

        Assert.Equal(special, LayoutHelper.IsSpecialResolution());
        Assert.Equal(special, MainGameplayLayoutHelper.IsSpecialResolution());
        Assert.False(LayoutHelper.IsIpad());
    }

    /// <summary>
    /// On the tall screen the amounts are added to what Element set: 10 + 5, 20 + 7, 300 + 5, 400 +
    /// 10, and scale 1 + 0.5. At 1920 the same helper must leave all of them alone.
    /// </summary>
    [Theory]
    [InlineData(2340, 15, 27, 305, 410, 1.5f)]
    [InlineData(1920, 10, 20, 300, 400, 1f)]
    public void The_layout_helper_moves_enlarges_and_scales_only_on_tall_screens(int height, float x, float y, float w, float h, float scale)
    {
        (Screen.width, Screen.height) = (1080, height);
        var rt = Element();

        rt.gameObject.AddComponent(new LayoutHelper { PaddingX = 5, PaddingY = 7, AdditionRectX = 5, AdditionRectY = 10, AdditionScale = 0.5f });

        Assert.Equal(new Vector2(x, y), rt.anchoredPosition);
        Assert.Equal(new Vector2(w, h), rt.sizeDelta);
        Assert.Equal(new Vector2(scale, scale), rt.localScale);
    }

    /// <summary>
    /// Both rows expect 20 for different reasons. At 2340 the padding gives 27 and the first call
    /// returns it to 20, so a second subtraction would show as 13. At 1920 nothing was added, so
    /// even one subtraction would show as 13.
    /// </summary>
    [Theory]
    [InlineData(2340, 20)]
    [InlineData(1920, 20)]
    public void Taking_the_padding_out_again_undoes_only_padding_that_was_put_in_and_only_once(int height, float y)
    {
        (Screen.width, Screen.height) = (1080, height);
        var rt = Element();
        var helper = rt.gameObject.AddComponent(new LayoutHelper { PaddingY = 7 });
        var gameplay = GameObject.CreateUI("Board").AddComponent(new MainGameplayLayoutHelper { AndroidPaddingY = 7 });

        helper.disablePaddingY();
        helper.disablePaddingY();
        gameplay.disablePaddingY();

        Assert.Equal(y, rt.anchoredPosition.Y);
        Assert.Equal(0, gameplay.rectTransform.anchoredPosition.Y);
    }

    [Fact]
    public void The_play_screen_helper_uses_this_platforms_amounts_only()
    {
        (Screen.width, Screen.height) = (1080, 2340);
        var rt = Element();

        // The iOS amounts are large so that any leak is obvious: x would become 110 or more
        // instead of 10 + 1 = 11.
        rt.gameObject.AddComponent(new MainGameplayLayoutHelper
        {
            IOsPaddingX = 100, IOsPaddingY = 100, IOsAdditionRectX = 100, IOsAdditionRectY = 100, IOsAdditionScale = 1,
            AndroidPaddingX = 1, AndroidPaddingY = 2, AndroidAdditionRectX = 3, AndroidAdditionRectY = 4, AndroidAdditionScale = 0.25f,
        });

        Assert.Equal(new Vector2(11, 22), rt.anchoredPosition);
        Assert.Equal(new Vector2(303, 404), rt.sizeDelta);
        Assert.Equal(new Vector2(1.25f, 1.25f), rt.localScale);
    }

    private static Text Label(string sceneText)
    {
        var text = GameObject.CreateUI("Label").AddComponent<Text>();
        // Set before LocalizeText is added, so this is the text that has to survive when a key
        // finds nothing.
        text.text = sceneText;
        return text;
    }

    /// <summary>
    /// Only home.play exists, in English and Russian, so any other key is a miss.
    /// </summary>
    private static void UseTexts(SystemLanguage language)
    {
        var content = new Data.DataService();
        content.TextEN["home.play"] = "Play";
        content.TextRU["home.play"] = "Играть";
        TextHelper.Content = () => content;
        TextHelper.CurrentLanguage = () => language;
    }

    /// <summary>
    /// Japanese has no text of its own here and must fall back to the English text and the default
    /// font. A missing key and an empty key both keep the scene's text, yet the font is still
    /// assigned.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "home.play", "Play", "default")]
    [InlineData(SystemLanguage.Russian, "home.play", "Играть", "russian")]
    [InlineData(SystemLanguage.Japanese, "home.play", "Play", "default")]
    [InlineData(SystemLanguage.English, "home.missing", "from the scene", "default")]
    [InlineData(SystemLanguage.English, "", "from the scene", "default")]
    public void A_localised_label_takes_its_keys_text_and_the_languages_font_and_keeps_the_scenes_text_when_none(
        SystemLanguage language, string key, string shown, string font)
    {
        UseTexts(language);
        var text = Label("from the scene");

        text.gameObject.AddComponent(new LocalizeText { KeyText = key, fontDefault = new Typeface("default"), fontRussian = new Typeface("russian") });

        Assert.Equal(shown, text.text);
        Assert.Equal(font, text.font!.name);
    }

    [Fact]
    public void Without_fonts_the_font_stays_and_without_a_text_nothing_fails()
    {
        UseTexts(SystemLanguage.Russian);
        var text = Label("");
        text.font = new Typeface("scene");

        text.gameObject.AddComponent(new LocalizeText { KeyText = "home.play" });
        // This object has no Text component. Refesh is called explicitly as well, and the error
        // count below shows that neither path logged an error.
        GameObject.CreateUI("Empty").AddComponent(new LocalizeText { KeyText = "home.play", fontRussian = new Typeface("russian") }).Refesh();

        Assert.Equal("scene", text.font.name);
        Assert.Equal(0, _engine.LogLines.ErrorCount);
    }

    /// <summary>
    /// The content is 2000 tall in a 500 tall view, leaving 1500 to scroll. It is anchored and
    /// pivoted at its top edge, so normalised position 1 is the top and 0 the bottom.
    /// </summary>
    private (AutoScroll Auto, ScrollRect View) ScrollView()
    {
        var go = GameObject.CreateUI("Credits");
        go.AddComponent<Canvas>();
        go.rectTransform!.sizeDelta = new Vector2(600, 500);
        go.rectTransform.anchoredPosition = new Vector2(0, 0);
        go.AddComponent<Image>();
        var content = GameObject.CreateUI("Content", go.transform).rectTransform!;
        content.sizeDelta = new Vector2(600, 2000);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
        var view = go.AddComponent(new ScrollRect { content = content, horizontal = false });
        var auto = go.AddComponent(new AutoScroll { scrollView = view, step = 0.25f });
        return (auto, view);
    }

    [Fact]
    public void Auto_scroll_moves_one_step_a_frame_stops_just_past_the_bottom_and_starts_over_when_enabled_again()
    {
        var (auto, view) = ScrollView();

        _engine.Frames(2);
        Assert.Equal(0.5f, auto.position, 4);
        Assert.Equal(0.5f, view.verticalNormalizedPosition, 2);

        // From 0.5 the steps go 0.25, 0, -0.25. Reaching exactly 0 does not stop the scroll; the
        // step below it does, and the remaining frames of the ten change nothing.
        _engine.Frames(10);
        Assert.Equal(-0.25f, auto.position, 4);

        // No frame runs between the toggle and the next assertion, so the return to 1 has to come
        // from enabling itself.
        auto.gameObject.SetActive(false);
        auto.gameObject.SetActive(true);
        Assert.Equal(1f, auto.position);
        _engine.Frames();
        Assert.Equal(0.75f, auto.position, 4);
    }

    [Fact]
    public void A_drag_stops_auto_scroll_until_it_is_enabled_again()
    {
        var (auto, _) = ScrollView();
        _engine.Frames();

        var from = HeadlessEngine.CenterOf(auto.gameObject);
        _engine.Drag(from, from - new Vector2(0, 100));
        // Read only after the drag, because the position may still move before the drag takes
        // hold.
        var stoppedAt = auto.position;
        _engine.Frames(3);

        Assert.False(auto.isScroll);
        Assert.Equal(stoppedAt, auto.position);
    }

    [Fact]
    public void A_rotator_turns_by_its_speed_in_game_time()
    {
        var rotator = new GameObject("Wheel").AddComponent(new Rotator { Speed = 90 });

        _engine.Seconds(1f);
        Assert.Equal(90f, rotator.transform.localRotation, 1);

        // With game time stopped, another second of engine frames must add no angle to the 90
        // degrees already turned.
        Time.timeScale = 0;
        _engine.Seconds(1f);
        Assert.Equal(90f, rotator.transform.localRotation, 1);
    }

    [Fact]
    public void A_skeleton_driven_at_a_low_frame_rate_steps_by_the_gathered_time_once_an_interval_has_gathered()
    {
        // The animation lasts 10 seconds, far longer than the test, so looping never wraps the
        // track time being compared.
        var data = new SkeletonDataBuilder("spinner").Bone("root").Animation("spin", 10f, a => a.Rotate("root", 0, 0).Rotate("root", 10, 360)).Build();
        var skeleton = GameObject.CreateUI("Cat").AddComponent(new SkeletonAnimation { SkeletonData = data, AnimationName = "spin", loop = true });
        skeleton.gameObject.AddComponent(new ManualUpdateForSpine { fps = 8 });
        float Played() => skeleton.AnimationState.GetCurrent(0)!.TrackTime;

        // The step at start leaves one interval owed, so the first frame-driven step comes after two intervals.
        _engine.Frames(7);
        Assert.Equal(0f, Played());
        _engine.Frames();
        Assert.Equal(0.125f, Played(), 5);
        _engine.Frames(3);
        Assert.Equal(0.125f, Played(), 5);
        _engine.Frames();
        Assert.Equal(0.25f, Played(), 5);
    }
}
