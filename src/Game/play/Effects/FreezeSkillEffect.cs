using System.Collections;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using ZTask;
using Object = Pibo.Engine.Object;
using State = Gameplay.MainCharacter.CharacterState;

namespace Gameplay;

/// <summary>
/// The freeze skill: the hero winds up and casts, an ice orb flies to the next-row strip and an ice slab
/// covers it until the freeze ends, when it breaks. One slab at a time: a second freeze replaces the first,
/// and <see cref="Stop"/> (a restart) breaks it and drops a cast still on its way.
/// </summary>
public sealed class FreezeSkillEffect : Behaviour
{
    public const float LandPulseSeconds = 0.1f;
    public const float OrbLifeAfterLanding = 0.3f;
    public const float CoverWait = 0.2f;
    public const float BreakLife = 1.5f;
    /// <summary>The orb leaves from beside the hero's centre, in world units.</summary>
    public static readonly Vector2 FromHero = new(0.25f, 0.25f);
    private const string Owner = "FreezeSkillEffect";

    internal Template? _moveEffectPrefab;
    internal Template? _freezeEffectPrefab;
    internal Template? _breakEffectPrefab;
    internal Transform? _parent;
    internal MainCharacter? _mainCharacter;
    internal Transform? _targetTranform;
    private GameObject? _freezeEffectObj;
    private int _casts;

    /// <summary>The ice slab while it stands.</summary>
    public GameObject? Cover => Object.Alive(_freezeEffectObj) ? _freezeEffectObj : null;

    /// <summary>The skill is ready: the hero takes its skill-ready pose.</summary>
    public void Active() => ElectricSkillEffect.Pose(_mainCharacter, State.Action1, false);

    public void Play()
    {
        TaskManager.StartCoroutine(Cast(++_casts));
    }

    /// <summary>Ends the freeze: the slab goes and its break plays at the target point, slab or not.</summary>
    public void Break()
    {
        if (Object.Alive(_freezeEffectObj)) Object.Destroy(_freezeEffectObj);
        _freezeEffectObj = null;
        var shards = EffectPieces.Create(_breakEffectPrefab, _parent, Owner);
        if (shards is null) return;
        shards.SetActive(true);
        shards.transform.position = Target();
        Object.Destroy(shards, BreakLife);
    }

    /// <summary>A restart: a cast on its way is dropped and a standing slab breaks.</summary>
    public void Stop()
    {
        _casts++;
        if (Object.Alive(_freezeEffectObj)) Break();
    }

    private IEnumerator Cast(int cast)
    {
        EffectSound.Play(C.AudioIds.Sound.Wizard);
        ElectricSkillEffect.Pose(_mainCharacter, State.Action2, true);
        yield return new WaitForSeconds(ElectricSkillEffect.WindUpSeconds);
        if (cast != _casts || IsDestroyed) yield break;
        ElectricSkillEffect.Pose(_mainCharacter, State.Action3, true);
        yield return new WaitForSeconds(ElectricSkillEffect.CastSeconds);
        if (cast != _casts || IsDestroyed) yield break;

        var from = ElectricSkillEffect.HeroPoint(_mainCharacter, FromHero);
        var target = Target();
        var orb = ElectricSkillEffect.Orb(_moveEffectPrefab, _parent, from, target);
        float t = (orb?.GetMovingTime() ?? SkillMoveEffect.FlightTime(ElectricSkillEffect.OrbSpeed, new Vector3(from, 0), new Vector3(target, 0))) + 0.1f;
        if (orb is not null)
        {
            DOTween.Sequence()
                .Append(orb.transform.DOScale(2.5f, t / 3).SetEase(Ease.InCubic))
                .Append(orb.transform.DOScale(2.3f, t * 2 / 3).SetEase(Ease.InCubic))
                .SetTarget(orb.transform);
        }
        yield return new WaitForSeconds(t);
        if (cast != _casts || IsDestroyed) yield break;

        if (Object.Alive(orb))
        {
            DOTween.Sequence()
                .Append(orb!.transform.DOScale(2.8f, LandPulseSeconds).SetEase(Ease.InCubic))
                .Append(orb.transform.DOScale(2.2f, LandPulseSeconds).SetEase(Ease.InCubic))
                .SetTarget(orb.transform);
            Object.Destroy(orb.gameObject, OrbLifeAfterLanding);
        }
        EffectSound.Play(C.AudioIds.Sound.Freezing);
        yield return new WaitForSeconds(CoverWait);
        if (cast != _casts || IsDestroyed) yield break;

        // One slab at a time: a new freeze replaces one still standing instead of leaving it behind.
        if (Object.Alive(_freezeEffectObj)) Object.DestroyImmediate(_freezeEffectObj);
        _freezeEffectObj = EffectPieces.Create(_freezeEffectPrefab, _parent, Owner);
        if (_freezeEffectObj is not null)
        {
            _freezeEffectObj.SetActive(true);
            _freezeEffectObj.transform.position = Target();
        }
        ElectricSkillEffect.Pose(_mainCharacter, State.Idle, false);
    }

    private Vector2 Target() => Object.Alive(_targetTranform) ? _targetTranform!.position : EffectSpace.FromWorldUnits(0, 0);
}
