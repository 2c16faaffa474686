using System.Numerics;

namespace Pibo.Engine.Raylib;

/// <summary>Measures text with the same fonts and line breaking that the renderer draws with.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary _fonts;
    private readonly TextLayout _layout = new();

    public RaylibTextMeasurer(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Width of the widest line and height of the block, breaking only at newlines.</summary>
    public Vector2 Measure(string text, float fontSize, FontStyle style) => MeasureWrapped(text, fontSize, style, 0);

    /// <summary>As <see cref="Measure"/>, wrapping at the given width (0 for none).</summary>
    public Vector2 MeasureWrapped(string text, float fontSize, FontStyle style, float wrapWidth, float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        _layout.Run(_fonts, text, style, wrapWidth > 0 ? wrapWidth / fontSize : 0);
        return new Vector2(_layout.MaxWidth * fontSize, TextLayout.BlockHeightEm(_layout.LineCount, lineSpacing) * fontSize);
    }
}
