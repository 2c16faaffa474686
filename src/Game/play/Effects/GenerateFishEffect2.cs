using System.Collections;
using System.Numerics;
using Pibo.Engine;
using ZPool;

namespace Gameplay;

/// <summary>A pooled fish that flies once to its target on a high arc and goes back to its pool half a second after landing.</summary>
public sealed class GenerateFishEffect2 : Effect, IPoolListener
{
    /// <summary>World units the arc's bend stands above the start.</summary>
    public const float Rise = 4f;
    public const float LandedLife = 0.5f;

    public event Action? OnComplete;
    public BezierJump? BezierJump;

    /// <summary>One flight after the delay, at a speed in world units per second.</summary>
    public void JumpToTarget(float speed, Vector3 from, Vector3 target, float delay)
    {
        BezierJump?.Init(speed * EffectSpace.LayoutUnitsPerWorldUnit);
        StartCoroutine(Fly(delay, from, target, new Vector3(from.X, from.Y + Rise * EffectSpace.LayoutUnitsPerWorldUnit, from.Z)));
    }

    public void OnSpawn() { }

    public void OnRecycle()
    {
        StopAllCoroutines();
        if (BezierJump is not null)
        {
            BezierJump.Init(0);
            BezierJump.OnComplete -= onLanded;
        }
        OnComplete = null;
        _timer = 0f;
    }

    private IEnumerator Fly(float delay, Vector3 from, Vector3 target, Vector3 bend)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        if (BezierJump is null)
        {
            onLanded();
            yield break;
        }
        BezierJump.OnComplete += onLanded;
        BezierJump.Jump(from, target, bend);
    }

    private void onLanded()
    {
        if (BezierJump is not null) BezierJump.OnComplete -= onLanded;
        _timer = LandedLife;
        OnComplete?.Invoke();
    }
}
