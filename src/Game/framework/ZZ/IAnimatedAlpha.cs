namespace ZZ;

/// <summary>A component whose opacity an animation clip can drive.</summary>
public interface IAnimatedAlpha
{
    float alpha { get; set; }
}
