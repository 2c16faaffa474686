/*
 * Builds one busy screen and checks that its frames, once settled, allocate no managed memory.
 * BuildScreen puts the screen together through UiKit, and the test runs it in a HeadlessEngine,
 * reading GameLoop.LastFrame.AllocatedBytes after each frame. Warm-up frames and a first drag come
 * before their measurements, so one-time costs stay out of the samples.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class UiAllocationTests
{
    /// <summary>A screen like a shop: a scrolling column of rows (picture, best-fit label, button), a toggle and a paged list.</summary>
    private static ScrollRect BuildScreen()
    {
        var canvas = UiKit.Canvas();
        var sprite = new Sprite("panel", 64, 64);
        var view = UiKit.Image("view", canvas, 0, 200, 1080, 1200);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // Starts at -800 because y grows upwards: -800 + 2000 = 1200, which puts the content's top
        // edge at the top of the view.
        var content = UiKit.Rect("content", view, 0, -800, 1080, 2000);
        scroll.content = content;
        scroll.horizontal = false;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 10;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 14; i++)
        {
            var row = UiKit.Rect("row" + i, content, 0, 0, 1080, 120);
            row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 20;
            var picture = UiKit.Image("picture" + i, row, 0, 0, 120, 120);
            picture.sprite = sprite;
            picture.type = Image.Type.Filled;
            // Runs from 0 for the first row to 13/14 for the last, so the pictures are partly
            // filled to different degrees.
            picture.fillAmount = i / 14f;
            var label = UiKit.Rect("label" + i, row, 0, 0, 600, 120).gameObject.AddComponent<Text>();
            label.text = "Row number " + i;
            label.resizeTextForBestFit = true;
            var button = UiKit.Button("buy" + i, row, 0, 0, 200, 120);
            button.onClick.AddListener(() => { });
        }
        var toggle = UiKit.Image("toggle", canvas, 40, 1500, 100, 100).gameObject.AddComponent<Toggle>();
        toggle.graphic = UiKit.Image("mark", toggle, 20, 20, 60, 60);
        var pages = UiKit.Image("pages", canvas, 0, 1620, 1080, 300);
        var pageContent = UiKit.Rect("pageContent", pages, 0, 0, 1080, 300);
        for (int i = 0; i < 4; i++) UiKit.Image("page" + i, pageContent, 0, -100, 500, 200).Grey = i % 2 == 0;
        pages.gameObject.AddComponent<HorizontalScrollSnap>();
        return scroll;
    }

    [Fact]
    public void A_steady_frame_of_a_busy_screen_allocates_nothing_idle_or_while_dragging()
    {
        using var engine = new HeadlessEngine();
        BuildScreen();
        engine.Frames(10);
        // Guards the result: a screen that drew little or took no taps could allocate nothing and
        // prove nothing.
        Assert.True(GameLoop.LastDrawList.Count > 40, $"only {GameLoop.LastDrawList.Count} commands");
        Assert.True(UiFrame.RaycastTargets.Count > 40);

        var idle = new List<long>();
        for (int i = 0; i < 30; i++) { engine.Frames(); idle.Add(GameLoop.LastFrame.AllocatedBytes); }

        // Warm the drag path once, then measure a second drag of the same list.
        engine.Drag(new Vector2(540, 600), new Vector2(540, 900), moves: 10);
        // Lets whatever the release set going settle before the second drag is measured.
        engine.Frames(60);
        var dragging = new List<long>();
        engine.PointerDown(new Vector2(540, 600));
        for (int i = 1; i <= 20; i++)
        {
            // Moves 10 units a step, from 610 to 800. LastFrame is read with no Frames call, so
            // this relies on PointerMove running a frame.
            engine.PointerMove(new Vector2(540, 600 + 10 * i));
            dragging.Add(GameLoop.LastFrame.AllocatedBytes);
        }
        engine.PointerUp(new Vector2(540, 800));

        // Each sample must be zero by itself; an average could hide a single allocating frame.
        Assert.All(idle, bytes => Assert.Equal(0, bytes));
        Assert.All(dragging, bytes => Assert.Equal(0, bytes));
    }
}
