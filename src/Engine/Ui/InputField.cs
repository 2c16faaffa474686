using System.Numerics;
using System.Text;

namespace Pibo.Engine;

/// <summary>
/// A text entry box. A tap focuses it (one field at a time); while focused it takes the typed characters of
/// any script, Backspace and Delete, the arrows, Home and End, and Ctrl+V pastes the clipboard's text. A
/// blinking caret marks where typing goes. A press anywhere else, or Return in a one-line field, ends the
/// edit. The placeholder shows while the text is empty. Long text scrolls so the caret stays in view.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public enum LineType { SingleLine, MultiLineNewline }

    private static InputField? _focused;

    private string _text = "";
    private int _caret;
    private Text? _textComponent;
    private Image? _caretImage;
    private float _blinkStart;
    private int _pressedFrame = -1;
    private bool _layoutDirty = true;
    private string _shownText = "";
    private int _shownStart;
    private Vector2 _caretPoint;
    private float _caretHeight;
    private Rect _laidOutRect;
    private readonly List<int> _lineStarts = new();

    /// <summary>The label that shows the text; its font, size, alignment and wrapping are the field's.</summary>
    public Text? textComponent
    {
        get => _textComponent;
        set { _textComponent = value; _caretImage = null; _layoutDirty = true; }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    public LineType lineType { get; set; } = LineType.SingleLine;
    public bool multiLine => lineType != LineType.SingleLine;
    /// <summary>Most characters the text may hold; 0 means no limit.</summary>
    public int characterLimit { get; set; }
    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    public float caretWidth { get; set; } = 3f;
    /// <summary>Seconds of one blink, on and off.</summary>
    public float caretBlinkRate { get; set; } = 1.06f;

    /// <summary>Raised with the new text after every change, typed or set.</summary>
    public UiEvent<string> onValueChanged { get; } = new();
    /// <summary>Raised with the text when the field loses the focus.</summary>
    public UiEvent<string> onEndEdit { get; } = new();

    /// <summary>The focused field, if any.</summary>
    public static InputField? focused => _focused is { } f && !f.gameObject.IsDestroyed ? f : null;

    public bool isFocused => focused == this;

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Where typing goes, as an index into <see cref="text"/> (never inside a surrogate pair).</summary>
    public int caretPosition
    {
        get => _caret;
        set
        {
            _caret = Snap(_text, Math.Clamp(value, 0, _text.Length));
            _layoutDirty = true;
            RestartBlink();
        }
    }

    /// <summary>The part of the text in view, as the label shows it.</summary>
    public string shownText => _shownText;

    /// <summary>Where the caret stands, in the label's local space (x at the caret, y at the line's middle).</summary>
    public Vector2 caretLocalPosition => _caretPoint;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        if (_focused is { } other && other != this) other.DeactivateInputField();
        _focused = this;
        _caret = _text.Length;
        _layoutDirty = true;
        RestartBlink();
    }

    public void DeactivateInputField()
    {
        if (_focused != this) return;
        _focused = null;
        if (_caretImage is not null) _caretImage.enabled = false;
        onEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        _pressedFrame = Time.frameCount;
        if (!isFocused) ActivateInputField();
    }

    public virtual void OnPointerClick(PointerEventData eventData) { }

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected override void OnDestroy()
    {
        if (_focused == this) _focused = null;
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        if (isFocused)
        {
            // A press that landed anywhere but this field ends the edit.
            if (Input.GetMouseButtonDown(0) && _pressedFrame != Time.frameCount) DeactivateInputField();
            else if (!IsInteractable()) DeactivateInputField();
            else ReadKeys();
        }
        Refresh();
    }

    /// <summary>Forgets the focused field, for a clean engine run.</summary>
    internal static void ResetFocus() => _focused = null;

    private void ReadKeys()
    {
        bool control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (control && Input.GetKeyDown(KeyCode.V)) Insert(Clipboard.text);
        else
        {
            var typed = Input.typedCodepoints;
            if (typed.Count > 0 && !control) InsertTyped(typed);
        }
        if (Input.GetKeyRepeat(KeyCode.Backspace) && _caret > 0)
        {
            int from = Snap(_text, _caret - 1);
            Remove(from, _caret - from);
        }
        if (Input.GetKeyRepeat(KeyCode.Delete) && _caret < _text.Length)
        {
            int to = _caret + (char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1);
            Remove(_caret, to - _caret);
        }
        if (Input.GetKeyRepeat(KeyCode.LeftArrow) && _caret > 0) caretPosition = Snap(_text, _caret - 1);
        if (Input.GetKeyRepeat(KeyCode.RightArrow) && _caret < _text.Length)
            caretPosition = _caret + (char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1);
        if (Input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) caretPosition = _text.Length;
        if (Input.GetKeyRepeat(KeyCode.Return))
        {
            if (multiLine) Insert("\n");
            else DeactivateInputField();
        }
    }

    private void InsertTyped(IReadOnlyList<int> typed)
    {
        var sb = new StringBuilder(typed.Count + 1);
        foreach (var cp in typed)
            if (cp >= 0x20 && cp != 0x7F && cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) sb.Append(char.ConvertFromUtf32(cp));
        if (sb.Length > 0) Insert(sb.ToString());
    }

    /// <summary>Puts text in at the caret: pasted line ends become one kind, other control characters go.</summary>
    private void Insert(string incoming)
    {
        var clean = Clean(incoming, multiLine);
        if (clean.Length == 0) return;
        if (characterLimit > 0)
        {
            int room = characterLimit - _text.Length;
            if (room <= 0) return;
            if (clean.Length > room) clean = clean.Substring(0, Snap(clean, room));
            if (clean.Length == 0) return;
        }
        var next = _text.Insert(_caret, clean);
        int caret = _caret + clean.Length;
        SetText(next, notify: true);
        caretPosition = caret;
    }

    private void Remove(int from, int count)
    {
        var next = _text.Remove(from, count);
        SetText(next, notify: true);
        caretPosition = from;
    }

    /// <summary>Text as a field of this kind can hold it.</summary>
    internal static string Clean(string? incoming, bool multiLine)
    {
        if (string.IsNullOrEmpty(incoming)) return "";
        var sb = new StringBuilder(incoming.Length);
        for (int i = 0; i < incoming.Length; i++)
        {
            char ch = incoming[i];
            if (ch == '\r')
            {
                if (i + 1 < incoming.Length && incoming[i + 1] == '\n') continue;
                ch = '\n';
            }
            if (ch == '\n') sb.Append(multiLine ? '\n' : ' ');
            else if (ch == '\t') sb.Append(' ');
            else if (ch >= 0x20 && ch != 0x7F) sb.Append(ch);
        }
        return sb.ToString();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value.Substring(0, Snap(value, characterLimit));
        if (value == _text) return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _caret = Snap(_text, _caret);
        _layoutDirty = true;
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>An index moved back off the middle of a surrogate pair.</summary>
    private static int Snap(string text, int index) =>
        index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1]) ? index - 1 : index;

    private void RestartBlink() => _blinkStart = Time.unscaledTime;

    private void Refresh()
    {
        if (placeholder is not null)
        {
            bool showPlaceholder = _text.Length == 0;
            if (placeholder.enabled != showPlaceholder) placeholder.enabled = showPlaceholder;
        }
        var label = _textComponent;
        if (label is null) return;
        var rect = label.gameObject.transform is RectTransform labelRect ? labelRect.rect : default;
        if (_layoutDirty || rect != _laidOutRect) Layout(label, rect);
        var caret = CaretImage(label);
        bool on = isFocused && ((Time.unscaledTime - _blinkStart) % caretBlinkRate) < caretBlinkRate * 0.5f;
        if (caret.enabled != on) caret.enabled = on;
        if (on)
        {
            var rt = caret.rectTransform;
            // Anchored at the label's pivot, the label's local origin, so the caret point is its position.
            var pivot = label.gameObject.transform is RectTransform lr ? lr.pivot : new Vector2(0.5f, 0.5f);
            rt.anchorMin = rt.anchorMax = pivot;
            rt.anchoredPosition = _caretPoint;
            rt.sizeDelta = new Vector2(caretWidth, _caretHeight);
            caret.color = caretColor;
        }
    }

    /// <summary>Works out the part of the text in view and where the caret stands in it.</summary>
    private void Layout(Text label, Rect rect)
    {
        _layoutDirty = false;
        _laidOutRect = rect;
        var m = GameLoop.Backend.TextMeasurer;
        int size = Math.Max(1, label.fontSize);
        var style = label.fontStyle;
        float lineHeight = m.Measure("A", size, style).Y;
        float step = lineHeight * label.lineSpacing;
        _caretHeight = lineHeight * 0.9f;

        int start, end;
        if (!multiLine)
        {
            // One line: a window over the text that keeps the caret in view.
            start = Math.Min(_shownStart, _caret);
            while (start < _caret && Width(start, _caret) > rect.width) start = NextIndex(start);
            end = _caret;
            while (end < _text.Length && Width(start, NextIndex(end)) <= rect.width) end = NextIndex(end);
            _shownStart = start;
            _shownText = _text.Substring(start, end - start);
            if (label.text != _shownText) label.text = _shownText;
            float x = AlignX(label.alignment, rect, Width(start, end)) + Width(start, _caret);
            _caretPoint = new Vector2(x, AlignY(label.alignment, rect, lineHeight, 1, step));
            return;
        }

        // Several lines: whole lines in view, scrolled so the caret's line shows.
        float wrapWidth = label.horizontalOverflow == HorizontalWrapMode.Wrap ? rect.width : float.MaxValue;
        TextLayout.LineStarts(_text, size, style, wrapWidth, m, _lineStarts);
        int caretLine = LineOf(_caret);
        int visible = Math.Max(1, (int)MathF.Floor((rect.height - lineHeight) / MathF.Max(step, 0.001f)) + 1);
        int first = Math.Clamp(_shownStart, 0, _lineStarts.Count - 1);
        if (caretLine < first) first = caretLine;
        if (caretLine >= first + visible) first = caretLine - visible + 1;
        _shownStart = first;
        start = _lineStarts[first];
        end = first + visible < _lineStarts.Count ? _lineStarts[first + visible] : _text.Length;
        _shownText = _text.Substring(start, end - start).TrimEnd('\n');
        if (label.text != _shownText) label.text = _shownText;
        int lineStart = _lineStarts[caretLine];
        int lineEnd = caretLine + 1 < _lineStarts.Count ? _lineStarts[caretLine + 1] : _text.Length;
        float lineWidth = Width(lineStart, TrimBreak(lineStart, lineEnd));
        float cx = AlignX(label.alignment, rect, lineWidth) + Width(lineStart, Math.Min(_caret, TrimBreak(lineStart, lineEnd)));
        int shownLines = Math.Min(visible, _lineStarts.Count - first);
        float top = AlignY(label.alignment, rect, lineHeight, shownLines, step) + (shownLines - 1) * step * 0.5f;
        _caretPoint = new Vector2(cx, top - (caretLine - first) * step);

        float Width(int from, int to) =>
            to <= from ? 0 : m.Measure(_text.Substring(from, to - from), size, style).X;
    }

    private int NextIndex(int i) => i + (char.IsHighSurrogate(_text[i]) && i + 1 < _text.Length ? 2 : 1);

    /// <summary>A line's end without its line break or the spaces it broke at.</summary>
    private int TrimBreak(int from, int to)
    {
        while (to > from && (_text[to - 1] == '\n' || _text[to - 1] == ' ') && to > _caret) to--;
        return to;
    }

    private int LineOf(int index)
    {
        int line = 0;
        for (int i = 1; i < _lineStarts.Count; i++)
        {
            if (_lineStarts[i] > index) break;
            line = i;
        }
        return line;
    }

    private static float AlignX(TextAnchor anchor, Rect rect, float width) => anchor switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => rect.center.X - width * 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.xMax - width,
        _ => rect.xMin,
    };

    /// <summary>The middle of the block of lines, as the label places it.</summary>
    private static float AlignY(TextAnchor anchor, Rect rect, float lineHeight, int lines, float step)
    {
        float height = lineHeight + (lines - 1) * step;
        return anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.yMax - height * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.yMin + height * 0.5f,
            _ => rect.center.Y,
        };
    }

    private Image CaretImage(Text label)
    {
        if (_caretImage is not null && !_caretImage.gameObject.IsDestroyed) return _caretImage;
        var go = GameObject.CreateUI("Caret", label.transform);
        _caretImage = go.AddComponent<Image>();
        _caretImage.raycastTarget = false;
        _caretImage.color = caretColor;
        _caretImage.enabled = false;
        return _caretImage;
    }
}
