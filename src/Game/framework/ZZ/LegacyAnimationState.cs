namespace ZZ;

/// <summary>
/// The playback of one clip on a <see cref="LegacyAnimation"/>. An enabled state is applied every frame at
/// its time; it moves on by itself only once started with <see cref="LegacyAnimation.Play"/>, so a caller
/// may also enable it and step its time by hand.
/// </summary>
public sealed class LegacyAnimationState
{
    internal LegacyAnimationState(LegacyAnimationClip clip) => this.clip = clip;

    public LegacyAnimationClip clip { get; }
    public string name => clip.name;
    public float length => clip.length;

    public float time { get; set; }

    public float normalizedTime
    {
        get => length > 0f ? time / length : 1f;
        set => time = value * length;
    }

    /// <summary>Clip seconds per real second.</summary>
    public float speed { get; set; } = 1f;
    public float weight { get; set; } = 1f;
    public bool enabled { get; set; }
    public WrapMode wrapMode { get; set; } = WrapMode.Once;

    /// <summary>Set by Play: the state advances on its own.</summary>
    internal bool Playing;
    /// <summary>The frame Play started it in; it first advances in the frame after.</summary>
    internal int PlayedFrame = -1;
}
