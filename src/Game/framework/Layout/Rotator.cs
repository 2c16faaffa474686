using Pibo.Engine;

namespace Utils;

/// <summary>Spins its object in game time, so it stands still while the game is paused.</summary>
public class Rotator : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 1f;

    protected override void Update() => transform.localRotation += Speed * Time.deltaTime;
}
