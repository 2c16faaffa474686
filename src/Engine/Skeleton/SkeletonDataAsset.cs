namespace Pibo.Engine.Skeletal;

/// <summary>A rig as a scene refers to it: built on first use from code, with the crossfade times of its animations.</summary>
public sealed class SkeletonDataAsset
{
    private readonly Func<SkeletonData>? _build;
    private SkeletonData? _data;
    private bool _failed;

    public SkeletonDataAsset(string name, Func<SkeletonData> build) { this.name = name; _build = build; }
    public SkeletonDataAsset(SkeletonData data) { name = data.Name; _data = data; }

    public string name { get; }
    /// <summary>The crossfade between any two animations with no mix of their own.</summary>
    public float defaultMix { get; set; }

    /// <summary>The rig, or null when building it failed; the failure is logged once unless <paramref name="quiet"/>.</summary>
    public SkeletonData? GetSkeletonData(bool quiet)
    {
        if (_data is not null || _failed) return _data;
        try { _data = _build!(); }
        catch (Exception e)
        {
            _failed = true;
            if (!quiet) Log.Exception(e, $"Skeleton data failed to build: '{name}'");
        }
        return _data;
    }

    public AnimationStateData? GetAnimationStateData()
    {
        var data = GetSkeletonData(false);
        return data is null ? null : new AnimationStateData(data) { DefaultMix = defaultMix };
    }

    public override string ToString() => name;
}
