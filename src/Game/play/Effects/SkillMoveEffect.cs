using System.Collections;
using System.Numerics;
using Pibo.Engine;

namespace Gameplay;

/// <summary>The skill's orb: it flies from the hero on a curve bent toward the target's side and lands on it.</summary>
public sealed class SkillMoveEffect : Behaviour
{
    /// <summary>World units the curve swings out sideways from its start.</summary>
    public const float Swing = 3f;

    public BezierJump? BezierJump;
    public GameObject? Anim;
    private Vector3 _from, _target, _control;
    private float _speed;
    private bool _isMove;

    public bool IsMoving => _isMove;

    /// <summary>Puts the orb on <paramref name="from"/> and flies it after the delay (a delay of 0 still waits a frame); the speed is in world units per second.</summary>
    public void JumpToTarget(float speed, Vector2 from, Vector2 target, float delay)
    {
        transform.position = from;
        _speed = speed;
        _from = new Vector3(from, 0);
        _target = new Vector3(target, 0);
        _control = Control(_from, _target);
        BezierJump?.Init(speed * EffectSpace.LayoutUnitsPerWorldUnit);
        StartCoroutine(Fly(delay));
    }

    public float GetMovingTime() => FlightTime(_speed, _from, _target);

    /// <summary>The orb's flight time between two points at a speed in world units per second.</summary>
    public static float FlightTime(float speed, Vector3 from, Vector3 target)
    {
        var control = Control(from, target);
        return (Vector3.Distance(from, control) + Vector3.Distance(control, target)) / (speed * EffectSpace.LayoutUnitsPerWorldUnit);
    }

    // Sideways toward the target's side, a third of the height difference away from the target.
    private static Vector3 Control(Vector3 from, Vector3 target)
    {
        float swing = Swing * EffectSpace.LayoutUnitsPerWorldUnit;
        return new Vector3(from.X < target.X ? from.X + swing : from.X - swing, target.Y + (from.Y - target.Y) / 3, from.Z);
    }

    private IEnumerator Fly(float delay)
    {
        yield return delay > 0 ? new WaitForSeconds(delay) : null;
        Anim?.SetActive(true);
        if (BezierJump is null) yield break;
        BezierJump.Jump(_from, _target, _control);
        BezierJump.OnComplete += onCompleted;
        _isMove = true;
    }

    private void onCompleted()
    {
        _isMove = false;
        if (BezierJump is not null) BezierJump.OnComplete -= onCompleted;
    }
}
