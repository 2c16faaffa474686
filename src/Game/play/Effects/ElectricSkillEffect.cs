using System.Collections;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using ZTask;
using Object = Pibo.Engine.Object;
using State = Gameplay.MainCharacter.CharacterState;

namespace Gameplay;

/// <summary>
/// The electric skill: the hero winds up and casts, an orb flies on a curve from the hero to the target
/// block and pulses there, and then the board's lightning strikes.
/// </summary>
public sealed class ElectricSkillEffect : Behaviour
{
    public const float WindUpSeconds = 2.09f;
    public const float CastSeconds = 0.11f;
    public const float PulseSeconds = 0.1f;
    public const float PulseWait = 0.2f;
    public const float OrbSpeed = 100f;
    public const float OrbLife = 1.3f;
    /// <summary>The orb leaves from below the hero's centre, in world units.</summary>
    public static readonly Vector2 FromHero = new(0, -0.5f);
    private const string Owner = "ElectricSkillEffect";

    internal Template? _moveEffectPrefab;
    internal Transform? _parent;
    internal MainCharacter? _mainCharacter;

    /// <summary>The skill is ready: the hero takes its skill-ready pose.</summary>
    public void Active() => Pose(_mainCharacter, State.Action1, false);

    /// <summary>Casts at the target and then runs <paramref name="lastStep"/>; without a list or a target it does nothing.</summary>
    public void Play(Block? target, List<Block>? affected, Action<List<Block>>? onComplete,
        Action<Block, List<Block>, Action<List<Block>>?>? lastStep) => PlayWith(this, target, affected, onComplete, lastStep, () => true);

    /// <summary>
    /// The cast with its look taken from <paramref name="visuals"/>, or none. The timing runs on the shared task
    /// runner; <paramref name="stillWanted"/> is asked before each step, so a restart can drop a cast of its old game.
    /// </summary>
    internal static void PlayWith(ElectricSkillEffect? visuals, Block? target, List<Block>? affected, Action<List<Block>>? onComplete,
        Action<Block, List<Block>, Action<List<Block>>?>? lastStep, Func<bool> stillWanted)
    {
        if (affected is null || !Object.Alive(target)) return;
        TaskManager.StartCoroutine(Cast(Object.Alive(visuals) ? visuals : null, target!, affected, onComplete, lastStep, stillWanted));
    }

    /// <summary>Seconds from the start to the strike for a target: wind-up, cast, the orb's flight and its pulse.</summary>
    public static float StrikeDelay(float flightSeconds) => WindUpSeconds + CastSeconds + flightSeconds + 0.1f + PulseWait;

    private static IEnumerator Cast(ElectricSkillEffect? visuals, Block target, List<Block> affected, Action<List<Block>>? onComplete,
        Action<Block, List<Block>, Action<List<Block>>?>? lastStep, Func<bool> stillWanted)
    {
        var hero = visuals?._mainCharacter;
        EffectSound.Play(C.AudioIds.Sound.Wizard);
        Pose(hero, State.Action2, true);
        yield return new WaitForSeconds(WindUpSeconds);
        if (!stillWanted()) yield break;
        Pose(hero, State.Action3, true);
        yield return new WaitForSeconds(CastSeconds);
        if (!stillWanted()) yield break;

        var from = HeroPoint(hero, FromHero);
        var aim = Object.Alive(target) ? EffectSpace.AimPoint(target) : from;
        var orb = Orb(visuals?._moveEffectPrefab, visuals?._parent, from, aim);
        float t = (orb?.GetMovingTime() ?? SkillMoveEffect.FlightTime(OrbSpeed, new Vector3(from, 0), new Vector3(aim, 0))) + 0.1f;
        orb?.transform.DOScale(1f, t).SetEase(Ease.InCubic);
        yield return new WaitForSeconds(t);
        if (!stillWanted()) yield break;

        EffectSound.Play(C.AudioIds.Sound.StartLightning);
        if (Object.Alive(orb))
        {
            DOTween.Sequence()
                .Append(orb!.transform.DOScale(0.9f, PulseSeconds).SetEase(Ease.InCubic))
                .Append(orb.transform.DOScale(0.6f, PulseSeconds).SetEase(Ease.InCubic))
                .SetTarget(orb.transform);
            Object.Destroy(orb.gameObject, OrbLife);
        }
        yield return new WaitForSeconds(PulseWait);
        if (!stillWanted()) yield break;
        Pose(hero, State.Idle, false);
        try { lastStep?.Invoke(target, affected, onComplete); }
        catch (Exception e) { Log.Exception(e, Owner + ": the strike after the cast failed"); }
    }

    /// <summary>A new orb under the parent at half size, flying from one point to the other.</summary>
    internal static SkillMoveEffect? Orb(Template? template, Transform? parent, Vector2 from, Vector2 to)
    {
        var orb = EffectPieces.Create(template, parent, Owner)?.GetComponent<SkillMoveEffect>();
        if (orb is null) return null;
        orb.gameObject.SetActive(true);
        orb.transform.localScale = new Vector2(0.5f);
        orb.JumpToTarget(OrbSpeed, from, to, 0f);
        return orb;
    }

    /// <summary>The hero's world position plus an offset in world units; the screen's centre when there is no hero.</summary>
    internal static Vector2 HeroPoint(MainCharacter? hero, Vector2 offsetInWorldUnits) =>
        (Object.Alive(hero) ? hero!.transform.position : EffectSpace.FromWorldUnits(0, 0)) + offsetInWorldUnits * EffectSpace.LayoutUnitsPerWorldUnit;

    internal static void Pose(MainCharacter? hero, State state, bool force)
    {
        if (Object.Alive(hero)) hero!.SetState(state, force);
    }
}
