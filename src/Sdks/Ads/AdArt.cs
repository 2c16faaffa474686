/*
 * Supplies the palette, sprites and interface pieces from which the sample advertisement is built.
 * Sprites are drawn as vector shapes on first request and then shared through one static cache,
 * keyed by shape, size and, where it varies, fill. The interface helpers build on each other: Box
 * places a rectangle, Label puts text in one, and PillButton combines both with a cached sprite.
 */
using System.Numerics;
using Pibo.Engine;

namespace Pibo.Sdks.Ads;

/// <summary>The stand-in's look: a sample advertisement in flat shapes, and the parts of its overlays.</summary>
internal static class AdArt
{
    public static readonly Color Backdrop = Color.Hex("1B2238");
    public static readonly Color Ink = Color.Hex("F4F1EA");
    public static readonly Color Muted = Color.Hex("9AA3BF");
    public static readonly Color Accent = Color.Hex("FFB238");
    public static readonly Color Bar = Color.Hex("3A4566");

    /// <summary>
    /// Lives as long as the process, and nothing removes entries, so a new size or fill adds a
    /// sprite for good.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Sprites = new();

    /// <summary>
    /// Shapes are placed as fractions of the size, and later ones cover earlier ones. The pale
    /// panel comes last and reaches 0.32 of the height, past the polygon's edge at 0.30, so the two
    /// overlap: 352 against 330 for a height of 1100.
    /// </summary>
    public static Sprite Card(float w, float h) => Cached("ads_card_" + w + "x" + h, () => new Sprite("ads_card", w, h, new VectorArt()
        .RoundedRect(new Rect(0, 0, w, h), 48, Color.Hex("2F7FD8"), gradientTop: Color.Hex("7FD0F2"))
        .Circle(new Vector2(w * 0.72f, h * 0.72f), w * 0.13f, Color.Hex("FFE07A"))
        .Polygon(Color.Hex("3E9E6A"), new Vector2(0, h * 0.38f), new Vector2(w * 0.35f, h * 0.62f), new Vector2(w * 0.62f, h * 0.40f), new Vector2(w, h * 0.55f), new Vector2(w, h * 0.30f), new Vector2(0, h * 0.30f))
        .RoundedRect(new Rect(0, 0, w, h * 0.32f), 48, Color.Hex("FFF6E8"))));

    /// <summary>
    /// A corner radius of half the height makes the ends semicircles. The fill's name is in the
    /// key, so pills of one size with differently named fills get separate sprites.
    /// </summary>
    public static Sprite Pill(float w, float h, Color fill) => Cached("ads_pill_" + w + "x" + h + fill.Name, () =>
        new Sprite("ads_pill", w, h, new VectorArt().RoundedRect(new Rect(0, 0, w, h), h / 2, fill)));

    public static Sprite Disc(float d, Color fill) => Cached("ads_disc_" + d + fill.Name, () =>
        new Sprite("ads_disc", d, d, new VectorArt().Circle(new Vector2(d / 2, d / 2), d / 2, fill)));

    /// <summary>
    /// Both anchors sit on one point, so the size is absolute and does not stretch with the parent.
    /// </summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchorMin = rect.anchorMax = anchor;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Anchored to the parent's centre. Text that does not fit shrinks to half the font size, but
    /// not below 10: 44 may go down to 22, 16 only to 10. Raycasts are off, so a tap on the text
    /// reaches what lies behind it.
    /// </summary>
    public static Text Label(Transform parent, string name, Vector2 position, Vector2 size, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Box(parent, name, new Vector2(0.5f, 0.5f), position, size).gameObject.AddComponent<Text>();
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = fontSize;
        label.resizeTextMinSize = Math.Max(10, fontSize / 2);
        return label;
    }

    /// <summary>
    /// The label is inset by 40 in width and 10 in height, with a font at 45% of the height: a 340
    /// by 100 button gets a 300 by 90 label at size 45.
    /// </summary>
    public static Button PillButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, Action onClick)
    {
        var rect = Box(parent, name, anchor, position, size);
        rect.gameObject.AddComponent<Image>().sprite = Pill(size.X, size.Y, Ink);
        var button = rect.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => onClick());
        Label(rect, "Label", Vector2.Zero, size - new Vector2(40, 10), (int)(size.Y * 0.45f), Backdrop).text = text;
        return button;
    }

    /// <summary>
    /// Runs make only when the key is missing, so a key must name everything that changes the
    /// drawing; otherwise the first sprite made would be returned for the others.
    /// </summary>
    private static Sprite Cached(string key, Func<Sprite> make)
    {
        if (!Sprites.TryGetValue(key, out var sprite)) Sprites[key] = sprite = make();
        return sprite;
    }
}
