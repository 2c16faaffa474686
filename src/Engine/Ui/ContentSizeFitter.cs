namespace Pibo.Engine;

/// <summary>Sizes its own rect to what its content prefers, along each axis it is told to fit.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }

    protected override void LateUpdate()
    {
        // A layout group on the same object fits first, then places its children in the new size.
        if (GetComponent<LayoutGroup>() is { isActiveAndEnabled: true }) return;
        Fit();
    }

    /// <summary>Width first: a wrapped text's preferred height depends on its width.</summary>
    public void Fit()
    {
        if (gameObject.transform is not RectTransform rt) return;
        FitAxis(rt, 0, horizontalFit);
        FitAxis(rt, 1, verticalFit);
    }

    private static void FitAxis(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0, size);
    }
}
