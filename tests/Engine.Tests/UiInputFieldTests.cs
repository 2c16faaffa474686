/*
 * Drives InputField through the simulated taps, keys and typing of a HeadlessEngine, then checks
 * its text, caret, focus and events. Field builds the box, label and placeholder that each test
 * needs, and a tap must give the field focus before typing reaches it. Caret positions are exact
 * because the headless measurer gives letters a fixed width.
 */
using System.Numerics;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class UiInputFieldTests
{
    /// <summary>A field with its label and placeholder; the headless measurer makes a Latin letter 0.55 em wide.</summary>
    private static InputField Field(Canvas canvas, string name, float y, float width = 400, bool multiLine = false, int limit = 0)
    {
        var box = UiKit.Image(name, canvas, 100, y, width, multiLine ? 200 : 80);
        var field = box.gameObject.AddComponent<InputField>();
        var label = UiKit.Rect(name + "Text", box, 0, 0, width, multiLine ? 200 : 80).gameObject.AddComponent<Text>();
        label.fontSize = 20;
        label.alignment = multiLine ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft;
        // Only the long field wraps. A one-line field lets its text run on, so a long line has to
        // scroll instead.
        label.horizontalOverflow = multiLine ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        var hint = UiKit.Rect(name + "Hint", box, 0, 0, width, 80).gameObject.AddComponent<Text>();
        hint.text = "type here";
        field.textComponent = label;
        field.placeholder = hint;
        field.lineType = multiLine ? InputField.LineType.MultiLineNewline : InputField.LineType.SingleLine;
        field.characterLimit = limit;
        return field;
    }

    [Fact]
    public void A_tap_focuses_typing_of_any_script_edits_at_the_caret_and_a_press_elsewhere_ends_the_edit()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var field = Field(canvas, "Email", 500);
        var changes = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);
        engine.Frames();
        Assert.True(field.placeholder!.enabled);

        // Nothing has focus yet, so this typing must be dropped and not kept for the field tapped
        // next.
        engine.Type("ignored before focus");
        Assert.Equal("", field.text);

        engine.TapOn("Email");
        Assert.True(field.isFocused);
        engine.Type("Привет 你好 😺");
        Assert.Equal("Привет 你好 😺", field.text);
        Assert.False(field.placeholder.enabled);

        // Backspace takes a whole surrogate pair; the caret moves by whole characters too.
        engine.KeyPress(KeyCode.Backspace);
        Assert.Equal("Привет 你好 ", field.text);
        // Two steps left from the end pass the space and 好, so the caret stands between 你 and 好,
        // where the exclamation mark goes in.
        engine.KeyPress(KeyCode.LeftArrow);
        engine.KeyPress(KeyCode.LeftArrow);
        engine.Type("!");
        Assert.Equal("Привет 你!好 ", field.text);
        engine.KeyPress(KeyCode.Home);
        engine.KeyPress(KeyCode.Delete);
        Assert.Equal("ривет 你!好 ", field.text);

        // Lies outside the field, which covers x 100 to 500 and y 500 to 580. The press must
        // report the end of the edit exactly once, with the final text.
        engine.Tap(new Vector2(900, 1500));
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "ривет 你!好 " }, ended);
        engine.Type("x");
        Assert.Equal("ривет 你!好 ", field.text);
        Assert.Equal("ривет 你!好 ", changes[^1]);
    }

    /// <summary>
    /// A one-line field turns a line break or tab into one space, counting \r\n as a single break,
    /// and drops the bell character. A long field keeps breaks as \n, even from a lone \r, but
    /// still turns tabs into spaces. The limit counts UTF-16 units: with 3, "ab" leaves room for
    /// one, the emoji needs two, so it is left out whole and the "c" after it is not taken either.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "line one\r\nline\ttwo\u0007", "line one line two")]
    [InlineData(true, 0, "line one\r\nline\ttwo\rthree", "line one\nline two\nthree")]
    [InlineData(false, 6, "abcdefgh", "abcdef")]
    [InlineData(false, 3, "ab😺c", "ab")]
    public void Ctrl_V_pastes_the_clipboard_as_the_field_can_hold_it(bool multiLine, int limit, string clipboard, string expected)
    {
        using var engine = new HeadlessEngine();
        var field = Field(UiKit.Canvas(), "Content", 500, multiLine: multiLine, limit: limit);
        Clipboard.text = clipboard;
        engine.TapOn("Content");
        engine.KeyPress(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal(expected, field.text);
        // The caret ends after the pasted text, counted in the same UTF-16 units as string.Length.
        Assert.Equal(expected.Length, field.caretPosition);
    }

    [Fact]
    public void Return_adds_a_line_in_a_long_field_and_ends_a_one_line_field()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var one = Field(canvas, "One", 1200);
        var many = Field(canvas, "Many", 500, multiLine: true);

        engine.TapOn("Many");
        engine.Type("first");
        engine.KeyPress(KeyCode.Return);
        engine.Type("second");
        Assert.Equal("first\nsecond", many.text);
        Assert.True(many.isFocused);
        // Lines are 20 × 1.2 high: the first line's middle is 12 below the top, the second one 24 lower.
        var secondLineY = many.caretLocalPosition.Y;
        // Home goes to the start of the whole text, not of the second line, so the caret's Y rises
        // from 164 to 188.
        engine.KeyPress(KeyCode.Home);
        Assert.Equal(200 - 12, many.caretLocalPosition.Y, 3);
        Assert.Equal(secondLineY + 24, many.caretLocalPosition.Y, 3);

        engine.TapOn("One");
        Assert.False(many.isFocused);
        engine.Type("done");
        // Here Return ends the edit and leaves no line break in the text.
        engine.KeyPress(KeyCode.Return);
        Assert.False(one.isFocused);
        Assert.Equal("done", one.text);
    }

    [Fact]
    public void The_caret_follows_the_text_and_a_long_line_scrolls_to_keep_it_in_view()
    {
        using var engine = new HeadlessEngine();
        var field = Field(UiKit.Canvas(), "Email", 500, width: 110); // ten letters of 11 units fit
        engine.TapOn("Email");
        engine.Type("abc");
        // The caret is an Image on a child of the label named "Caret", looked up once the field
        // has focus.
        var caretImage = field.textComponent!.transform.Find("Caret")!.gameObject.GetComponent<Image>()!;
        Assert.True(caretImage.enabled);
        // Three letters of 11 units put the caret at 33.
        Assert.Equal(33, field.caretLocalPosition.X, 3);

        // Makes 16 letters, 176 units in a field 110 wide. shownText then holds only the part in
        // view, while caretPosition still counts from the start of the full text, and the caret
        // stands at the right edge.
        engine.Type("defghijklmnop");
        Assert.Equal("defghijklmnop".Length + 3, field.caretPosition);
        Assert.EndsWith("p", field.shownText);
        Assert.True(field.shownText.Length <= 10);
        Assert.Equal(110, field.caretLocalPosition.X, 3);

        engine.KeyPress(KeyCode.Home);
        Assert.StartsWith("abc", field.shownText);
        Assert.Equal(0, field.caretLocalPosition.X, 3);

        // The caret blinks on real time: off for half of each blink.
        bool seenOff = false;
        // Stops at the first frame with the caret off; the bound of 70 makes a caret that never
        // blinks fail the test instead of looping forever.
        for (int i = 0; i < 70 && !seenOff; i++) { engine.Frames(); seenOff = !caretImage.enabled; }
        Assert.True(seenOff);
    }

    [Fact]
    public void A_disabled_or_hidden_field_takes_no_typing()
    {
        using var engine = new HeadlessEngine();
        var field = Field(UiKit.Canvas(), "Email", 500);
        engine.TapOn("Email");
        // Switched off while it has focus: the field must lose that focus as well as refuse the
        // letter.
        field.interactable = false;
        engine.Type("a");
        Assert.False(field.isFocused);
        Assert.Equal("", field.text);

        field.interactable = true;
        // Focus was lost above, so the field is tapped again to be hidden in the middle of an
        // edit.
        engine.TapOn("Email");
        field.gameObject.SetActive(false);
        engine.Type("b");
        // Checks the static reference, since a hidden field left there would still count as the
        // one being edited.
        Assert.Null(InputField.focused);
        Assert.Equal("", field.text);
    }
}
