using System.Numerics;

namespace Pibo.Engine.Raylib;

/// <summary>
/// How many texels per canvas unit a sprite's texture needs. Vector art is rasterised for the window it is
/// shown in rather than for the full design canvas, in a few fixed steps, so a small window keeps small
/// textures and a sprite is made again only when it is drawn markedly larger than its texture allows.
/// </summary>
public static class TextureDetail
{
    // Each step at most half again the one before, so art made for the step above a size is never drawn
    // so much smaller that bilinear sampling starts to lose detail.
    private static readonly float[] Steps = { 0.125f, 0.1875f, 0.25f, 0.375f, 0.5f, 0.75f, 1f, 1.5f, 2f };

    /// <summary>Drawn up to this much larger than its texture, a sprite still looks sharp enough.</summary>
    public const float Leeway = 1.25f;

    public static float MaxScale => Steps[^1];

    /// <summary>The smallest step that gives at least <paramref name="need"/> texels per canvas unit.</summary>
    public static float Step(float need)
    {
        foreach (var s in Steps)
            if (s >= need) return s;
        return Steps[^1];
    }

    /// <summary>
    /// Window pixels per canvas unit of the sprite as the command draws it: the window's scale times how
    /// much the command enlarges or shrinks the sprite.
    /// </summary>
    public static float OnScreen(in DrawCommand c, float viewScale)
    {
        var m = c.Transform;
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        if (!c.Sliced && c.Sprite is { Width: > 0, Height: > 0 } sprite)
        {
            sx *= MathF.Abs(c.Rect.width) / sprite.Width;
            sy *= MathF.Abs(c.Rect.height) / sprite.Height;
        }
        float scale = viewScale * MathF.Max(sx, sy);
        return float.IsFinite(scale) ? scale : viewScale;
    }

    /// <summary>
    /// Window pixels per canvas unit of the sprite at the largest its animation draws it (the command's
    /// <see cref="DrawCommand.Grows"/>); 0 when it is not known to grow.
    /// </summary>
    public static float Largest(in DrawCommand c, float viewScale)
    {
        if (c.Grows <= 0f) return 0f;
        float s = c.Grows;
        if (!c.Sliced && c.Sprite is { Width: > 0, Height: > 0 } sprite)
            s *= MathF.Max(MathF.Abs(c.Rect.width) / sprite.Width, MathF.Abs(c.Rect.height) / sprite.Height);
        float scale = viewScale * s;
        return float.IsFinite(scale) ? scale : 0f;
    }

    /// <summary>
    /// The step art made at <paramref name="step"/> for its size now is to be made at instead, for a sprite
    /// that grows to <paramref name="largest"/> as it plays: the smallest step that stays sharp enough there
    /// (within <see cref="Leeway"/>), which is the texture it would end on if made again each time it grew
    /// too coarse, made once instead of a step at a time in the middle of the animation.
    /// </summary>
    public static float Grown(float step, float largest) => TooCoarse(step, largest) ? Math.Max(step, Step(largest / Leeway)) : step;

    /// <summary>
    /// Texels per canvas unit a texture should have for a sprite drawn at <paramref name="onScreen"/>.
    /// Drawing smaller than natural size never asks for less than natural size, so a sprite that scales in
    /// from nothing is made once.
    /// </summary>
    public static float Need(float onScreen, float viewScale) => Math.Min(MaxScale, MathF.Max(onScreen, viewScale));

    /// <summary>Shrunk on screen this much or more, a texture needs a smaller version of itself to stay smooth.</summary>
    public const float MipmapShrink = 1.6f;

    /// <summary>True when a texture of <paramref name="have"/> texels per canvas unit is drawn shrunk enough to need a smaller version.</summary>
    public static bool Shrunk(float have, float onScreen) => have > onScreen * MipmapShrink;

    /// <summary>True when a texture of <paramref name="have"/> texels per canvas unit is too coarse for a sprite drawn at <paramref name="onScreen"/>.</summary>
    public static bool TooCoarse(float have, float onScreen) => have < MaxScale && onScreen > have * Leeway;
}

/// <summary>
/// What a sprite looks like, as a key: sprites built apart with the same name, size and shapes (a screen
/// built again, say) share one texture instead of each making its own.
/// </summary>
public readonly record struct ArtKey(string Name, float Width, float Height, float RasterScale, string? File, ulong Shapes)
{
    public static ArtKey Of(Sprite sprite) =>
        new(sprite.name, sprite.Width, sprite.Height, sprite.RasterScale, sprite.File, sprite.Art is { } art ? Hash(art) : 0);

    /// <summary>FNV-1a over every field of every shape.</summary>
    private static ulong Hash(VectorArt art)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float v)
        {
            h ^= BitConverter.SingleToUInt32Bits(v);
            h *= 1099511628211UL;
        }
        void MixColor(Color c) { Mix(c.r); Mix(c.g); Mix(c.b); Mix(c.a); }
        foreach (var s in art.Shapes)
        {
            Mix((int)s.Kind);
            MixColor(s.Fill);
            Mix(s.Bounds.x); Mix(s.Bounds.y); Mix(s.Bounds.width); Mix(s.Bounds.height);
            Mix(s.Radius);
            Mix(s.Points.Length);
            foreach (var p in s.Points) { Mix(p.X); Mix(p.Y); }
            Mix(s.GradientTop is null ? 0 : 1);
            if (s.GradientTop is { } top) MixColor(top);
            MixColor(s.Stroke);
            Mix(s.StrokeWidth); Mix(s.Inner); Mix(s.StartAngle); Mix(s.EndAngle);
        }
        return h;
    }
}
