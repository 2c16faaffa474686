using System.Numerics;

namespace Pibo.Engine.Raylib;

/// <summary>
/// How the 1080 × 1920 design canvas (y up) sits in the window: scaled uniformly to fit and centred,
/// with bars on the sides or at top and bottom when the window's shape differs.
/// </summary>
public readonly struct CanvasView
{
    public const float CanvasWidth = 1080f, CanvasHeight = 1920f;

    public CanvasView(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = Math.Min(WindowWidth / CanvasWidth, WindowHeight / CanvasHeight);
        OffsetX = (WindowWidth - CanvasWidth * Scale) / 2;
        OffsetY = (WindowHeight - CanvasHeight * Scale) / 2;
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; }
    public float OffsetX { get; }
    public float OffsetY { get; }

    /// <summary>Canvas space to window pixels (y down from the top-left).</summary>
    public Matrix3x2 CanvasToWindow => new(Scale, 0, 0, -Scale, OffsetX, OffsetY + CanvasHeight * Scale);

    public Vector2 ToCanvas(Vector2 window) =>
        new((window.X - OffsetX) / Scale, CanvasHeight - (window.Y - OffsetY) / Scale);

    /// <summary>A canvas rectangle as whole window pixels: left, top, width, height.</summary>
    public PixelRect ToWindow(Rect canvas)
    {
        int x0 = (int)MathF.Round(OffsetX + canvas.xMin * Scale);
        int x1 = (int)MathF.Round(OffsetX + canvas.xMax * Scale);
        int y0 = (int)MathF.Round(OffsetY + (CanvasHeight - canvas.yMax) * Scale);
        int y1 = (int)MathF.Round(OffsetY + (CanvasHeight - canvas.yMin) * Scale);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public PixelRect CanvasPixels => ToWindow(new Rect(0, 0, CanvasWidth, CanvasHeight));
}
