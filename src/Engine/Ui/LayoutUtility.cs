namespace Pibo.Engine;

/// <summary>The min, preferred and flexible sizes of an object along an axis (0 across, 1 up), as layout sees them.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var e = Element(rt);
        float min = e is null ? -1 : axis == 0 ? e.minWidth : e.minHeight;
        return Math.Max(0, min);
    }

    /// <summary>A layout element's preferred size when it sets one, else the largest a text, image or group asks for.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var e = Element(rt);
        float own = e is null ? -1 : axis == 0 ? e.preferredWidth : e.preferredHeight;
        if (own < 0)
        {
            own = 0;
            var components = rt.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutElement le || components[i] is Behaviour { isActiveAndEnabled: false }) continue;
                own = Math.Max(own, axis == 0 ? le.preferredWidth : le.preferredHeight);
            }
        }
        return Math.Max(own, GetMinSize(rt, axis));
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var e = Element(rt);
        float flex = e is null ? -1 : axis == 0 ? e.flexibleWidth : e.flexibleHeight;
        return Math.Max(0, flex);
    }

    public static bool IgnoresLayout(RectTransform rt) => Element(rt)?.ignoreLayout ?? false;

    private static LayoutElement? Element(RectTransform rt) =>
        rt.gameObject.GetComponent<LayoutElement>() is { isActiveAndEnabled: true } e ? e : null;
}
