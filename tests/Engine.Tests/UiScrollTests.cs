/*
 * Drives a scroll list and a paged card list with simulated pointer input and checks where the
 * content comes to rest, which events fire and whether buttons inside still click. Two fixtures
 * build the trees, and a test presses, moves and releases through the headless engine before
 * reading positions. How long the pointer is held before release decides between a plain drop and
 * a flick. Most tests run a frame first, so that layout and start positions are in place before
 * any input.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class UiScrollTests
{
    /// <summary>A 1080 × 1000 view at the bottom of the screen over a 2000-high column, top edges aligned.</summary>
    private sealed class ListFixture
    {
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly Button Item;

        public ListFixture(ScrollRect.MovementType movement, bool inertia)
        {
            var canvas = UiKit.Canvas();
            var view = UiKit.Image("view", canvas, 0, 0, 1080, 1000);
            view.gameObject.AddComponent<RectMask2D>();
            Scroll = view.gameObject.AddComponent<ScrollRect>();
            // The content's anchor and pivot are at the view's bottom left, so y = -1000 puts its
            // top on the view's top, and y = 0 shows its bottom. The scroll range is therefore
            // 2000 - 1000 = 1000, and the normalized position equals -y / 1000.
            Content = UiKit.Rect("content", view, 0, -1000, 1080, 2000);
            Scroll.content = Content;
            Scroll.horizontal = false;
            Scroll.movementType = movement;
            Scroll.inertia = inertia;
            // In canvas terms the item starts at y 400 to 600, inside the view, and still is after
            // being scrolled up by 300.
            Item = UiKit.Button("item", Content, 100, 1400, 300, 200);
        }
    }

    /// <summary>
    /// Moves in equal steps and then holds still before letting go, so the release carries no
    /// speed. With no hold frames the release follows the last move directly and acts as a flick.
    /// The last step lands on the end point, so the release itself adds no distance.
    /// </summary>
    private static void SlowDrag(HeadlessEngine engine, Vector2 from, Vector2 to, int moves = 12, int holdFrames = 30)
    {
        engine.PointerDown(from);
        for (int i = 1; i <= moves; i++) engine.PointerMove(Vector2.Lerp(from, to, i / (float)moves));
        engine.Frames(holdFrames);
        engine.PointerUp(to);
    }

    [Fact]
    public void A_drag_scrolls_the_content_and_a_drag_that_starts_on_a_button_does_not_click_it()
    {
        using var engine = new HeadlessEngine();
        var list = new ListFixture(ScrollRect.MovementType.Clamped, inertia: false);
        var clicks = UiKit.CountClicks(list.Item);
        var values = new List<Vector2>();
        // Listening starts before the first frame, so the list may also hold values from the
        // start-up; the test needs only that it is not empty.
        list.Scroll.onValueChanged.AddListener(values.Add);
        engine.Frames();
        Assert.Equal(1f, list.Scroll.verticalNormalizedPosition, 4);

        var onItem = HeadlessEngine.CenterOf(list.Item.gameObject);
        SlowDrag(engine, onItem, onItem + new Vector2(0, 300));

        Assert.Equal(0, clicks());
        Assert.NotEmpty(values);
        // The content follows the pointer from where the drag began, one threshold past the press.
        float moved = list.Content.anchoredPosition.Y - -1000;
        // Up to 30 of the 300 may be lost to the drag threshold. A move of 280, for example, has
        // to read as a normalized position of 0.72.
        Assert.InRange(moved, 270, 300);
        Assert.Equal(1f - moved / 1000f, list.Scroll.verticalNormalizedPosition, 4);

        // The centre is worked out again because the item moved with the content. The click also
        // shows that the cancelled press leaves the button usable.
        engine.Tap(HeadlessEngine.CenterOf(list.Item.gameObject));
        Assert.Equal(1, clicks());
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped)]
    [InlineData(ScrollRect.MovementType.Elastic)]
    public void Pulling_past_the_top_ends_back_at_the_top(ScrollRect.MovementType movement)
    {
        using var engine = new HeadlessEngine();
        var list = new ListFixture(movement, inertia: true);
        engine.Frames();

        engine.PointerDown(new Vector2(540, 500));
        for (int i = 1; i <= 10; i++) engine.PointerMove(new Vector2(540, 500 - 30 * i));
        // Read while the pointer is still down, since the release lets the content return.
        // Positive means the content was pulled below its top position.
        float pulled = -1000 - list.Content.anchoredPosition.Y;
        engine.PointerUp(new Vector2(540, 200));
        engine.Seconds(2);

        // Clamped content does not leave its edge at all. Elastic content follows with resistance,
        // so it stays short of the 270 that a free drag of 300 covers at the least.
        if (movement == ScrollRect.MovementType.Clamped) Assert.Equal(0f, pulled, 3);
        else Assert.InRange(pulled, 1f, 269f);
        Assert.Equal(-1000f, list.Content.anchoredPosition.Y, 1);
        // An exact comparison: the speed has to be set to zero at the end and not merely get close
        // to it.
        Assert.Equal(Vector2.Zero, list.Scroll.velocity);
    }

    [Fact]
    public void A_flick_coasts_after_release_and_comes_to_rest()
    {
        using var engine = new HeadlessEngine();
        var list = new ListFixture(ScrollRect.MovementType.Clamped, inertia: true);
        engine.Frames();

        // The pointer is released without a hold, so the speed of the last moves carries on as
        // inertia.
        engine.Drag(new Vector2(540, 200), new Vector2(540, 400), moves: 4);
        float atRelease = list.Content.anchoredPosition.Y;
        engine.Frames(5);
        float soon = list.Content.anchoredPosition.Y;
        engine.Seconds(5);

        Assert.True(soon > atRelease + 10, $"coasted from {atRelease} to {soon}");
        Assert.Equal(Vector2.Zero, list.Scroll.velocity);
        // The content may only go on in the direction of the flick, and 0 is the bottom end it
        // cannot pass.
        Assert.InRange(list.Content.anchoredPosition.Y, soon, 0f);
    }

    [Fact]
    public void Normalized_position_moves_the_content_between_its_ends()
    {
        using var engine = new HeadlessEngine();
        var list = new ListFixture(ScrollRect.MovementType.Clamped, inertia: false);

        // No frame is run here, so the setter itself has to move the content. A value of 0.25
        // gives y = -0.25 × 1000 = -250.
        list.Scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(0f, list.Content.anchoredPosition.Y, 3);
        list.Scroll.normalizedPosition = new Vector2(0, 0.25f);
        Assert.Equal(-250f, list.Content.anchoredPosition.Y, 3);
        Assert.Equal(0.25f, list.Scroll.verticalNormalizedPosition, 4);
    }

    /// <summary>Five 800-wide cards in a 1080-wide paged list; the third card holds a button.</summary>
    private sealed class PagesFixture
    {
        public readonly HorizontalScrollSnap Snap;
        public readonly RectTransform Content;
        public readonly Button CardButton;
        public readonly List<string> Events = new();

        public PagesFixture()
        {
            var canvas = UiKit.Canvas();
            var view = UiKit.Image("pages", canvas, 0, 500, 1080, 600);
            view.gameObject.AddComponent<RectMask2D>();
            Content = UiKit.Rect("content", view, 0, 0, 1080, 600);
            // The cards lie on top of each other with their centres at x 400. The snap component
            // has to spread them out and bring the first to 540, the middle of the view.
            for (int i = 0; i < 5; i++) UiKit.Image("card" + i, Content, 0, -250, 800, 500);
            CardButton = UiKit.Button("cardButton", Content.GetChild(2), 300, 200, 200, 100);
            Snap = view.gameObject.AddComponent<HorizontalScrollSnap>();
            // Both events go into one list, so tests can check their order as well as their
            // number.
            Snap.OnSelectionPageChangedEvent.AddListener(p => Events.Add("page " + p));
            Snap.OnSelectionChangeEndEvent.AddListener(p => Events.Add("end " + p));
        }

        public float CardCentreX(int i) => HeadlessEngine.CenterOf(Content.GetChild(i).gameObject).X;
    }

    [Theory]
    [InlineData(-400f, 12, 30, 0, "end 0")]
    [InlineData(-700f, 12, 30, 1, "page 1,end 1")]
    [InlineData(-1900f, 12, 30, 2, "page 1,page 2,end 2")]
    [InlineData(-200f, 12, 0, 1, "page 1,end 1")]
    [InlineData(200f, 12, 0, 0, "end 0")]
    public void Release_snaps_to_the_nearest_page_or_flicks_one_page_on(float dx, int moves, int holdFrames, int page, string events)
    {
        // Against a view width of 1080, a slow drag of 400 is under half a page and falls back,
        // 700 is over half, and 1900 is nearest to two pages. The rows without a hold are flicks:
        // 200 to the left turns one page, and 200 to the right at the first page has nowhere to
        // go, so only the end event comes.
        using var engine = new HeadlessEngine();
        var pages = new PagesFixture();
        engine.Frames();
        Assert.Equal(540f, pages.CardCentreX(0), 2);

        SlowDrag(engine, new Vector2(540, 800), new Vector2(540 + dx, 800), moves, holdFrames);
        Assert.True(engine.Until(() => !pages.Snap.IsMoving, 5));

        Assert.Equal(page, pages.Snap.CurrentPage);
        Assert.Equal(540f, pages.CardCentreX(page), 2);
        Assert.Equal(events, string.Join(",", pages.Events));
    }

    [Fact]
    public void Go_to_screen_glides_in_real_time_and_reports_the_page_once()
    {
        using var engine = new HeadlessEngine();
        var pages = new PagesFixture();
        engine.Frames();
        // With scaled time stopped, the glide can only proceed on real time.
        Time.timeScale = 0;

        pages.Snap.GoToScreen(3);
        engine.Frames(3);
        float partway = pages.CardCentreX(3);
        Assert.True(engine.Until(() => !pages.Snap.IsMoving, 5));

        // After three frames the card has started but not arrived. The upper bound is 540 + 3 ×
        // 1080, three view widths from the centre.
        Assert.InRange(partway, 541f, 3780f);
        Assert.Equal(540f, pages.CardCentreX(3), 2);
        Assert.Equal("page 3,end 3", string.Join(",", pages.Events));
        pages.Snap.NextScreen();
        // Page 4 is the last of five, so the second call must not go past it.
        pages.Snap.NextScreen();
        engine.Until(() => !pages.Snap.IsMoving, 5);
        Assert.Equal(4, pages.Snap.CurrentPage);
        // An index beyond the last page starts no movement.
        pages.Snap.GoToScreen(9);
        Assert.False(pages.Snap.IsMoving);
    }

    [Fact]
    public void Setting_the_current_page_jumps_there_and_wins_over_the_starting_screen()
    {
        using var engine = new HeadlessEngine();
        var pages = new PagesFixture();
        pages.Snap.StartingScreen = 1;
        // Set before the first frame, when the starting screen would otherwise take effect. The
        // jump reports the page but no end event, since nothing glided.
        pages.Snap.CurrentPage = 4;
        engine.Frames();

        Assert.Equal(4, pages.Snap.CurrentPage);
        Assert.False(pages.Snap.IsMoving);
        Assert.Equal(540f, pages.CardCentreX(4), 2);
        Assert.Equal("page 4", string.Join(",", pages.Events));
    }

    [Fact]
    public void A_button_on_a_page_clicks_on_a_tap_but_not_when_the_drag_starts_on_it()
    {
        using var engine = new HeadlessEngine();
        var pages = new PagesFixture();
        var clicks = UiKit.CountClicks(pages.CardButton);
        pages.Snap.CurrentPage = 2;
        engine.Frames();
        // Taken after the frame, because the jump to page 2 is what brings the button to the
        // middle of the view.
        var onButton = HeadlessEngine.CenterOf(pages.CardButton.gameObject);

        engine.Tap(onButton);
        Assert.Equal(1, clicks());

        // The drag is quick and 300 long, so it turns one page, from 2 to 3, while the press on
        // the button must not become a second click.
        engine.Drag(onButton, onButton + new Vector2(-300, 0));
        engine.Until(() => !pages.Snap.IsMoving, 5);
        Assert.Equal(1, clicks());
        Assert.Equal(3, pages.Snap.CurrentPage);
    }
}
