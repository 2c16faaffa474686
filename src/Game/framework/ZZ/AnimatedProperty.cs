namespace ZZ;

/// <summary>What a curve of a <see cref="LegacyAnimationClip"/> drives on its target.</summary>
public enum AnimatedProperty
{
    AnchoredPositionX,
    AnchoredPositionY,
    ScaleX,
    ScaleY,
    /// <summary>A canvas group's opacity, else an <see cref="IAnimatedAlpha"/>, else a graphic's colour alpha.</summary>
    Alpha,
}
