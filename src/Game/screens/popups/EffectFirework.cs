using System.Collections;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Utils;

namespace Scenes.Popups;

/// <summary>
/// One firework of the game-over popup: after its delay it bursts, and at every burst's end it moves to a
/// random place and bursts again, until stopped.
/// </summary>
public sealed class EffectFirework : Behaviour
{
    /// <summary>Where a new burst may land, relative to the firework's parent: x in [-447, 447), y in [-50, 850).</summary>
    public const int MinX = -447, MaxX = 447, MinY = -50, MaxY = 850;

    public float TimeDelay;
    public SkeletonAnimation? skeletonFirework;

    private bool _subscribed;

    /// <summary>How many bursts have started since the last play, for tests.</summary>
    public int Bursts { get; private set; }

    public void Play()
    {
        gameObject.SetActive(true);
        Bursts = 0;
        if (skeletonFirework is null) return;
        if (!_subscribed)
        {
            skeletonFirework.AnimationState.Complete += onComplete;
            _subscribed = true;
        }
        StartCoroutine(burstAfterDelay());
    }

    public void Stop()
    {
        StopAllCoroutines();
        if (skeletonFirework is not null)
        {
            if (_subscribed) skeletonFirework.AnimationState.Complete -= onComplete;
            _subscribed = false;
            skeletonFirework.AnimationState.ClearTracks();
            skeletonFirework.Skeleton.SetToSetupPose();
        }
        gameObject.SetActive(false);
    }

    private IEnumerator burstAfterDelay()
    {
        if (TimeDelay > 0) yield return new WaitForSecondsRealtime(TimeDelay);
        burst();
    }

    private void onComplete(TrackEntry entry)
    {
        if (skeletonFirework is null) return;
        skeletonFirework.transform.localPosition = new Vector2(XRandom.Range(MinX, MaxX), XRandom.Range(MinY, MaxY));
        burst();
    }

    private void burst()
    {
        Bursts++;
        skeletonFirework?.AnimationState.SetAnimation(0, PopupRigs.FireworkAnimation, false);
    }
}
