/*
 * Creates UI objects under a given parent for code-built screens. Rect makes and places the
 * object, and Picture, Label and Button add their components to it. TextButton combines Button
 * with Label, so a change to Rect or Label reaches it too.
 */
using System.Numerics;
using Pibo.Engine;
using Color = Pibo.Engine.Color;

namespace Scenes;

/// <summary>The few building blocks the meta screens are laid out with: placed rects, pictures, labels and buttons.</summary>
internal static class ScreenKit
{
    public static readonly Color Ink = Color.Hex("3B2A20");

    /// <summary>
    /// Anchors and pivot are left as CreateUI sets them, and the position is an offset from those
    /// anchors.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        return rect;
    }

    public static Image Picture(string name, Transform parent, Vector2 at, Sprite? sprite, Vector2? size = null)
    {
        // An explicit size wins, then the sprite's own size; without either the picture is 100 by
        // 100.
        var rect = Rect(name, parent, at, size ?? sprite?.size ?? new Vector2(100, 100));
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        // Decoration must not catch taps meant for a button behind it.
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 at, Vector2 size, int fontSize, Color? colour = null,
        bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var text = Rect(name, parent, at, size).gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.alignment = align;
        text.color = colour ?? Ink;
        text.raycastTarget = false;
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = fontSize;
        // Text may shrink to half its size but not below 10: 56 gives 28, while 16 gives 10 rather
        // than 8.
        text.resizeTextMinSize = Math.Max(10, fontSize / 2);
        return text;
    }

    /// <summary>A tappable picture; the widget plays the press sound and reports taps.</summary>
    public static XButton Button(string name, Transform parent, Vector2 at, Sprite sprite, Vector2? size = null)
    {
        var rect = Rect(name, parent, at, size ?? sprite.size);
        // Unlike in Picture, raycastTarget is not switched off here, because this image has to
        // receive the taps.
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        var button = rect.gameObject.AddComponent<Button>();
        return rect.gameObject.AddComponent(new XButton { OptButton = button, OptImage = image });
    }

    /// <summary>A button with a label over its picture; the label is the widget's text.</summary>
    public static XButton TextButton(string name, Transform parent, Vector2 at, Sprite sprite, int fontSize, Vector2? size = null)
    {
        var button = Button(name, parent, at, sprite, size);
        var rect = (RectTransform)button.transform;
        // The label is 40 narrower and 20 lower than the button, so a 300 by 120 button gets a 260
        // by 100 text area. Label turns its raycasts off, which lets taps through to the button.
        var label = Label("Label", rect, new Vector2(0, 4), rect.sizeDelta - new Vector2(40, 20), fontSize, Color.white, bold: true);
        button.OptText = label;
        return button;
    }
}
