/*
 * Tests how EventSystem turns pointer input into events on UI objects: which object is hit, which
 * handlers hear of it and in what order. A test starts a HeadlessEngine, builds canvases, images
 * and buttons through UiKit, and then presses, moves, drags or taps at canvas positions. Recorders
 * write "name.Event" entries into a shared list, so the order across objects is checked too, while
 * CountClicks gives back a function that reads a running total; later counts in a test therefore
 * include earlier taps.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class PointerDispatchTests
{
    /// <summary>
    /// The middle of the 300 by 300 rectangle at (100, 100) that most tests press.
    /// </summary>
    private static readonly Vector2 Centre = new(250, 250);

    /// <summary>
    /// A move of 9 is still a tap, while 60 starts a drag, after which the release gives Up and End
    /// but no Click. The drag ends at x 310, still within the object, which reaches to 400, so the
    /// missing click is due to the drag and not to the place of release.
    /// </summary>
    [Theory]
    [InlineData(0f, "a.Down a.Init a.Up a.Click")]
    [InlineData(9f, "a.Down a.Init a.Up a.Click")]
    [InlineData(60f, "a.Down a.Init a.Begin a.Drag a.Drag a.Drag a.Drag a.Drag a.Drag a.Up a.End")]
    public void One_object_gets_press_release_and_click_unless_a_drag_began(float distance, string expected)
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        var canvas = UiKit.Canvas();
        var a = UiKit.Image("a", canvas, 100, 100, 300, 300);
        PointerRecorder.On<TapRecorder>(a, log);
        PointerRecorder.On<DragRecorder>(a, log);

        engine.Drag(Centre, Centre + new Vector2(distance, 0));

        Assert.Equal(expected, string.Join(" ", log));
    }

    /// <summary>
    /// The item hears the press and the list, its parent, the drag. The move of 5 is too short to
    /// begin one. Once the list takes the drag, the item gets its Up at once, between Begin and the
    /// first Drag, and nothing more on the real release.
    /// </summary>
    [Fact]
    public void A_drag_taken_by_a_parent_releases_the_pressed_child_without_a_click()
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        var canvas = UiKit.Canvas();
        var list = UiKit.Image("list", canvas, 0, 0, 1080, 1000);
        var item = UiKit.Image("item", list, 100, 100, 300, 300);
        PointerRecorder.On<DragRecorder>(list, log);
        PointerRecorder.On<TapRecorder>(item, log);

        engine.PointerDown(Centre);
        engine.PointerMove(Centre + new Vector2(0, 5));
        Assert.Equal(new[] { "item.Down", "list.Init" }, log);
        engine.PointerMove(Centre + new Vector2(0, 40));
        engine.PointerMove(Centre + new Vector2(0, 80));
        engine.PointerUp(Centre + new Vector2(0, 80));

        Assert.Equal(new[] { "item.Down", "list.Init", "list.Begin", "item.Up", "list.Drag", "list.Drag", "list.End" }, log);
        Assert.Equal(Centre + new Vector2(0, 80), EventSystem.current.PointerData.position);
    }

    /// <summary>
    /// The release at x 650 is over b, which hears nothing because it was never pressed.
    /// </summary>
    [Fact]
    public void Release_outside_the_pressed_object_sends_up_but_no_click()
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        var canvas = UiKit.Canvas();
        PointerRecorder.On<TapRecorder>(UiKit.Image("a", canvas, 100, 100, 300, 300), log);
        PointerRecorder.On<TapRecorder>(UiKit.Image("b", canvas, 500, 100, 300, 300), log);

        engine.PointerDown(Centre);
        engine.PointerUp(new Vector2(650, 250));

        Assert.Equal(new[] { "a.Down", "a.Up" }, log);
    }

    /// <summary>
    /// The label has no handler, so the click has to climb to the button. No frame is run between
    /// building and tapping, so hit testing can't rely on one having passed.
    /// </summary>
    [Fact]
    public void Handlers_are_found_up_the_parent_chain_and_taps_reach_objects_built_this_frame()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var button = UiKit.Button("button", canvas, 100, 100, 300, 300);
        var label = UiKit.Image("label", button, 50, 50, 100, 50);
        var clicks = UiKit.CountClicks(button);

        engine.Tap(label.rectTransform.WorldRect().center);

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Higher_sorting_order_wins_whatever_the_creation_order()
    {
        using var engine = new HeadlessEngine();
        var front = UiKit.Canvas("front", sortingOrder: 10);
        var back = UiKit.Canvas("back", sortingOrder: 0);
        var frontClicks = UiKit.CountClicks(UiKit.Button("f", front, 100, 100, 300, 300));
        var backClicks = UiKit.CountClicks(UiKit.Button("b", back, 100, 100, 300, 300));

        engine.Tap(Centre);
        Assert.Equal((1, 0), (frontClicks(), backClicks()));

        // The order is changed after the first tap, so it has to be read anew for the second.
        back.sortingOrder = 20;
        engine.Tap(Centre);
        Assert.Equal((1, 1), (frontClicks(), backClicks()));
    }

    [Fact]
    public void Within_a_canvas_the_later_sibling_is_on_top()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var first = UiKit.Button("first", canvas, 100, 100, 300, 300);
        var second = UiKit.Button("second", canvas, 100, 100, 300, 300);
        var firstClicks = UiKit.CountClicks(first);
        var secondClicks = UiKit.CountClicks(second);

        engine.Tap(Centre);
        Assert.Equal((0, 1), (firstClicks(), secondClicks()));

        first.transform.SetAsLastSibling();
        engine.Tap(Centre);
        Assert.Equal((1, 1), (firstClicks(), secondClicks()));
    }

    /// <summary>
    /// The shield is the later sibling and lies on top; being fully transparent doesn't stop it
    /// from blocking. It is then let through in two ways, and raycastTarget goes back to true
    /// before the second so that blocksRaycasts alone is what opens the way.
    /// </summary>
    [Fact]
    public void A_full_rect_image_blocks_until_it_stops_being_a_target()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var clicks = UiKit.CountClicks(UiKit.Button("button", canvas, 100, 100, 300, 300));
        var shield = UiKit.Image("shield", canvas, 0, 0, 1080, 1920);
        shield.color = Color.clear;

        engine.Tap(Centre);
        Assert.Equal(0, clicks());
        Assert.True(EventSystem.current.IsPointerOverGameObject());

        shield.raycastTarget = false;
        engine.Tap(Centre);
        Assert.Equal(1, clicks());

        shield.raycastTarget = true;
        shield.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        engine.Tap(Centre);
        Assert.Equal(2, clicks());
    }

    /// <summary>
    /// A group with interaction off still catches the tap: neither its button nor the plain
    /// recorder hears of it, and the button on the canvas behind gets nothing. This differs from
    /// blocksRaycasts = false, which lets the tap fall through.
    /// </summary>
    [Fact]
    public void A_non_interactable_group_swallows_taps_instead_of_passing_them_down()
    {
        using var engine = new HeadlessEngine();
        var back = UiKit.Canvas("back", 0);
        var front = UiKit.Canvas("front", 1);
        var backClicks = UiKit.CountClicks(UiKit.Button("under", back, 100, 100, 300, 300));
        var panel = UiKit.Rect("panel", front, 0, 0, 1080, 1920);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var button = UiKit.Button("over", panel, 100, 100, 300, 300);
        var frontClicks = UiKit.CountClicks(button);
        var log = new List<string>();
        PointerRecorder.On<TapRecorder>(UiKit.Image("plain", panel, 600, 100, 300, 300), log);
        group.interactable = false;
        engine.Frames();

        engine.Tap(Centre);
        engine.Tap(new Vector2(750, 250));

        Assert.Equal((0, 0), (frontClicks(), backClicks()));
        Assert.Empty(log);
        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);
        group.interactable = true;
        engine.Tap(Centre);
        Assert.Equal((1, 0), (frontClicks(), backClicks()));
    }

    /// <summary>
    /// The wide button spans x 100..900, but the mask ends at 300. The tap at 150 hits it; the one
    /// at 600 is within its rectangle yet outside the mask, so it goes to the button under it.
    /// </summary>
    [Fact]
    public void A_rect_mask_cuts_taps_outside_it_and_they_fall_through()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var underClicks = UiKit.CountClicks(UiKit.Button("under", canvas, 0, 0, 1080, 1000));
        var viewport = UiKit.Rect("viewport", canvas, 100, 100, 200, 200);
        viewport.gameObject.AddComponent<RectMask2D>();
        var wideClicks = UiKit.CountClicks(UiKit.Button("wide", viewport, 0, 0, 800, 200));

        engine.Tap(new Vector2(150, 200));
        engine.Tap(new Vector2(600, 200));

        Assert.Equal((1, 1), (wideClicks(), underClicks()));
    }

    [Fact]
    public void A_button_with_interaction_off_does_not_click_and_shows_disabled()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var button = UiKit.Button("button", canvas, 100, 100, 300, 300);
        var clicks = UiKit.CountClicks(button);
        button.interactable = false;

        engine.Tap(Centre);

        Assert.Equal(0, clicks());
        Assert.Equal(button.colors.disabledColor, button.targetGraphic!.tint);
        button.interactable = true;
        engine.Tap(Centre);
        Assert.Equal(1, clicks());
        Assert.Equal(Color.white, button.targetGraphic.tint);
    }

    /// <summary>
    /// The selection outlives the release and is cleared only by the tap on the plain image, which
    /// isn't selectable.
    /// </summary>
    [Fact]
    public void A_pressed_button_tints_pressed_and_becomes_the_selection()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var button = UiKit.Button("button", canvas, 100, 100, 300, 300);
        UiKit.Image("plain", canvas, 600, 100, 300, 300);

        engine.PointerDown(Centre);
        Assert.Equal(button.colors.pressedColor, button.targetGraphic!.tint);
        engine.PointerUp(Centre);
        Assert.Equal(Color.white, button.targetGraphic.tint);
        Assert.Same(button.gameObject, EventSystem.current.currentSelectedGameObject);

        engine.Tap(new Vector2(750, 250));
        Assert.Null(EventSystem.current.currentSelectedGameObject);
    }

    /// <summary>
    /// The handler sits on the same object as the button and throws on both taps, yet both clicks
    /// are counted: the failure is caught and logged for that one handler, and the press goes on.
    /// </summary>
    [Fact]
    public void A_failing_handler_is_logged_and_the_next_taps_still_work()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var button = UiKit.Button("button", canvas, 100, 100, 300, 300);
        var clicks = UiKit.CountClicks(button);
        button.gameObject.AddComponent<ThrowingDown>();

        engine.Tap(Centre);
        engine.Tap(Centre);

        Assert.Equal(2, clicks());
        Assert.True(engine.LogLines.Contains("EventSystem: IPointerDownHandler of ThrowingDown on button failed"));
    }

    private sealed class ThrowingDown : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// With the system off the next move brings Up and End, in the same order as after a normal
    /// drag, but no Drag for the new position. The later release adds nothing, so the object isn't
    /// let go twice.
    /// </summary>
    [Fact]
    public void Switching_the_event_system_off_stops_events_and_ends_a_running_drag()
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        var canvas = UiKit.Canvas();
        var a = UiKit.Image("a", canvas, 100, 100, 300, 300);
        PointerRecorder.On<TapRecorder>(a, log);
        PointerRecorder.On<DragRecorder>(a, log);

        EventSystem.current.enabled = false;
        engine.Tap(Centre);
        Assert.Empty(log);

        EventSystem.current.enabled = true;
        engine.PointerDown(Centre);
        engine.PointerMove(Centre + new Vector2(50, 0));
        EventSystem.current.enabled = false;
        engine.PointerMove(Centre + new Vector2(90, 0));
        engine.PointerUp(Centre + new Vector2(90, 0));

        Assert.Equal(new[] { "a.Down", "a.Init", "a.Begin", "a.Drag", "a.Up", "a.End" }, log);
    }

    /// <summary>
    /// The first and third taps fall within a hold and count; the second comes after the release
    /// and doesn't. If the extra release took a hold count from 0 to -1, the next hold would only
    /// bring it back to 0 and the third tap would be lost.
    /// </summary>
    [Fact]
    public void An_overlay_hold_lets_taps_through_while_the_event_system_is_off_until_it_is_released()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var clicks = UiKit.CountClicks(UiKit.Button("close", canvas, 100, 100, 300, 300));
        EventSystem.current.enabled = false;

        EventSystem.current.HoldForOverlay();
        engine.Tap(Centre);
        EventSystem.current.ReleaseOverlay();
        EventSystem.current.ReleaseOverlay();   // a second release must not let a later hold go unnoticed
        engine.Tap(Centre);
        EventSystem.current.HoldForOverlay();
        engine.Tap(Centre);

        Assert.Equal(2, clicks());
    }

    /// <summary>
    /// First the held state drops with no release event, which gives Up without Click. Then a
    /// second press arrives while one is still open: the open one gets its Up before the new Down.
    /// Only the last press, ended by a real release, clicks.
    /// </summary>
    [Fact]
    public void A_press_that_ends_without_a_release_lets_go_without_a_click()
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        var canvas = UiKit.Canvas();
        PointerRecorder.On<TapRecorder>(UiKit.Image("a", canvas, 100, 100, 300, 300), log);

        engine.PointerDown(Centre);
        engine.Backend.QueueInput(s => s.PointerHeld = false);
        engine.Frames();
        engine.PointerDown(Centre);
        engine.PointerDown(Centre);
        engine.PointerUp(Centre);

        Assert.Equal(new[] { "a.Down", "a.Up", "a.Down", "a.Up", "a.Down", "a.Up", "a.Click" }, log);
    }

    [Fact]
    public void Pointer_over_ui_is_known_only_while_the_pointer_is_on_a_target()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        UiKit.Image("a", canvas, 100, 100, 300, 300);

        engine.PointerDown(new Vector2(700, 700));
        Assert.False(EventSystem.current.IsPointerOverGameObject());
        engine.PointerMove(Centre);
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        engine.PointerUp(Centre);
        // Once the pointer is up and a frame has passed, it counts as over nothing, even though
        // its last position was on the image.
        engine.Frames();
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }

    /// <summary>
    /// Both buttons lie under the tap and the inner one is hit first, but with its component
    /// disabled the search for a handler goes on to its parent.
    /// </summary>
    [Fact]
    public void A_disabled_receiver_is_skipped_and_the_tap_goes_further_up()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var outer = UiKit.Button("outer", canvas, 0, 0, 1080, 1000);
        var inner = UiKit.Button("inner", outer, 100, 100, 300, 300);
        var outerClicks = UiKit.CountClicks(outer);
        var innerClicks = UiKit.CountClicks(inner);
        inner.enabled = false;

        engine.Tap(Centre);

        Assert.Equal((1, 0), (outerClicks(), innerClicks()));
    }
}
