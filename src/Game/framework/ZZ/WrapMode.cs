namespace ZZ;

/// <summary>What a playing clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Stops at the end and rewinds to the start.</summary>
    Once,
    /// <summary>Starts again from the beginning.</summary>
    Loop,
    /// <summary>Keeps playing at its last frame.</summary>
    ClampForever,
}
