using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>The ice layer over a block: it forms, rests on its last frame, and breaks away when the ice is cleared.</summary>
public class IceBlockEffect : Behaviour, IBlockCover
{
    public enum AnimType { none = 0, start = 1, idle = 2, end = 3 }

    internal SkeletonAnimation? _renderAnim;
    private AnimType _currentAnimType;
    private int _blockCount;
    private bool _idleStepSubscribed;

    public bool IsInited { get; private set; }
    public AnimType CurrentAnimType => _currentAnimType;

    public void Init(int blockCount)
    {
        _blockCount = blockCount;
        if (_renderAnim is not null)
        {
            var state = _renderAnim.AnimationState;
            state.ClearTracks();
            _renderAnim.Skeleton.SetToSetupPose();
            if (!_idleStepSubscribed)
            {
                state.Complete += idleStep;
                _idleStepSubscribed = true;
            }
        }
        SetAnim(AnimType.start);
        IsInited = true;
    }

    /// <summary>Breaks the ice away; the cover's object goes when that has played. Before <see cref="Init"/> it does nothing.</summary>
    public void SelfDestroy()
    {
        if (!IsInited) return;
        if (_renderAnim is null)
        {
            Object.Destroy(gameObject);
            return;
        }
        _renderAnim.AnimationState.Complete += destroyOnComplete;
        SetAnim(AnimType.end);
    }

    // Still subscribed when the break comes during the forming: it then runs first and the cover goes right after.
    private void idleStep(TrackEntry _)
    {
        if (_renderAnim is not null) _renderAnim.AnimationState.Complete -= idleStep;
        _idleStepSubscribed = false;
        SetAnim(AnimType.idle);
    }

    private void destroyOnComplete(TrackEntry _)
    {
        if (_renderAnim is not null) _renderAnim.AnimationState.Complete -= destroyOnComplete;
        if (Object.Alive(gameObject)) Object.Destroy(gameObject);
    }

    private void SetAnim(AnimType type)
    {
        _currentAnimType = type;
        EffectRigs.PlayOnce(_renderAnim, CoverRigs.IceAnimation(_blockCount, type));
    }
}
