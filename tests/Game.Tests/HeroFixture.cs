using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Testing;
using Utils;
using static Gameplay.MainCharacter;

namespace Pibo.Game.Tests;

/// <summary>A headless engine with one hero built as the screens build it, standing at the bottom of a canvas.</summary>
public sealed class HeroFixture : IDisposable
{
    public HeroFixture()
    {
        Engine = new HeadlessEngine();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.rectTransform!.Stretch();
        Hero = MainCharacterBuilder.Create(canvas.transform);
    }

    public HeadlessEngine Engine { get; }
    public MainCharacter Hero { get; }

    /// <summary>The object names of the skeletons shown now, in field order.</summary>
    public List<string> Shown()
    {
        var shown = new List<string>();
        foreach (var skeleton in Skeletons())
            if (skeleton is not null && skeleton.gameObject.activeSelf) shown.Add(skeleton.gameObject.name);
        return shown;
    }

    public SkeletonAnimation Skeleton(string name)
    {
        foreach (var skeleton in Skeletons())
            if (skeleton?.gameObject.name == name) return skeleton;
        throw new InvalidOperationException("No skeleton " + name);
    }

    /// <summary>What track 0 of a skeleton plays: the animation's name and whether it loops, or null.</summary>
    public (string Name, bool Loop)? Playing(string skeleton) =>
        Skeleton(skeleton).AnimationState.GetCurrent(0) is { } entry ? (entry.Animation.Name, entry.Loop) : null;

    /// <summary>The length of an animation as the rig gives it.</summary>
    public float Duration(string skeleton, string animation) =>
        Skeleton(skeleton).SkeletonData!.FindAnimation(animation)?.Duration ?? throw new InvalidOperationException($"{skeleton} has no {animation}");

    /// <summary>Sets a state the way the board does once a skill is under way: forced, from wherever the hero is.</summary>
    public void Force(CharacterState state) => Hero.SetState(state, true);

    public void Play(float seconds) => Engine.Seconds(seconds);

    public SkeletonAnimation?[] Skeletons() =>
    [
        Hero.mainCharacter, Hero.CharacterSkill, Hero.CharacterSkill2, Hero.CharacterEndGame, Hero.CharacterCrying,
        Hero.CharacterYawning, Hero.CharacterSmiling, Hero.CharacterDancing, Hero.CharacterKissWind,
    ];

    /// <summary>Gives the player a profile whose chosen hero is the skin, as the home screen reads it.</summary>
    public void ChooseSkin(int skin)
    {
        PersistenceFixture.SetKey(PersistenceFixture.TestKey);
        var profile = G.CreateProfileService();
        var init = profile.Init();
        while (init.MoveNext()) { }
        profile.SetCurrentChacracterSkin(skin);
    }

    public void Dispose()
    {
        G.ForgetDataServices();
        TextHelper.Reset();
        PersistenceFixture.SetKey(null);
        Engine.Dispose();
    }
}
