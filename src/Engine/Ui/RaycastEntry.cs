namespace Pibo.Engine;

/// <summary>A tap target found while drawing, with what lay above it in the tree.</summary>
public struct RaycastEntry
{
    public Graphic Graphic;
    public Rect? Clip;
    /// <summary>False when a canvas group above switched off interaction; such a hit stops the tap without a receiver.</summary>
    public bool Interactable;
}
