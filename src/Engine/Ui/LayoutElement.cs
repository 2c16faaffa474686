namespace Pibo.Engine;

/// <summary>Overrides the sizes a layout group sees for its object; a negative value leaves that size alone.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>Leaves the object out of its parent's layout altogether.</summary>
    public bool ignoreLayout { get; set; }
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    /// <summary>Share of the leftover space the object takes, against its siblings' shares.</summary>
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
}
