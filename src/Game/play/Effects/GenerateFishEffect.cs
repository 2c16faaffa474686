using System.Collections;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using ZPool;
using Random = Pibo.Engine.Random;

namespace Gameplay;

/// <summary>
/// A pooled fish (or coin or heart, by its type) that flies to a target on curves, fades and goes back to its
/// pool half a second after landing. The two-step flight first hops aside, then swings to the target. The canvas
/// is the world here: a world unit is 200 layout units, and a canvas flight counts in units of 130.
/// </summary>
public sealed class GenerateFishEffect : Effect, IPoolListener
{
    public const float CanvasUnit = 130f;
    public const float HandOverDelay = 0.5f;
    public const float LandedLife = 0.5f;
    public const float FadeDelay = 0.15f;
    public const float FadeSeconds = 0.1f;

    public event Action? OnComplete;
    public Image? Icon;
    public BezierJump? BezierJump;
    private Vector3 _target;
    private float _speed;
    private int _direction;
    private float _multiple = 1f;
    private Action? _landing;

    /// <summary>
    /// The two-step flight: a hop from <paramref name="from"/> to one unit aside and half a unit down at six
    /// units a second, then, half a second later, the swing to the target; with <paramref name="isPlayOneStep"/>
    /// only the swing, from wherever the fish stands. Speeds are in units per second.
    /// </summary>
    public void JumpToTarget(float speed, Vector3 from, Vector3 target, float delay, int direction, bool useCanvas, bool isPlayOneStep)
    {
        float m = useCanvas ? CanvasUnit : EffectSpace.LayoutUnitsPerWorldUnit;
        _multiple = m;
        _direction = direction;
        _target = target;
        _speed = m * speed;
        if (isPlayOneStep)
        {
            Play(_speed, Here(), _target, HandOverDelay, _direction);
            return;
        }
        var hop = from + new Vector3(direction != 0 ? m : -m, -0.5f * m, 0);
        PlayFirstStep(6 * m, from, hop, delay, direction);
    }

    /// <summary>
    /// A single hop with a random bend, in world units, after which the fish lands and finishes: this form
    /// has no target of its own for a second step.
    /// </summary>
    public void JumpToTarget(float speed, Vector3 from, Vector3 target, float delay)
    {
        float unit = EffectSpace.LayoutUnitsPerWorldUnit;
        float a = Random.Range(-1f, -0.2f) * unit, b = Random.Range(-1.5f, 1.5f) * unit;
        Step(speed * unit, from, target, new Vector3(from.X + b, from.Y + a, from.Z), delay, Finish);
    }

    /// <summary>The swing to the target, bent to the right (direction not 0) or to the left.</summary>
    public void Play(float speed, Vector3 from, Vector3 to, float delay, int direction)
    {
        float side = (direction != 0 ? 1.5f : -1.5f) * _multiple;
        Step(speed, from, to, new Vector3(from.X + side, from.Y, from.Z), delay, Finish);
    }

    /// <summary>The hop, bent upward, with the swing to the stored target after it.</summary>
    public void PlayFirstStep(float speed, Vector3 from, Vector3 to, float delay, int direction) =>
        Step(speed, from, to, new Vector3(from.X, from.Y + 0.8f * _multiple, from.Z), delay, HandOver);

    public void OnSpawn() { }

    public void OnRecycle()
    {
        if (Icon is not null)
        {
            DOTween.Kill(Icon);
            Icon.transform.localRotation = 0;
            Icon.color = Color.white;
        }
        StopAllCoroutines();
        if (BezierJump is not null)
        {
            BezierJump.Init(0);
            if (_landing is not null) BezierJump.OnComplete -= _landing;
        }
        _landing = null;
        OnComplete = null;
        _timer = 0f;
    }

    private void Step(float speed, Vector3 from, Vector3 to, Vector3 bend, float delay, Action onLanded)
    {
        BezierJump?.Init(speed);
        StartCoroutine(StepAfter(delay, from, to, bend, onLanded));
    }

    private IEnumerator StepAfter(float delay, Vector3 from, Vector3 to, Vector3 bend, Action onLanded)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        if (BezierJump is null)
        {
            onLanded();
            yield break;
        }
        Listen(onLanded);
        BezierJump.Jump(from, to, bend);
    }

    private void Listen(Action onLanded)
    {
        if (BezierJump is null) return;
        if (_landing is not null) BezierJump.OnComplete -= _landing;
        _landing = onLanded;
        BezierJump.OnComplete += onLanded;
    }

    private void HandOver()
    {
        Unlisten();
        Play(_speed, Here(), _target, HandOverDelay, _direction);
    }

    private void Finish()
    {
        Unlisten();
        _timer = LandedLife;
        if (Icon is null)
        {
            OnComplete?.Invoke();
            return;
        }
        Icon.DOFade(0f, FadeSeconds).SetDelay(FadeDelay).OnComplete(() => OnComplete?.Invoke());
    }

    private void Unlisten()
    {
        if (BezierJump is not null && _landing is not null) BezierJump.OnComplete -= _landing;
        _landing = null;
    }

    private Vector3 Here() => new(transform.position, transform.localZ);
}
