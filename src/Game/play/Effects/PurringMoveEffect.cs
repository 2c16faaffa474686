using System.Collections;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Utils;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>One purring butterfly: it waits its delay, flaps along a curve to its block, facing where it goes, and is gone on arrival.</summary>
public sealed class PurringMoveEffect : Behaviour
{
    public BezierJump? BezierJump;
    public SkeletonAnimation? ButterflyAnim;
    private Vector3 _from, _target, _control;
    private float _speed;
    private bool _isMove;

    public bool IsMoving => _isMove;

    /// <summary>Prepares the butterfly at <paramref name="from"/> and starts its flight after the delay; the speed is in world units per second.</summary>
    public void JumpToTarget(float speed, Vector2 from, Vector2 target, float delay, string animName)
    {
        transform.position = from;
        _speed = speed;
        _from = new Vector3(from, 0);
        _target = new Vector3(target, 0);
        _control = Control(from, target);
        float scale = XRandom.Range(0.5f, 1f);
        if (ButterflyAnim is not null)
        {
            ButterflyAnim.transform.localScale = new Vector2(scale);
            ButterflyAnim.AnimationState.ClearTracks();
            ButterflyAnim.AnimationState.SetAnimation(0, animName, true);
            ButterflyAnim.gameObject.SetActive(false);
        }
        BezierJump?.Init(speed * EffectSpace.LayoutUnitsPerWorldUnit);
        StartCoroutine(Fly(delay));
    }

    public float GetMovingTime() => FlightTime(_speed, _from, _target, _control);

    /// <summary>The flight's time between two points at a speed in world units per second, as the curve mover counts it.</summary>
    public static float FlightTime(float speed, Vector2 from, Vector2 target) =>
        FlightTime(speed, new Vector3(from, 0), new Vector3(target, 0), Control(from, target));

    private static float FlightTime(float speed, Vector3 from, Vector3 target, Vector3 control) =>
        (Vector3.Distance(from, control) + Vector3.Distance(control, target)) / (speed * EffectSpace.LayoutUnitsPerWorldUnit);

    // One world unit right of the start, a third of the way from the target's height to the start's.
    private static Vector3 Control(Vector2 from, Vector2 target) =>
        new(from.X + EffectSpace.LayoutUnitsPerWorldUnit, (from.Y - target.Y) / 3 + target.Y, 0);

    private IEnumerator Fly(float delay)
    {
        yield return delay > 0 ? new WaitForSeconds(delay) : null;
        if (ButterflyAnim is not null) ButterflyAnim.gameObject.SetActive(true);
        if (BezierJump is null)
        {
            Object.Destroy(gameObject);
            yield break;
        }
        BezierJump.Jump(_from, _target, _control);
        BezierJump.OnComplete += onCompleted;
        _isMove = true;
    }

    protected override void Update()
    {
        if (!_isMove) return;
        var here = transform.position;
        transform.localRotation = EffectController.BeamRotation(here, new Vector2(_target.X, _target.Y));
    }

    private void onCompleted()
    {
        _isMove = false;
        if (BezierJump is not null) BezierJump.OnComplete -= onCompleted;
        Object.Destroy(gameObject);
    }
}
