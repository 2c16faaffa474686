/*
 * Checks how a draw list is searched for the last quad that hides everything drawn before it, so
 * that drawing can begin there. Each case pairs a small command list with the index expected from
 * PanelCover.Find, which also receives the canvas-to-window transform and the canvas area in
 * window pixels. An index of 0 is the answer when nothing earlier can be skipped. The helpers
 * build a quad that covers by default, and each failing case spoils one condition.
 */
using System.Numerics;
using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class CoveredDrawsTests
{
    // The canvas shown at a quarter of its size at half size in a window with bars on the left (as CanvasView maps it: y flipped).
    private static readonly CanvasView View = new(370, 480);

    /// <summary>
    /// Without a sprite, and with full alpha, full fill and no transform, the quad is opaque
    /// wherever its rectangle lies.
    /// </summary>
    private static DrawCommand Solid(Rect rect, float alpha = 1f, float fill = 1f, Matrix3x2? transform = null, Sprite? sprite = null) => new()
    {
        Kind = DrawCommandKind.Sprite, Rect = rect, Color = new Color(0.1f, 0.2f, 0.3f, alpha), Fill = fill,
        Transform = transform ?? Matrix3x2.Identity, Sprite = sprite,
    };

    private static readonly DrawCommand Board = Solid(new Rect(40, 40, 1000, 1000), sprite: new Sprite("board", 500, 500));
    /// <summary>
    /// This clip spans the whole canvas, yet a backdrop drawn inside it is still expected not to
    /// count: an open clip rules a quad out whatever its size.
    /// </summary>
    private static readonly DrawCommand Push = new() { Kind = DrawCommandKind.PushClip, Clip = new Rect(0, 0, 1080, 1920) };
    private static readonly DrawCommand Pop = new() { Kind = DrawCommandKind.PopClip };
    private static readonly Rect Canvas = new(0, 0, CanvasView.CanvasWidth, CanvasView.CanvasHeight);

    /// <summary>
    /// The index is that of the covering quad itself: for Push, Board, Pop, Solid, Board it is 3.
    /// The backdrop 1912 high ends 8 units early, which at a quarter scale is 2 window pixels. A
    /// stray pop must not upset the clip count, so the backdrop after it still covers.
    /// </summary>
    public static TheoryData<string, DrawCommand[], int> Lists => new()
    {
        { "nothing covers", new[] { Board, Solid(new Rect(0, 0, 1080, 1000)) }, 0 },
        { "an opaque backdrop over the canvas", new[] { Board, Board, Solid(Canvas), Board }, 2 },
        { "a backdrop reaching past the edges", new[] { Board, Solid(new Rect(-20, -20, 1120, 1960)), Board }, 1 },
        { "the last of two backdrops", new[] { Solid(Canvas), Board, Solid(Canvas), Board }, 2 },
        { "a translucent backdrop", new[] { Board, Solid(Canvas, alpha: 0.99f), Board }, 0 },
        { "a backdrop partly filled", new[] { Board, Solid(Canvas, fill: 0.5f), Board }, 0 },
        { "a textured quad, whose texels may be clear", new[] { Board, Solid(Canvas, sprite: new Sprite("art", 1080, 1920)) }, 0 },
        { "a backdrop turned a little", new[] { Board, Solid(Canvas, transform: Matrix3x2.CreateRotation(0.01f, new Vector2(540, 960))) }, 0 },
        { "a backdrop two pixels short", new[] { Board, Solid(new Rect(0, 0, 1080, 1912)) }, 0 },
        { "a backdrop inside a clip", new[] { Board, Push, Solid(Canvas), Pop, Board }, 0 },
        { "a backdrop after a clip closed", new[] { Push, Board, Pop, Solid(Canvas), Board }, 3 },
        { "a backdrop after a pop with no clip open", new[] { Board, Pop, Solid(Canvas), Board }, 2 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Drawing_starts_at_the_last_opaque_quad_over_the_whole_canvas(string what, DrawCommand[] items, int first) =>
        Assert.True(first == new PanelCover().Find(items, View.CanvasToWindow, View.CanvasPixels), what);
}
