namespace Pibo.Engine;

/// <summary>Something that cuts the drawing and the taps of its subtree to a rectangle.</summary>
public interface IClipper
{
    /// <summary>The canvas-space rectangle of the cut, or null for none.</summary>
    Rect? ClipRect { get; }
}
