using System.Numerics;

namespace Pibo.Engine;

/// <summary>
/// A shape the 2D step keeps bodies out of. On an object with a <see cref="Rigidbody2D"/> it moves with
/// that body; without one it is a fixed wall.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>The shape's centre relative to its object, in the object's local units.</summary>
    public Vector2 offset { get; set; }
    public PhysicsMaterial2D? sharedMaterial { get; set; }

    public Rigidbody2D? attachedRigidbody => GetComponent<Rigidbody2D>();

    internal PhysicsMaterial2D Material => sharedMaterial ?? PhysicsMaterial2D.Default;

    protected override void OnEnable() => Physics2D.Add(this);
    protected override void OnDisable() => Physics2D.Remove(this);
}

/// <summary>A circle; its radius scales with the object's larger scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius { get; set; } = 0.5f;
}

/// <summary>A chain of line segments through its points (local units), with an optional thickness.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0), new(0.5f, 0) };

    /// <summary>At least two points; repeat the first at the end to close a loop.</summary>
    public Vector2[] points
    {
        get => _points;
        set
        {
            if (value is null || value.Length < 2) throw new ArgumentException("An edge needs at least two points.");
            _points = (Vector2[])value.Clone();
            WorldPoints = new Vector2[_points.Length];
        }
    }

    /// <summary>Half the wall's thickness, in local units.</summary>
    public float edgeRadius { get; set; }

    internal Vector2[] WorldPoints = new Vector2[2];
}
