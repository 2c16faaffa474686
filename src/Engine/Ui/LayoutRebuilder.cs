namespace Pibo.Engine;

/// <summary>Lays a subtree out now rather than at the end of the frame, for code that reads sizes right after building.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (root.gameObject.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } group) group.ApplyLayout();
        else if (root.gameObject.GetComponent<ContentSizeFitter>() is { isActiveAndEnabled: true } fitter) fitter.Fit();
    }
}
