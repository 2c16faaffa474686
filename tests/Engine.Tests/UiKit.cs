using System.Numerics;
using Pibo.Engine;

namespace Pibo.Engine.Tests;

/// <summary>Builds small UI trees for tests, with rects given in canvas coordinates (y up, origin bottom-left).</summary>
internal static class UiKit
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        go.rectTransform!.Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A UI object whose rect, for a parent that starts at the canvas origin, is the given canvas rect.</summary>
    public static RectTransform Rect(string name, Component parent, float x, float y, float width, float height)
    {
        var rt = GameObject.CreateUI(name, parent.transform).rectTransform!;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    public static Image Image(string name, Component parent, float x, float y, float width, float height) =>
        Rect(name, parent, x, y, width, height).gameObject.AddComponent<Image>();

    public static Button Button(string name, Component parent, float x, float y, float width, float height)
    {
        var image = Image(name, parent, x, y, width, height);
        var button = image.gameObject.AddComponent<Button>();
        button.colors = button.colors with { fadeDuration = 0 };
        return button;
    }

    /// <summary>Counts the clicks of a button.</summary>
    public static Func<int> CountClicks(Button button)
    {
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        return () => clicks;
    }
}
