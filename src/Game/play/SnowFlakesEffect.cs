using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>A one-shot snowflake burst over a block, as it turns to ice or as a bomb destroys it; it calls back, then goes.</summary>
public class SnowFlakesEffect : Behaviour, IBlockCover
{
    public enum AnimType { none = 0, snowflakes_Freeze = 1, snowflakes_DestroyBlock = 2 }

    internal SkeletonAnimation? _renderAnim;
    private string? _currentAnimName;
    private int _blockCount;
    private Action? onAnimCompleted;

    public string? CurrentAnimName => _currentAnimName;

    /// <summary>Plays the burst once; <see cref="AnimType.none"/> plays nothing and leaves the object to its block.</summary>
    public void Init(int blockCount, AnimType animType, Action? onCompleted)
    {
        _blockCount = blockCount;
        onAnimCompleted = onCompleted;
        if (_renderAnim is null) return;
        _renderAnim.AnimationState.ClearTracks();
        _renderAnim.Skeleton.SetToSetupPose();
        _currentAnimName = animType switch
        {
            AnimType.snowflakes_Freeze => CoverRigs.FreezeFlakesAnimation(_blockCount),
            AnimType.snowflakes_DestroyBlock => CoverRigs.DestroyFlakesAnimation(_blockCount),
            _ => null,
        };
        if (_currentAnimName is null) return;
        _renderAnim.AnimationState.Complete += onComplete;
        EffectRigs.PlayOnce(_renderAnim, _currentAnimName);
    }

    private void onComplete(TrackEntry _)
    {
        if (_renderAnim is not null) _renderAnim.AnimationState.Complete -= onComplete;
        var callback = onAnimCompleted;
        onAnimCompleted = null;
        try { callback?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "SnowFlakesEffect: completion failed"); }
        if (Object.Alive(gameObject)) Object.Destroy(gameObject);
    }
}
