/*
 * Checks which of the hero's skeletons is shown, which skin it wears and what it plays. The tests
 * build a HeroFixture, call Init with a skin, change state and then read the result through Shown,
 * Skeleton and Playing. Init comes first because the hero ignores state changes before it. Other
 * tests cover a skin change reaching hidden skeletons late, completion handlers not piling up, the
 * home screen's chosen hero, and a hero whose optional skeletons are missing.
 */
using Gameplay;
using Xunit;
using static Gameplay.HeroNames;
using static Gameplay.MainCharacter;

namespace Pibo.Game.Tests;

public class HeroSkeletonTests
{
    /// <summary>
    /// A null skeleton means nothing is shown, as for a foot lick by a freeze hero or an undefined
    /// state number. A null animation means track 0 is empty: Sad forced from Idle starts nothing
    /// itself, whereas a finished panic leads to Sad with its animation playing.
    /// </summary>
    [Theory]
    [InlineData(CharacterState.None, Skin.Character_Default, ElectricSkillSkeleton, null, false)]
    [InlineData(CharacterState.Action1, Skin.Character_Robinhood, ElectricSkillSkeleton, SkillReady, true)]
    [InlineData(CharacterState.Action2, Skin.Character_King, ElectricSkillSkeleton, SkillWindUp, false)]
    [InlineData(CharacterState.Action3, Skin.Character_Warrior, ElectricSkillSkeleton, SkillCast, false)]
    [InlineData(CharacterState.None, Skin.Qoli_Wizard, FreezeSkillSkeleton, SkillIdle, true)]
    [InlineData(CharacterState.Action1, Skin.Qoli_Magician, FreezeSkillSkeleton, SkillReady, true)]
    [InlineData(CharacterState.Action3, Skin.Qoli_Wizard, FreezeSkillSkeleton, SkillCast, false)]
    [InlineData(CharacterState.Idle, Skin.Character_Default, MainSkeleton, Idle, true)]
    [InlineData(CharacterState.Idle, Skin.Character_King, MainSkeleton, Idle, true)]
    [InlineData(CharacterState.Idle, Skin.Qoli_Magician, FreezeSkillSkeleton, SkillIdle, true)]
    [InlineData(CharacterState.Scare, Skin.Character_Warrior, EndGameSkeleton, Warning, true)]
    [InlineData(CharacterState.Panic, Skin.Qoli_Magician, EndGameSkeleton, Fear, false)]
    [InlineData(CharacterState.Sad, Skin.Character_Robinhood, EndGameSkeleton, null, false)]
    [InlineData(CharacterState.Crying, Skin.Character_King, CryingSkeleton, Pose, true)]
    [InlineData(CharacterState.Yawning, Skin.Qoli_Wizard, YawningSkeleton, Pose, true)]
    [InlineData(CharacterState.Smiling, Skin.Character_Default, SmilingSkeleton, Pose, true)]
    [InlineData(CharacterState.Dancing, Skin.Qoli_Magician, DancingSkeleton, Pose, true)]
    [InlineData(CharacterState.KissingWind, Skin.Character_Warrior, KissWindSkeleton, Pose, true)]
    [InlineData(CharacterState.LickingFoot, Skin.Character_Robinhood, MainSkeleton, LickPaw, false)]
    [InlineData(CharacterState.LickingFoot, Skin.Qoli_Wizard, null, null, false)]
    [InlineData((CharacterState)99, Skin.Character_Default, null, null, false)]
    public void Each_state_shows_one_skeleton_for_the_skin_and_plays_its_animation(CharacterState state, Skin skin, string? skeleton, string? animation, bool loops)
    {
        using var f = new HeroFixture();
        f.Hero.Init(skin);
        f.Hero.SetState(state, true);
        // Comparing the whole list also proves that the skeleton shown before was hidden.
        Assert.Equal(skeleton is null ? [] : [skeleton], f.Shown());
        if (skeleton is null) return;
        Assert.Equal(animation is null ? null : (animation, loops), f.Playing(skeleton));
    }

