namespace Pibo.Engine;

/// <summary>What the pointer hit: the top-most tap target under it, or nothing.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    /// <summary>Index of the hit in the frame's tap targets; higher is nearer the top.</summary>
    public int index;

    public readonly bool isValid => gameObject is not null;

    public void Clear() => this = default;

    public override readonly string ToString() => gameObject?.name ?? "(nothing)";
}
