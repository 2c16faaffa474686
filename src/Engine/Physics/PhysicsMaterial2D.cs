namespace Pibo.Engine;

/// <summary>How a collider bounces and grips. Two touching colliders bounce by the larger bounciness and grip by the mean of their frictions.</summary>
public sealed class PhysicsMaterial2D
{
    public PhysicsMaterial2D(float bounciness = 0f, float friction = 0.4f)
    {
        this.bounciness = bounciness;
        this.friction = friction;
    }

    /// <summary>0 keeps none of the approach speed, 1 keeps all of it.</summary>
    public float bounciness { get; set; }
    /// <summary>Coulomb friction coefficient.</summary>
    public float friction { get; set; }

    internal static readonly PhysicsMaterial2D Default = new();
}
