using Pibo.Engine;
using Utils;

/// <summary>Puts the localised text of a key, and the language's font, on the text of its object.</summary>
public class LocalizeText : Behaviour
{
    /// <summary>The text key; empty leaves the text the scene gave.</summary>
    public string? KeyText { get; set; }
    public Typeface? fontDefault { get; set; }
    /// <summary>Used instead of <see cref="fontDefault"/> while the player's language is Russian.</summary>
    public Typeface? fontRussian { get; set; }

    protected override void Awake() => Refesh();

    /// <summary>Applies the font, then the text; a key with no text in any language keeps the text as it is.</summary>
    public void Refesh()
    {
        var text = GetComponent<Text>();
        if (text is null) return;
        if (TextHelper.CurrentLanguage() == SystemLanguage.Russian && fontRussian is not null) text.font = fontRussian;
        else if (fontDefault is not null) text.font = fontDefault;
        ChangeText(text);
    }

    private void ChangeText(Text text)
    {
        if (string.IsNullOrEmpty(KeyText)) return;
        var localized = TextHelper.GetTextByKey(KeyText);
        if (localized.Length > 0) text.text = localized;
    }
}
