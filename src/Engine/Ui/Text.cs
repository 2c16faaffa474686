using System.Numerics;

namespace Pibo.Engine;

/// <summary>
/// A label. Measures come from the backend's text measurer, so wrapping, best fit and preferred sizes
/// agree with what is drawn. Measures are cached and taken again only when something they depend on
/// changes, so a steady frame measures nothing.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string _text = "";

    public string text { get => _text; set => _text = value ?? ""; }
    /// <summary>The typeface asked for; null leaves the choice to the backend.</summary>
    public Typeface? font { get; set; }
    public int fontSize { get; set; } = 14;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    /// <summary>Distance between lines as a multiple of the font's line height.</summary>
    public float lineSpacing { get; set; } = 1f;
    /// <summary>Draws at the largest size from min to max at which the text fits its rect.</summary>
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;

    private TextLayout.Key _preferredKey;
    private Vector2 _preferred;
    private TextLayout.Key _fitKey;
    private int _fitSize;

    /// <summary>Width of the widest line at <see cref="fontSize"/>, unwrapped.</summary>
    public float preferredWidth => Preferred().X;

    /// <summary>Height at <see cref="fontSize"/>, wrapped at the rect's width when wrapping is on.</summary>
    public float preferredHeight => Preferred().Y;

    /// <summary>The size the text is drawn at: the best fit when that is on, else <see cref="fontSize"/>.</summary>
    public int fontSizeUsed => resizeTextForBestFit ? BestFitSize() : fontSize;

    public override void PopulateDraw(DrawList list, in Matrix3x2 world, float alpha)
    {
        if (_text.Length == 0 || !AddCommand(list, DrawCommandKind.Text, world, LocalRect, alpha, out int index)) return;
        ref var c = ref list[index];
        c.Text = _text;
        c.FontSize = fontSizeUsed;
        c.FontStyle = fontStyle;
        c.Alignment = alignment;
        c.Wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        c.LineSpacing = lineSpacing;
    }

    private TextLayout.Key MakeKey(int size, Vector2 box) => new(_text, size, fontStyle, box, lineSpacing,
        horizontalOverflow == HorizontalWrapMode.Wrap, resizeTextMinSize, resizeTextMaxSize, GameLoop.Backend.TextMeasurer);

    private Vector2 Preferred()
    {
        var box = new Vector2(LocalRect.width, float.MaxValue);
        var key = MakeKey(fontSize, box);
        if (key != _preferredKey)
        {
            _preferredKey = key;
            _preferred = TextLayout.Measure(key, fontSize);
        }
        return _preferred;
    }

    private int BestFitSize()
    {
        var key = MakeKey(0, LocalRect.size);
        if (key != _fitKey)
        {
            _fitKey = key;
            _fitSize = TextLayout.BestFit(key);
        }
        return _fitSize;
    }
}
