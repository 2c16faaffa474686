using System.Numerics;
using Pibo.Engine;

namespace Utils;

/// <summary>On tall screens moves, enlarges and scales its element by the amounts set on it.</summary>
public class LayoutHelper : Behaviour
{
    public float PaddingX { get; set; }
    public float PaddingY { get; set; }
    public float AdditionRectX { get; set; }
    public float AdditionRectY { get; set; }
    public float AdditionScale { get; set; }

    private RectTransform? _rectTransform;
    private bool _paddingYApplied;

    /// <summary>True when the screen is at least <c>C.GameplayConfig.RatioSpecialResolution</c> times as tall as it is wide.</summary>
    public static bool IsSpecialResolution() => (float)Screen.height / Screen.width >= C.GameplayConfig.RatioSpecialResolution;

    public static bool IsIpad() => false;

    protected override void Awake()
    {
        _rectTransform = gameObject.rectTransform;
        _paddingYApplied = Adjust(_rectTransform, PaddingX, PaddingY, AdditionRectX, AdditionRectY, AdditionScale);
    }

    /// <summary>Takes the vertical padding back out; only once, and only where it was put in.</summary>
    public void disablePaddingY() => _paddingYApplied = RemovePaddingY(_rectTransform, PaddingY, _paddingYApplied);

    /// <summary>Applies the amounts on a special resolution; true when it did.</summary>
    internal static bool Adjust(RectTransform? rect, float paddingX, float paddingY, float addX, float addY, float addScale)
    {
        if (rect is null || !IsSpecialResolution()) return false;
        rect.anchoredPosition += new Vector2(paddingX, paddingY);
        rect.sizeDelta += new Vector2(addX, addY);
        rect.localScale += new Vector2(addScale, addScale);
        return true;
    }

    internal static bool RemovePaddingY(RectTransform? rect, float paddingY, bool applied)
    {
        if (rect is null || !applied) return applied;
        rect.anchoredPosition -= new Vector2(0, paddingY);
        return false;
    }
}
