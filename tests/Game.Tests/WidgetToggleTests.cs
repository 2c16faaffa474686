/*
 * Checks how an XToggle keeps its state, its icon and its listeners in step with the engine toggle
 * beneath it. The Toggle helper builds the object, attaches the widget and logs each OnChange call
 * in _changes as the state followed by the object's name. Tests change the state from code or by a
 * tap and compare the log, because the two routes notify a different number of times.
 */
using Pibo.Engine;
using Xunit;

namespace Pibo.Game.Tests;

public sealed class WidgetToggleTests : IDisposable
{
    private readonly WidgetFixture _f = new();
    private readonly List<string> _changes = new();

    public void Dispose() => _f.Dispose();

    private XToggle Toggle(bool on = false, bool withOffSprite = true)
    {
        var go = _f.Rect("Music", 100, 100).gameObject;
        go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        // The engine state is set before the widget is attached, because the widget takes over
        // that state when it is created.
        toggle.isOn = on;
        var icon = _f.Rect("Icon", 0, 0, 50, 50, go.transform).gameObject.AddComponent<Image>();
        icon.raycastTarget = false;
        var widget = go.AddComponent(new XToggle
        {
            Toggle = toggle,
            Icon = icon,
            SpriteOn = WidgetFixture.Sprite("on"),
            SpriteOff = withOffSprite ? WidgetFixture.Sprite("off") : null,
        });
        widget.OnChange += (isOn, target) => _changes.Add($"{isOn} {target.gameObject.name}");
        return widget;
    }

    [Fact]
    public void A_new_toggle_takes_the_engine_toggles_state_and_icon()
    {
        var toggle = Toggle(on: true);

        Assert.True(toggle.IsOn);
        Assert.Equal("on", toggle.Icon!.sprite!.name);
        Assert.True(toggle.Icon.gameObject.activeSelf);
        Assert.Empty(_changes);
    }

    [Fact]
    public void Setting_the_other_state_notifies_twice_with_the_same_state_and_the_same_state_not_at_all()
    {
        var toggle = Toggle();

        toggle.IsOn = false;
        Assert.Empty(_changes);

        toggle.IsOn = true;
        // One assignment from code calls the listener twice, both times with the new state, while
        // a tap calls it once. A listener must therefore cope with being told the same state
        // again.
        Assert.Equal(["True Music", "True Music"], _changes);
        Assert.True(toggle.Toggle!.isOn);
        Assert.Equal("on", toggle.Icon!.sprite!.name);
    }

    [Fact]
    public void A_tap_flips_the_engine_toggle_and_notifies_once()
    {
        var toggle = Toggle();

        _f.Tap(toggle);

        Assert.True(toggle.IsOn);
        Assert.Equal(["True Music"], _changes);
    }

    [Fact]
    public void With_events_off_a_change_updates_the_icon_and_notifies_no_one()
    {
        // Without an off sprite there is nothing to swap in, so the off state hides the icon's
        // object and the on state shows it again.
        var toggle = Toggle(on: true, withOffSprite: false);
        toggle.EnableEvent(false);

        toggle.IsOn = false;

        Assert.Empty(_changes);
        Assert.False(toggle.Icon!.gameObject.activeSelf);

        // The muted change is not replayed when events come back; only the tap, which turns the
        // toggle from off to on, is logged.
        toggle.EnableEvent(true);
        _f.Tap(toggle);
        Assert.Equal(["True Music"], _changes);
        Assert.True(toggle.Icon.gameObject.activeSelf);
    }

    [Fact]
    public void Removing_all_listeners_silences_the_toggle()
    {
        var toggle = Toggle();
        toggle.RemoveAllListeners();

        // Only the notifications are gone. The state still goes to on from code and back to off
        // with the tap, which the last check confirms.
        toggle.IsOn = true;
        _f.Tap(toggle);

        Assert.Empty(_changes);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Text_and_toggle_widgets_without_their_engine_component_fail_when_created()
    {
        var go = _f.Rect("Broken", 0, 0).gameObject;
        go.AddComponent<XText>();
        go.AddComponent<XToggle>();

        // A failure in Awake does not come out of AddComponent but ends up in the engine's log, so
        // the test looks for it there.
        var failures = _f.Audio.Engine.LogLines.Lines.Where(l => l.Message.Contains("NullReferenceException")).ToList();
        Assert.Equal(2, failures.Count);
        Assert.Contains(failures, l => l.Message.StartsWith("Awake of XText", StringComparison.Ordinal));
        Assert.Contains(failures, l => l.Message.StartsWith("Awake of XToggle", StringComparison.Ordinal));
    }
}
