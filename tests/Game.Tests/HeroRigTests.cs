/*
 * Checks the hero's rigs as data, and the cost of playing them. Animation lengths are read through
 * the fixture's hero, while the attachment and hat tests use EachRigAndSkin to dress a bare
 * skeleton in each skin, with no hero state involved. The last test runs real engine frames and
 * reads the loop's allocation and draw figures.
 */
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Xunit;
using static Gameplay.HeroNames;
using static Gameplay.MainCharacter;

namespace Pibo.Game.Tests;

public class HeroRigTests
{
    /// <summary>
    /// The bounds are in seconds and inclusive. Duration throws when the skeleton or animation is
    /// missing, so a row also proves that both exist.
    /// </summary>
    public static TheoryData<string, string, float, float> Animations => new()
    {
        { MainSkeleton, Idle, 2, 3 },
        { MainSkeleton, LickPaw, 1.5f, 3 },
        { MainSkeleton, CuteIdle, 1.5f, 3 },
        { ElectricSkillSkeleton, SkillReady, 0.8f, 2 },
        { ElectricSkillSkeleton, SkillWindUp, 2.09f, 3 },
        { ElectricSkillSkeleton, SkillCast, 0.5f, 1.5f },
        { FreezeSkillSkeleton, SkillReady, 0.8f, 2 },
        { FreezeSkillSkeleton, SkillWindUp, 2.09f, 3 },
        { FreezeSkillSkeleton, SkillCast, 0.5f, 1.5f },
        { FreezeSkillSkeleton, SkillIdle, 2, 3 },
        { EndGameSkeleton, Warning, 0.5f, 2 },
        { EndGameSkeleton, Fear, 1.5f, 3 },
        { EndGameSkeleton, SadIdle, 1.5f, 3 },
        { CryingSkeleton, Pose, 1.5f, 3 },
        { YawningSkeleton, Pose, 1.5f, 3 },
        { SmilingSkeleton, Pose, 1.5f, 3 },
        { DancingSkeleton, Pose, 1.5f, 3 },
        { KissWindSkeleton, Pose, 1.5f, 3 },
    };

    [Theory]
    [MemberData(nameof(Animations))]
    public void Every_skeleton_has_its_animations_at_a_natural_length(string skeleton, string animation, float shortest, float longest)
    {
        using var f = new HeroFixture();
        Assert.InRange(f.Duration(skeleton, animation), shortest, longest);
    }

    [Fact]
    public void Every_face_and_effect_an_animation_shows_exists_in_every_skin()
    {
        using var f = new HeroFixture();
        EachRigAndSkin(f, (data, skin, skeleton) =>
        {
            foreach (var animation in data.Animations)
                for (float t = 0; t <= animation.Duration; t += 0.05f)
                {
                    // A new state for each sample leaves no earlier animation to crossfade from,
                    // and the setup pose clears what the last sample set. Setting TrackTime jumps
                    // to the moment without playing up to it.
                    var state = new AnimationState(data);
                    state.SetAnimation(0, animation, false).TrackTime = t;
                    skeleton.SetToSetupPose();
                    state.Apply(skeleton);
                    foreach (var slot in HeroKit.ExpressionSlots)
                    {
                        var s = skeleton.FindSlot(slot)!;
                        // A null name means the slot is meant to show nothing; only a name that
                        // finds no attachment in the skin fails.
                        Assert.True(s.AttachmentName is null || s.Attachment is not null,
                            $"{data.Name}/{skin.Name}/{animation.Name} at {t:0.00} s: {slot} shows a missing '{s.AttachmentName}'");
                    }
                }
        });
    }

    [Fact]
    public void Every_hero_but_the_plain_tabby_wears_a_hat_in_every_rig_with_hero_skins()
    {
        using var f = new HeroFixture();
        EachRigAndSkin(f, (data, skin, skeleton) =>
        {
            skeleton.SetSlotsToSetupPose();
            bool plain = skin.Name is SkeletonData.DefaultSkinName or "character_default" or "Character_Default" or "character_1";
            // This reads as plain == (attachment is null), so it fails both for a hero without a
            // hat and for a plain tabby with one. The plain skin is spelt differently from rig to
            // rig, hence the four names.
            Assert.True(plain == skeleton.FindSlot(HeroKit.HatSlot)!.Attachment is null, $"{data.Name}/{skin.Name}");
        });
        foreach (var rig in f.Skeletons())
            Assert.Equal(rig == f.Hero.CharacterKissWind ? 1 : 7, rig!.SkeletonData!.Skins.Count);
    }

    [Fact]
    public void A_hero_playing_its_poses_allocates_nothing_per_frame()
    {
        using var f = new HeroFixture();
        f.Hero.Init(MainCharacter.Skin.Character_King);
        // Every animation once, so the state's entry pools are warm.
        foreach (var state in new[] { CharacterState.Idle, CharacterState.Dancing, CharacterState.Idle })
        {
            f.Force(state);
            // Six seconds cover at least two runs, as the listed animations last 3 seconds at
            // most.
            f.Play(6);
        }

        var frames = new List<long>();
        for (int i = 0; i < 360; i++)
        {
            // LastFrame holds a single frame's figure, so frames are run one at a time and read in
            // between.
            f.Engine.Frames();
            frames.Add(GameLoop.LastFrame.AllocatedBytes);
        }

        // An empty screen would allocate nothing either; the count shows that the hero was really
        // drawn.
        Assert.True(GameLoop.LastDrawList.Count > 15, $"only {GameLoop.LastDrawList.Count} draw commands");
        Assert.All(frames, bytes => Assert.Equal(0, bytes));
    }

    /// <summary>Every skin of every one of the hero's rigs, on a skeleton of that rig wearing it.</summary>
    private static void EachRigAndSkin(HeroFixture f, Action<SkeletonData, Pibo.Engine.Skeletal.Skin, Skeleton> check)
    {
        foreach (var rig in f.Skeletons())
        {
            var data = rig!.SkeletonData!;
            // One skeleton serves all the skins of a rig, and only its skin is changed here. A
            // check must reset the pose itself, or it sees what the previous skin left.
            var skeleton = new Skeleton(data);
            foreach (var skin in data.Skins)
            {
                skeleton.SetSkin(skin);
                check(data, skin, skeleton);
            }
        }
    }
}
