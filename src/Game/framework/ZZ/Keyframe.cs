namespace ZZ;

/// <summary>A value at a time of a clip; values between keys are linear.</summary>
public readonly record struct Keyframe(float Time, float Value);