    [Theory]
    [InlineData(Skin.Character_Default)]
    [InlineData(Skin.Character_Robinhood)]
    [InlineData(Skin.Character_Warrior)]
    [InlineData(Skin.Character_King)]
    [InlineData(Skin.Qoli_Magician)]
    [InlineData(Skin.Qoli_Wizard)]
    public void Each_skeleton_takes_the_skin_named_for_the_hero(Skin skin)
    {
        using var f = new HeroFixture();
        f.Hero.Init(skin);
        // Relies on the order of the enum: the freeze heroes come last, from Qoli_Magician on. A
        // skin added after them would count as a freeze hero here.
        bool freeze = skin >= Skin.Qoli_Magician;
        var asWritten = skin.ToString();
        // Naming differs by rig. Most use the enum name as written, the end-game rig counts from 1
        // while skins count from 0, so the plain hero is character_1 there, and the kiss rig has
        // only its default skin.
        var expected = new List<(CharacterState State, string Skeleton, string SkinName)>
        {
            (CharacterState.Action1, freeze ? FreezeSkillSkeleton : ElectricSkillSkeleton, asWritten),
            (CharacterState.Scare, EndGameSkeleton, "character_" + ((int)skin + 1)),
            (CharacterState.Crying, CryingSkeleton, asWritten),
            (CharacterState.Yawning, YawningSkeleton, asWritten),
            (CharacterState.Smiling, SmilingSkeleton, asWritten),
            (CharacterState.Dancing, DancingSkeleton, asWritten),
            (CharacterState.KissingWind, KissWindSkeleton, "default"),
        };
        // Freeze heroes idle on their skill skeleton, so only the others are checked on the main
        // one, whose skin names are lower case: Character_King becomes character_king.
        if (!freeze) expected.Add((CharacterState.Idle, MainSkeleton, asWritten.ToLowerInvariant()));

        foreach (var (state, skeleton, skinName) in expected)
        {
            f.Force(state);
            Assert.Equal(skinName, f.Skeleton(skeleton).Skeleton.Skin.Name);
        }
        Assert.Equal(0, f.Engine.LogLines.ErrorCount);
    }

    [Fact]
    public void A_new_skin_reaches_each_skeleton_when_it_is_next_shown_and_the_set_ups_log_it()
    {
        using var f = new HeroFixture();
        f.Hero.Init(Skin.Character_Robinhood);
        f.Hero.SetState(CharacterState.Crying);
        f.Hero.SetState(CharacterState.Yawning);
        f.Hero.Init(Skin.Character_King);
        // Init gives the new skin only to what it shows; the hidden crying skeleton keeps the old
        // one until its state comes round again.
        Assert.Equal("Character_Robinhood", f.Skeleton(CryingSkeleton).Skeleton.Skin.Name);

        // Drops the lines of the first round, so the exact list below holds only what the three
        // changes write.
        f.Engine.LogLines.Clear();
        f.Hero.SetState(CharacterState.Crying);
        f.Hero.SetState(CharacterState.Yawning);
        f.Hero.SetState(CharacterState.Dancing);

        Assert.Equal("Character_King", f.Skeleton(CryingSkeleton).Skeleton.Skin.Name);
        Assert.Equal("Character_King", f.Skeleton(YawningSkeleton).Skeleton.Skin.Name);
        var lines = f.Engine.LogLines.Lines.Select(l => l.Message).ToList();
        // The yawning line names the skin being replaced, Character_Robinhood, although the
        // skeleton wears Character_King afterwards; the crying lines name the new one. Order and
        // number of lines count too.
        Assert.Equal(["Setup Crying skin: Character_King", "crying : Character_King", "Setup Yawning skin: Character_Robinhood", "dancing"], lines);
    }

