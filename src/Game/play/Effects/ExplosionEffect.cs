using Pibo.Engine;
using Pibo.Engine.Skeletal;

namespace Gameplay;

/// <summary>A one-shot burst that removes itself when its skeleton's animation completes.</summary>
public sealed class ExplosionEffect : Behaviour
{
    protected override void Awake()
    {
        var skeleton = GetComponent<SkeletonAnimation>();
        if (skeleton is not null) skeleton.AnimationState.Complete += OnAnimationComplete;
    }

    private void OnAnimationComplete(TrackEntry entry) => Destroy(gameObject);
}
