using Pibo.Engine;

namespace Gameplay;

/// <summary>
/// Waits measured from the start of an effect, not from the frame the previous wait ended in, so a chain
/// of steps lands on its nominal times instead of drifting a frame later at every step.
/// </summary>
public static class EffectClock
{
    /// <summary>Waits until <paramref name="at"/> seconds of game time after <paramref name="start"/>.</summary>
    public static WaitForSeconds Until(double start, float at) =>
        new((float)Math.Max(0, start + at - Time.TimeAsDouble));
}
