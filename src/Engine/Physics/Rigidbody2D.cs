using System.Numerics;

namespace Pibo.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>
/// A body the 2D step moves: gravity, velocity and spin, pushed about by its object's collider touching
/// others. It works in world space: the step reads its object's position and rotation, moves it and writes
/// them back, so setting the position between steps teleports it.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private float _mass = 1f;

    public RigidbodyType2D bodyType { get; set; } = RigidbodyType2D.Dynamic;
    /// <summary>World units per second.</summary>
    public Vector2 velocity { get; set; }
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity { get; set; }
    public float mass { get => _mass; set => _mass = MathF.Max(value, 1e-4f); }
    /// <summary>Multiplies the world's gravity for this body.</summary>
    public float gravityScale { get; set; } = 1f;
    /// <summary>Share of the speed lost per second (linear drag).</summary>
    public float linearDamping { get; set; }
    /// <summary>Share of the spin lost per second.</summary>
    public float angularDamping { get; set; } = 0.05f;
    public bool freezeRotation { get; set; }
    /// <summary>While false the body neither moves nor touches anything.</summary>
    public bool simulated { get; set; } = true;

    // The step's working copy of the pose, read once per step and written back at its end.
    internal Vector2 StepPosition;
    internal float StepAngle;

    internal float InverseMass => bodyType == RigidbodyType2D.Dynamic ? 1f / _mass : 0f;

    protected override void OnEnable() => Physics2D.Add(this);
    protected override void OnDisable() => Physics2D.Remove(this);

    /// <summary>Adds an impulse-free change of speed in one go (world units per second).</summary>
    public void AddVelocity(Vector2 change) => velocity += change;
}
