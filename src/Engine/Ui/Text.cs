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

    private Typeface? _font;
    private int _fontSize = 14, _resizeTextMinSize = 10, _resizeTextMaxSize = 40;
    private FontStyle _fontStyle = FontStyle.Normal;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private float _lineSpacing = 1f;
    private bool _resizeTextForBestFit;

    // Strings compare by content, so setting the same words again is not a change.
    public string text { get => _text; set => TreeVersion.Set(ref _text, value ?? "", this); }
    /// <summary>The typeface asked for; null leaves the choice to the backend.</summary>
    public Typeface? font { get => _font; set => TreeVersion.Set(ref _font, value, this); }
    public int fontSize { get => _fontSize; set => TreeVersion.Set(ref _fontSize, value, this); }
    public FontStyle fontStyle { get => _fontStyle; set => TreeVersion.Set(ref _fontStyle, value, this); }
    public TextAnchor alignment { get => _alignment; set => TreeVersion.Set(ref _alignment, value, this); }
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set => TreeVersion.Set(ref _horizontalOverflow, value, this); }
    /// <summary>Distance between lines as a multiple of the font's line height.</summary>
    public float lineSpacing { get => _lineSpacing; set => TreeVersion.Set(ref _lineSpacing, value, this); }
    /// <summary>Draws at the largest size from min to max at which the text fits its rect.</summary>
    public bool resizeTextForBestFit { get => _resizeTextForBestFit; set => TreeVersion.Set(ref _resizeTextForBestFit, value, this); }
    public int resizeTextMinSize { get => _resizeTextMinSize; set => TreeVersion.Set(ref _resizeTextMinSize, value, this); }
    public int resizeTextMaxSize { get => _resizeTextMaxSize; set => TreeVersion.Set(ref _resizeTextMaxSize, value, this); }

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
