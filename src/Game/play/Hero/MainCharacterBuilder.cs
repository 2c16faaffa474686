using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;

namespace Gameplay;

/// <summary>
/// Builds a ready hero: a UI object holding the nine skeletons, all hidden until <see cref="MainCharacter.Init"/>,
/// and over them the skill button, which covers the cat so that tapping the hero fires its skill.
/// The skeletons stand on the object's pivot, at the bottom centre of its rect.
/// </summary>
public static class MainCharacterBuilder
{
    /// <summary>The hero's rect at scale 1, tall enough for the highest hat.</summary>
    public static readonly Vector2 Size = new(620, 860);

    /// <summary>The part of the rect the skill button covers: the cat without its hat.</summary>
    public static readonly Vector2 SkillButtonSize = new(440, 620);

    /// <summary>Crossfade between the idle hero's animations, so its cute moments ease in and out.</summary>
    private const float IdleMix = 0.15f;

    // Built on first use and shared by every hero: the play screen's and the home screen's.
    private static readonly Lazy<SkeletonData> Main = new(MainRig.Create);
    private static readonly Lazy<SkeletonData> ElectricSkill = new(() => SkillRig.Create(SkillRig.ElectricName, freeze: false));
    private static readonly Lazy<SkeletonData> FreezeSkill = new(() => SkillRig.Create(SkillRig.FreezeName, freeze: true));
    private static readonly Lazy<SkeletonData> EndGame = new(EndGameRig.Create);
    private static readonly Lazy<SkeletonData> Crying = new(CryingRig.Create);
    private static readonly Lazy<SkeletonData> Yawning = new(YawningRig.Create);
    private static readonly Lazy<SkeletonData> Smiling = new(SmilingRig.Create);
    private static readonly Lazy<SkeletonData> Dancing = new(DancingRig.Create);
    private static readonly Lazy<SkeletonData> KissWind = new(KissRig.Create);

    public static MainCharacter Create(Transform parent, string name = "MainCharacter")
    {
        var root = GameObject.CreateUI(name, parent);
        Place(root.rectTransform!, Size);
        var hero = root.AddComponent<MainCharacter>();
        hero.mainCharacter = Skeleton(root, HeroNames.MainSkeleton, MainRig.Name, Main, IdleMix);
        hero.CharacterSkill = Skeleton(root, HeroNames.ElectricSkillSkeleton, SkillRig.ElectricName, ElectricSkill, IdleMix);
        hero.CharacterSkill2 = Skeleton(root, HeroNames.FreezeSkillSkeleton, SkillRig.FreezeName, FreezeSkill, IdleMix);
        hero.CharacterEndGame = Skeleton(root, HeroNames.EndGameSkeleton, EndGameRig.Name, EndGame, 0);
        hero.CharacterCrying = Skeleton(root, HeroNames.CryingSkeleton, CryingRig.Name, Crying, 0);
        hero.CharacterYawning = Skeleton(root, HeroNames.YawningSkeleton, YawningRig.Name, Yawning, 0);
        hero.CharacterSmiling = Skeleton(root, HeroNames.SmilingSkeleton, SmilingRig.Name, Smiling, 0);
        hero.CharacterDancing = Skeleton(root, HeroNames.DancingSkeleton, DancingRig.Name, Dancing, 0);
        hero.CharacterKissWind = Skeleton(root, HeroNames.KissWindSkeleton, KissRig.Name, KissWind, 0);
        hero.ActiveSkillBtn = SkillButton(root);
        return hero;
    }

    /// <summary>
    /// A hero in its costume, idling on real time, for the popups that show a hero (the trial offer, a
    /// hero reward). It stands on its rect's bottom centre; scale it to fit.
    /// </summary>
    public static SkeletonAnimation Portrait(Transform parent, MainCharacter.Skin skin, string name = "Portrait")
    {
        var go = GameObject.CreateUI(name, parent);
        Place(go.rectTransform!, Size);
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataAsset = new SkeletonDataAsset(MainRig.Name, () => Main.Value) { defaultMix = IdleMix };
        skeleton.UpdateMode = SkeletonUpdateMode.RealTime;
        skeleton.raycastTarget = false;
        skeleton.initialSkinName = skin.ToString().ToLowerInvariant();
        skeleton.AnimationName = HeroNames.Idle;
        skeleton.loop = true;
        return skeleton;
    }

    private static SkeletonAnimation Skeleton(GameObject root, string name, string rig, Lazy<SkeletonData> data, float mix)
    {
        var go = GameObject.CreateUI(name, root.transform);
        Place(go.rectTransform!, Size);
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataAsset = new SkeletonDataAsset(rig, () => data.Value) { defaultMix = mix };
        go.SetActive(false);
        return skeleton;
    }

    private static XButton SkillButton(GameObject root)
    {
        var go = GameObject.CreateUI(HeroNames.SkillButton, root.transform);
        Place(go.rectTransform!, SkillButtonSize);
        // Seen through: the cat is the button.
        go.AddComponent<Image>().color = Color.clear;
        return go.AddComponent<XButton>();
    }

    private static void Place(RectTransform rect, Vector2 size)
    {
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0);
        rect.pivot = new Vector2(0.5f, 0);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = size;
    }
}
