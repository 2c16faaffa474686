/*
 * Checks how an XButton answers taps when enabled, disabled or left without its optional parts, on
 * the headless engine that WidgetFixture sets up. A test builds a button through the fixture,
 * often wires it with Listened so that its events land in _calls as text, taps it, and compares
 * that log and the recorded sounds with what it expects. xUnit creates a new instance of the class
 * for each test case, so the log, the fixture and its canvas start fresh, and Dispose tears the
 * fixture down afterwards.
 */
using Pibo.Engine;
using Xunit;

namespace Pibo.Game.Tests;

public sealed class WidgetButtonTests : IDisposable
{
    private readonly WidgetFixture _f = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Both events write to one list under different prefixes, so a single comparison shows which
    /// event fired, how often and in what order.
    /// </summary>
    private XButton Listened(XButton button)
    {
        button.OnClicked += b => _calls.Add("click " + b.gameObject.name);
        button.OnDisableClicked += b => _calls.Add("disabled " + b.gameObject.name);
        return button;
    }

    [Fact]
    public void A_tap_plays_the_button_click_and_calls_the_click_listeners_with_the_button()
    {
        var button = Listened(_f.Button("Play"));

        _f.Tap(button);

        Assert.Equal(["click Play"], _calls);
        Assert.Equal([C.AudioIds.Sound.ButtonClick], _f.Sounds);
    }

    /// <summary>
    /// The last row gives the button a sound of its own and still expects none, so IsSoundEnable
    /// wins over OptAudioId. Null and the empty string both fall back to the common click.
    /// </summary>
    [Theory]
    [InlineData(AudioFixture.Plain, true, AudioFixture.Plain)]
    [InlineData("", true, C.AudioIds.Sound.ButtonClick)]
    [InlineData(null, true, C.AudioIds.Sound.ButtonClick)]
    [InlineData(AudioFixture.Plain, false, null)]
    public void The_press_sound_is_the_buttons_own_or_the_common_click_unless_the_button_is_silent(string? own, bool soundEnabled, string? heard)
    {
        var button = _f.Button("Shop");
        button.OptAudioId = own;
        button.IsSoundEnable = soundEnabled;

        // The pointer goes down and is not released, so the sound must come with the press and not
        // with a finished click.
        _f.Audio.Engine.PointerDown(Pibo.Engine.Testing.HeadlessEngine.CenterOf(button.gameObject));
        _f.Audio.Engine.Frames();

        Assert.Equal(heard is null ? [] : [heard], _f.Sounds);
    }

    [Fact]
    public void Disabled_with_both_look_sprites_it_shows_the_disabled_look_stays_interactive_is_silent_and_sends_disabled_clicks()
    {
        var button = Listened(_f.Button("Buy"));
        button.OptSpriteNormal = WidgetFixture.Sprite("normal");
        button.OptSpriteDisable = WidgetFixture.Sprite("disable");

        button.Enable = false;
        _f.Tap(button);

        Assert.Equal("disable", button.OptButton!.image!.sprite!.name);
        Assert.True(button.OptButton.interactable);
        Assert.Equal(["disabled Buy"], _calls);
        Assert.Empty(_f.Sounds);

        // The log is not cleared in between, so the final list also proves that the second tap
        // raised no further disabled event.
        button.Enable = true;
        _f.Tap(button);
        Assert.Equal("normal", button.OptButton.image.sprite!.name);
        Assert.Equal(["disabled Buy", "click Buy"], _calls);
    }

    [Fact]
    public void Disabled_without_the_look_sprites_it_turns_the_engine_button_off_but_still_hears_the_tap()
    {
        var button = Listened(_f.Button("Watch"));
        int engineClicks = 0;
        // Counting the engine button's own clicks apart from the widget's shows that the tap
        // reaches the widget while the engine button ignores it.
        button.OptButton!.onClick.AddListener(() => engineClicks++);

        button.Enable = false;
        _f.Tap(button);

        Assert.False(button.OptButton.interactable);
        Assert.Equal(0, engineClicks);
        Assert.Equal(["disabled Watch"], _calls);
    }

    [Fact]
    public void Without_an_engine_button_only_the_flag_changes()
    {
        // Built by hand because the fixture's Button would also add an engine button and fill
        // OptButton, which has to stay null here.
        var go = _f.Rect("Plain", 400, 400).gameObject;
        go.AddComponent<Image>();
        var button = Listened(go.AddComponent<XButton>());

        button.Enable = false;
        _f.Tap(button);

        Assert.False(button.Enable);
        Assert.Equal(["disabled Plain"], _calls);
    }

    [Fact]
    public void A_listener_added_twice_runs_twice_and_removing_all_takes_both_out()
    {
        var button = _f.Button("Twice");
        int clicks = 0, disabled = 0;
        Action<XButton> count = _ => clicks++;
        button.OnClicked += count;
        button.OnClicked += count;
        button.OnDisableClicked += _ => disabled++;

        _f.Tap(button);
        Assert.Equal(2, clicks);

        // This takes out one of the two equal subscriptions, so the next tap adds one: 2 + 1 = 3.
        button.OnClicked -= count;
        _f.Tap(button);
        Assert.Equal(3, clicks);

        button.RemoveAllListeners();
        _f.Tap(button);
        // Tapping in both states is needed to show that RemoveAllListeners empties the disabled
        // event as well as the click event.
        button.Enable = false;
        _f.Tap(button);
        Assert.Equal(3, clicks);
        Assert.Equal(0, disabled);
    }

    [Fact]
    public void The_label_and_tint_go_to_their_components_when_set()
    {
        var button = _f.Button("Label");
        button.OptText = _f.Rect("Caption", 0, 0, parent: button.transform).gameObject.AddComponent<Text>();

        button.Text = "Play";
        button.Color = Color.red;

        Assert.Equal("Play", button.OptText.text);
        Assert.Equal(Color.red, button.OptImage!.color);

        // With neither OptText nor OptImage set, the setters must not throw, and Text still
        // returns the string it was given.
        var bare = _f.Rect("Bare", 600, 600).gameObject.AddComponent<XButton>();
        bare.Text = "Kept";
        bare.Color = Color.red;
        Assert.Equal("Kept", bare.Text);
    }
}
