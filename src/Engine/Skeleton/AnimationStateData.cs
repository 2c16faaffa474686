namespace Pibo.Engine.Skeletal;

/// <summary>The crossfade times between a rig's animations: one default and any number of pairs.</summary>
public sealed class AnimationStateData
{
    private readonly Dictionary<(Animation From, Animation To), float> _mixes = new();

    public AnimationStateData(SkeletonData skeletonData) { SkeletonData = skeletonData; }

    public SkeletonData SkeletonData { get; }
    public float DefaultMix { get; set; }

    /// <summary>Sets the crossfade from one named animation to another; unknown names throw, like the rig builder.</summary>
    public void SetMix(string from, string to, float duration) =>
        _mixes[(Find(from), Find(to))] = Math.Max(0, duration);

    public float GetMix(Animation? from, Animation to) =>
        from is not null && _mixes.TryGetValue((from, to), out var mix) ? mix : DefaultMix;

    private Animation Find(string name) =>
        SkeletonData.FindAnimation(name) ?? throw new ArgumentException($"Animation not found: {name}");
}
