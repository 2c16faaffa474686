namespace Pibo.Engine;

/// <summary>Cuts the drawing and the taps of its subtree to its own rect in canvas space.</summary>
public sealed class RectMask2D : Behaviour, IClipper
{
    public Rect? ClipRect => gameObject.transform is RectTransform rt ? rt.WorldRect() : null;
}
