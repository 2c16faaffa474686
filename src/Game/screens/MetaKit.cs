using System.Numerics;
using Pibo.Engine;
using Utils;
using Color = Pibo.Engine.Color;

namespace Scenes;

/// <summary>
/// The building blocks the home and meta screens are laid out with: centred boxes, labels, pictures and
/// pill or round buttons of the widget kit. Positions are from the parent's centre, y up.
/// </summary>
internal static class MetaKit
{
    public static RectTransform Box(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>A centred one-line label; a long text shrinks to fit instead of wrapping.</summary>
    public static Text Label(Transform parent, string name, Vector2 at, Vector2 size, int fontSize, Color colour, bool bold = false)
    {
        var label = Box(parent, name, at, size).gameObject.AddComponent<Text>();
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = colour;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.raycastTarget = false;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = Math.Max(12, fontSize / 2);
        label.resizeTextMaxSize = fontSize;
        return label;
    }

    /// <summary>A label the controller writes through the widget kit.</summary>
    public static XText XLabel(Transform parent, string name, Vector2 at, Vector2 size, int fontSize, Color colour, bool bold = false)
    {
        var label = Label(parent, name, at, size, fontSize, colour, bold);
        return label.gameObject.AddComponent(new XText { Text = label });
    }

    /// <summary>A label that shows the text of a key in the player's language, again at each refresh.</summary>
    public static Text Keyed(Text label, string key)
    {
        label.gameObject.AddComponent(new LocalizeText { KeyText = key });
        label.text = TextHelper.GetTextByKey(key);
        return label;
    }

    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 at)
    {
        var image = Box(parent, name, at, sprite.size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A button of the widget kit on a picture; its look greys out while it is disabled.</summary>
    public static XButton Button(Transform parent, string name, Sprite sprite, Vector2 at, Sprite? disabled = null)
    {
        var image = Picture(parent, name, sprite, at);
        image.raycastTarget = true;
        var button = image.gameObject.AddComponent<Button>();
        return image.gameObject.AddComponent(new XButton
        {
            OptButton = button, OptImage = image,
            OptSpriteNormal = disabled is null ? null : sprite, OptSpriteDisable = disabled,
        });
    }

    /// <summary>A pill button with a white label; a null key leaves the label to the controller.</summary>
    public static XButton Pill(Transform parent, string name, Vector2 at, Vector2 size, Color fill, string? key, int fontSize = 48)
    {
        var button = Button(parent, name, MetaArt.Pill(size, fill), at, MetaArt.Pill(size, MetaArt.Grey));
        var label = Label(button.transform, "Label", new Vector2(0, 4), new Vector2(size.X - 40, Math.Min(size.Y - 12, fontSize * 1.5f)), fontSize, Color.white, bold: true);
        button.OptText = label;
        if (key is not null) Keyed(label, key);
        return button;
    }
}

/// <summary>The frame of a view of the meta screens: the popups' dimmed backdrop and scale-in, with a panel of the view's size.</summary>
internal static class MetaView
{
    public static void Register<T>(string sceneName, Vector2 panelSize, Action<T, RectTransform> layout) where T : ZZ.Controller, new() =>
        Scenes.Popups.PopupLayout.Register<T>(sceneName, (controller, panel) =>
        {
            panel.sizeDelta = panelSize;
            panel.GetComponent<Image>()!.sprite = MetaArt.Panel(panelSize);
            layout(controller, panel);
        });

    /// <summary>The title ribbon across the panel's top.</summary>
    public static Text Title(RectTransform panel, string key, float width = 760)
    {
        var ribbon = MetaKit.Picture(panel, "TitleRibbon", MetaArt.Ribbon(width), new Vector2(0, panel.sizeDelta.Y / 2 - 10));
        return MetaKit.Keyed(MetaKit.Label(ribbon.transform, "Title", new Vector2(0, 8), new Vector2(width - 160, 80), 56, Color.white, bold: true), key);
    }

    /// <summary>The round close cross at the panel's top right.</summary>
    public static XButton Close(RectTransform panel, string name = "CloseBtn") =>
        MetaKit.Button(panel, name, MetaArt.CloseCross(), panel.sizeDelta / 2 - new Vector2(40, 40));
}