    [Theory]
    [InlineData(Skin.Character_Warrior, CharacterState.LickingFoot, MainSkeleton)]
    [InlineData(Skin.Character_Robinhood, CharacterState.Yawning, YawningSkeleton)]
    public void A_completion_runs_its_next_step_once_however_often_the_skeleton_was_set_up(Skin skin, CharacterState pose, string skeleton)
    {
        using var f = new HeroFixture();
        f.Hero.Init(skin);
        f.Force(pose);
        // The second Init and Force set the same skeleton up again; a completion handler added
        // twice would then run twice.
        f.Hero.Init(skin);
        f.Force(pose);
        var started = new List<string>();
        // Listening starts after both set-ups, so the list holds only what the completion starts.
        f.Hero.mainCharacter!.AnimationState.Start += e => started.Add(e.Animation.Name);

        // The extra 0.05 s carries play past the end of the run but stays far short of a second
        // one.
        f.Play(f.Duration(skeleton, f.Playing(skeleton)!.Value.Name) + 0.05f);

        // A second route would run the idle hero's random pick on top of the return to idle.
        Assert.Equal(CharacterState.Idle, f.Hero.State);
        Assert.Equal([Idle], started);
    }

    [Theory]
    [InlineData(0, MainSkeleton, "character_default")]
    [InlineData(3, MainSkeleton, "character_king")]
    [InlineData(4, FreezeSkillSkeleton, "Qoli_Magician")]
    [InlineData(5, FreezeSkillSkeleton, "Qoli_Wizard")]
    public void The_home_screen_shows_the_chosen_hero_without_changing_the_game_skin(int chosen, string skeleton, string skinName)
    {
        using var f = new HeroFixture();
        // The choice must be stored before UpdateSkin, which reads it from the profile. Init gets
        // the plain skin on purpose, so the skin shown and CurrentSkin can be told apart.
        f.ChooseSkin(chosen);
        f.Hero.Init(Skin.Character_Default);
        f.Hero.UpdateSkin();

        Assert.Equal([skeleton], f.Shown());
        Assert.Equal(skinName, f.Skeleton(skeleton).Skeleton.Skin.Name);
        if (chosen >= 4) Assert.Equal((SkillIdle, true), f.Playing(skeleton));
        Assert.Equal(Skin.Character_Default, f.Hero.CurrentSkin);
        Assert.Equal(CharacterState.Idle, f.Hero.State);
    }

    [Fact]
    public void A_hero_missing_its_optional_skeletons_still_changes_state_and_shows_what_it_has()
    {
        using var f = new HeroFixture();
        // The others are switched off before their fields are cleared, because the hero cannot
        // hide a skeleton it no longer refers to.
        var main = f.Hero.mainCharacter;
        foreach (var skeleton in f.Skeletons())
            if (skeleton != main) skeleton!.gameObject.SetActive(false);
        f.Hero.CharacterSkill = f.Hero.CharacterSkill2 = f.Hero.CharacterEndGame = f.Hero.CharacterCrying = null;
        f.Hero.CharacterYawning = f.Hero.CharacterSmiling = f.Hero.CharacterDancing = f.Hero.CharacterKissWind = null;
        f.ChooseSkin(5);

        f.Hero.Init(Skin.Qoli_Wizard);
        // Each defined state is forced in turn, so a set-up that used its missing skeleton without
        // a null check would throw here.
        foreach (var state in Enum.GetValues<CharacterState>())
        {
            f.Force(state);
            Assert.Equal(state, f.Hero.State);
        }
        f.Hero.UpdateSkin();
        // Five seconds give completions time to fire with the optional skeletons missing.
        f.Play(5);

        // Both the game skin and the chosen one are a freeze hero, whose idle needs the missing
        // skill skeleton, so even the main skeleton stays hidden.
        Assert.Empty(f.Shown());
        Assert.Equal(0, f.Engine.LogLines.ErrorCount);
        Assert.False(f.Engine.LogLines.Contains("crying : "));
    }
}
