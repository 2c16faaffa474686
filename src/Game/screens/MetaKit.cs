using System.Numerics;
using Pibo.Engine;
using Scenes.Popups;
using Color = Pibo.Engine.Color;

namespace Scenes;

/// <summary>
/// What the home and meta screens add to the popups' parts: empty boxes, labels that shrink a long text to
/// fit, buttons on a picture, and the frame of a view with its title ribbon and close cross.
/// Positions are from the parent's centre, y up.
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

    /// <summary>A centred label the controller writes through the widget kit; a long text shrinks instead of wrapping.</summary>
    public static XText XLabel(Transform parent, string name, Vector2 at, Vector2 size, int fontSize, Color colour, bool bold = false)
    {
        var label = Fit(Label(parent, name, at, size, fontSize, colour, bold));
        return label.gameObject.AddComponent(new XText { Text = label });
    }

    public static Text Label(Transform parent, string name, Vector2 at, Vector2 size, int fontSize, Color? colour = null, bool bold = false) =>
        PopupLayout.Text((RectTransform)parent, name, at, size, fontSize, colour, bold);

    /// <summary>A short label (a day, a score) on one line, shrinking to its box's width instead of wrapping.</summary>
    public static XText OneLine(XText label)
    {
        if (label.Text is { } text) text.horizontalOverflow = HorizontalWrapMode.Overflow;
        return label;
    }

    public static Text Fit(Text label)
    {
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = Math.Max(12, label.fontSize / 2);
        label.resizeTextMaxSize = label.fontSize;
        return label;
    }

    /// <summary>A picture at its sprite's size, or at the given one.</summary>
    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 at, Vector2? size = null)
    {
        var rect = PopupLayout.Picture((RectTransform)parent, name, sprite, at);
        if (size is { } s) rect.sizeDelta = s;
        return rect.GetComponent<Image>()!;
    }

    /// <summary>A button of the widget kit on a picture.</summary>
    public static XButton Button(Transform parent, string name, Sprite sprite, Vector2 at, Vector2? size = null)
    {
        var image = Picture(parent, name, sprite, at, size);
        image.raycastTarget = true;
        return image.gameObject.AddComponent(new XButton { OptButton = image.gameObject.AddComponent<Button>(), OptImage = image });
    }

    /// <summary>A pill button with a white label showing the text of the key.</summary>
    public static XButton Pill(Transform parent, string name, Vector2 at, Vector2 size, Color fill, string key, int fontSize = 48)
    {
        var button = PopupLayout.PillButton((RectTransform)parent, name, at, size, fill, fontSize);
        PopupLayout.Keyed(button.OptText!, key);
        return button;
    }

    /// <summary>The frame of a meta view: the popups' backdrop and panel of this size, the title ribbon and the close cross.</summary>
    public static void RegisterView<T>(string sceneName, Vector2 panelSize, string titleKey, string closeName, Action<T, RectTransform, XButton> layout)
        where T : ZZ.Controller, new() =>
        PopupLayout.Register<T>(sceneName, panelSize, (controller, panel) =>
        {
            PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), titleKey);
            layout(controller, panel, PopupLayout.CloseButton(panel, closeName));
        });
}
