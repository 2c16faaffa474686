namespace Pibo.Engine.Tweening;

/// <summary>How a looping tween begins each new loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start.</summary>
    Restart,
    /// <summary>Plays back the way it came, every other loop.</summary>
    Yoyo,
    /// <summary>Carries on from where the last loop ended.</summary>
    Incremental,
}
