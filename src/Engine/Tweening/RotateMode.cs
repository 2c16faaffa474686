namespace Pibo.Engine.Tweening;

/// <summary>How a rotation tween reads its end angle.</summary>
public enum RotateMode
{
    /// <summary>The end angle is reached the shortest way, never turning more than 180°.</summary>
    Fast,
    /// <summary>Turns exactly from the current angle to the end angle, past 360° if needed.</summary>
    FastBeyond360,
    /// <summary>The end angle is added to the current one.</summary>
    WorldAxisAdd,
    /// <summary>The end angle is added to the current local one.</summary>
    LocalAxisAdd,
}
