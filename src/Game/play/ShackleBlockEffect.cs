using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>The chain over a shackled block: it idles in a loop and bursts when the chain breaks.</summary>
public class ShackleBlockEffect : Behaviour, IBlockCover
{
    public enum AnimType { none = 0, idle = 1, explosive = 2 }

    internal SkeletonAnimation? _renderAnim;
    private AnimType _currentAnimType;
    private int _blockCount;

    public bool IsInited { get; private set; }
    public AnimType CurrentAnimType => _currentAnimType;

    public void Init(int blockCount)
    {
        _blockCount = blockCount;
        if (_renderAnim is not null)
        {
            _renderAnim.AnimationState.ClearTracks();
            _renderAnim.Skeleton.SetToSetupPose();
        }
        _currentAnimType = AnimType.idle;
        if (_renderAnim is not null) _renderAnim.AnimationState.SetAnimation(0, CoverRigs.ChainAnimation(blockCount, AnimType.idle), true);
        IsInited = true;
    }

    /// <summary>Bursts the chain; the cover's object goes when that has played. Before <see cref="Init"/> it does nothing.</summary>
    public void SelfDestroy()
    {
        if (!IsInited) return;
        if (_renderAnim is null)
        {
            Object.Destroy(gameObject);
            return;
        }
        _renderAnim.AnimationState.Complete += destroyOnComplete;
        _currentAnimType = AnimType.explosive;
        EffectRigs.PlayOnce(_renderAnim, CoverRigs.ChainAnimation(_blockCount, AnimType.explosive));
    }

    private void destroyOnComplete(TrackEntry _)
    {
        if (_renderAnim is not null) _renderAnim.AnimationState.Complete -= destroyOnComplete;
        if (Object.Alive(gameObject)) Object.Destroy(gameObject);
    }
}
