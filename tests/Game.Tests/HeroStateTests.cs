/*
 * Checks the rules by which the hero moves between states: what is refused, what ends by itself
 * and what waits for the next call. The tests call Init, set or force a state, let the fixture
 * play for a time measured from the animation's own length, and then read the state, the skeleton
 * shown and its animation. Forcing passes the refusals of the skill states, so it is also used to
 * reach a starting point. The remaining tests cover the board's reactions, the skill flags, a
 * repeated Init and the skill button.
 */
using Gameplay;
using Pibo.Engine;
using Xunit;
using static Gameplay.HeroNames;
using static Gameplay.MainCharacter;

namespace Pibo.Game.Tests;

public class HeroStateTests
{
    /// <summary>
    /// Seconds kept clear of an animation's end on either side, so that frame steps do not decide
    /// the result. Playing run - 0.1 and then 0.2 more stops at run + 0.1.
    /// </summary>
    private const float Margin = 0.1f;

    /// <summary>
    /// Even a forced change is ignored, so the hero stays in None with no skeleton shown until Init
    /// gives it a skin.
    /// </summary>
    [Fact]
    public void Before_Init_every_state_change_and_reaction_is_ignored()
    {
        using var f = new HeroFixture();
        f.Hero.SetState(CharacterState.Dancing, true);
        f.Hero.dance();
        f.Hero.warningNearlyDie();
        f.Hero.kiss();
        Assert.Equal(CharacterState.None, f.Hero.State);
        Assert.Empty(f.Shown());
    }

    [Theory]
    [InlineData(CharacterState.Action1, false)]
    [InlineData(CharacterState.Action1, true)]
    [InlineData(CharacterState.Action2, false)]
    [InlineData(CharacterState.Action2, true)]
    public void The_skill_prompt_and_wind_up_refuse_every_reaction_unless_forced(CharacterState skillState, bool force)
    {
        using var f = new HeroFixture();
        f.Hero.Init(Skin.Character_Warrior);
        foreach (var target in Enum.GetValues<CharacterState>())
        {
            // The previous round may have left the skill state, so the starting point is forced
            // anew for each target.
            f.Force(skillState);
            f.Hero.SetState(target, force);
            // Relies on the enum's order: None and the three actions come first and are accepted
            // from a skill state. From Action1 an unforced Dancing is refused and leaves Action1,
            // while Action3 applies.
            var expected = force || target <= CharacterState.Action3 ? target : skillState;
            Assert.True(expected == f.Hero.State, $"{skillState} then {target} (force {force}) left {f.Hero.State}");
        }
    }

    [Theory]
    [InlineData(CharacterState.Yawning, Skin.Character_Default, YawningSkeleton)]
    [InlineData(CharacterState.Yawning, Skin.Character_Warrior, YawningSkeleton)]
    [InlineData(CharacterState.Smiling, Skin.Character_King, SmilingSkeleton)]
    [InlineData(CharacterState.Smiling, Skin.Qoli_Wizard, SmilingSkeleton)]
    [InlineData(CharacterState.Dancing, Skin.Qoli_Magician, DancingSkeleton)]
    [InlineData(CharacterState.LickingFoot, Skin.Character_Robinhood, MainSkeleton)]
    public void Poses_that_end_by_themselves_go_to_Idle_at_the_end_of_their_first_run(CharacterState pose, Skin skin, string skeleton)
    {
        using var f = new HeroFixture();
        f.Hero.Init(skin);
        f.Hero.SetState(pose);
        // The length is that of the animation now playing, so the row need not name it.
        var run = f.Duration(skeleton, f.Playing(skeleton)!.Value.Name);

        f.Play(run - Margin);
        Assert.Equal(pose, f.Hero.State);
        f.Play(2 * Margin);
        Assert.Equal(CharacterState.Idle, f.Hero.State);
        // The pose skeleton stays the one shown, and a looping pose goes on.
        Assert.Equal([skeleton], f.Shown());
        // Only the state changes at the end of a looping pose; its skeleton is neither hidden nor
        // stopped. A foot lick plays on the main skeleton, so there the idle animation takes its
        // place.
        if (pose != CharacterState.LickingFoot) Assert.Equal((Pose, true), f.Playing(skeleton));
        else Assert.Equal((Idle, true), f.Playing(MainSkeleton));
    }

    [Fact]
    public void After_a_yawn_the_next_Idle_shows_the_main_skeleton_again()
    {
        using var f = new HeroFixture();
        f.Hero.Init(Skin.Character_Warrior);
        f.Hero.SetState(CharacterState.Yawning);
        f.Play(f.Duration(YawningSkeleton, Pose) + Margin);
        Assert.Equal(CharacterState.Idle, f.Hero.State);
        Assert.Equal([YawningSkeleton], f.Shown());

        // The hero is already in Idle, yet setting Idle again must not be skipped as no change: it
        // is what brings the main skeleton back.
        f.Hero.SetState(CharacterState.Idle);
        Assert.Equal([MainSkeleton], f.Shown());
        Assert.Equal((Idle, true), f.Playing(MainSkeleton));
    }

    [Theory]
    [InlineData(Skin.Character_King, ElectricSkillSkeleton)]
    [InlineData(Skin.Qoli_Wizard, FreezeSkillSkeleton)]
    public void A_skill_runs_ready_wind_up_cast_and_its_cast_ends_in_Idle(Skin skin, string skillSkeleton)
    {
        using var f = new HeroFixture();
        f.Hero.Init(skin);
        f.Hero.SetState(CharacterState.Action1);
        Assert.True(f.Hero.IsActive);
        // The ready animation loops, so after three runs the hero is still waiting for the next
        // call.
        f.Play(3 * f.Duration(skillSkeleton, SkillReady));
        Assert.Equal(CharacterState.Action1, f.Hero.State);

        f.Hero.SetState(CharacterState.Action2);
        Assert.False(f.Hero.IsActive);
        // The wind-up does not loop, yet its end changes nothing; the caller has to start the
        // cast.
        f.Play(f.Duration(skillSkeleton, SkillWindUp) + Margin);
        Assert.Equal(CharacterState.Action2, f.Hero.State);

        f.Hero.SetState(CharacterState.Action3);
        f.Play(f.Duration(skillSkeleton, SkillCast) + Margin);
        Assert.Equal(CharacterState.Idle, f.Hero.State);
        Assert.Equal([skillSkeleton], f.Shown());
        // The skill skeleton stays on view after the cast. A freeze hero's idle plays on that same
        // skeleton, while the other hero's idle has started on the main skeleton, which is still
        // hidden.
        if (skin == Skin.Qoli_Wizard) Assert.Equal((SkillIdle, true), f.Playing(FreezeSkillSkeleton));
        else Assert.Equal((Idle, true), f.Playing(MainSkeleton));
    }

    [Fact]
    public void A_panic_turns_into_Sad_which_plays_once_and_holds()
    {
        using var f = new HeroFixture();
        f.Hero.Init(Skin.Character_Robinhood);
        f.Hero.SetState(CharacterState.Panic);
        f.Play(f.Duration(EndGameSkeleton, Fear) - Margin);
        Assert.Equal(CharacterState.Panic, f.Hero.State);
        f.Play(2 * Margin);
        Assert.Equal(CharacterState.Sad, f.Hero.State);
        Assert.Equal((SadIdle, false), f.Playing(EndGameSkeleton));

        // Three lengths would be enough to show a loop or a step onwards; the state and animation
        // must be the same as before.
        f.Play(3 * f.Duration(EndGameSkeleton, SadIdle));
        Assert.Equal(CharacterState.Sad, f.Hero.State);
        Assert.Equal((SadIdle, false), f.Playing(EndGameSkeleton));
        // A finished entry that does not loop stays current on its track, so the skeleton holds
        // its last pose.
        Assert.True(f.Skeleton(EndGameSkeleton).AnimationState.GetCurrent(0)!.IsComplete);
    }

    [Theory]
    [InlineData(CharacterState.Scare, EndGameSkeleton)]
    [InlineData(CharacterState.Crying, CryingSkeleton)]
    [InlineData(CharacterState.KissingWind, KissWindSkeleton)]
    public void Looping_reactions_stay_until_the_next_state_change(CharacterState state, string skeleton)
    {
        using var f = new HeroFixture();
        f.Hero.Init(Skin.Character_Warrior);
        f.Hero.SetState(state);
        // Name and loop flag are kept from the start, so the last comparison shows that nothing
        // else took over the track.
        var loop = f.Playing(skeleton)!.Value;
        f.Play(3 * f.Duration(skeleton, loop.Name) + Margin);
        Assert.Equal(state, f.Hero.State);
        Assert.True(loop.Loop);
        Assert.Equal(loop, f.Playing(skeleton));
    }

    [Fact]
    public void An_idle_hero_now_and_then_does_its_cute_idle_and_plays_nothing_else()
    {
        using var f = new HeroFixture();
        // A fixed seed makes the random picks the same on each run; it is set before Init so that
        // no pick comes before it.
        Pibo.Engine.Random.InitState(7);
        f.Hero.Init(Skin.Character_Default);
        var started = new List<(string Name, bool Loop)>();
        // The looped idle that Init starts comes before this listener and is not counted. The
        // picks recorded after it do not loop, so the end of each can lead to another start.
        f.Hero.mainCharacter!.AnimationState.Start += e => started.Add((e.Animation.Name, e.Loop));

        f.Play(90);

        Assert.Equal(CharacterState.Idle, f.Hero.State);
        Assert.All(started, s => Assert.Contains(s, new[] { (Idle, false), (CuteIdle, false) }));
        int cute = started.Count(s => s.Name == CuteIdle);
        Assert.True(started.Count > 30, $"{started.Count} runs in 90 s");
        // Integer division rounds the bounds down: of 37 starts, 3 to 18 may be the cute idle.
        Assert.InRange(cute, started.Count / 10, started.Count / 2);
    }

    /// <summary>
    /// Being scared refuses a dance or a kiss but gives way to a smile, and the skill prompt and
    /// wind-up hold against the reactions tried here.
    /// </summary>
    [Theory]
    [InlineData(CharacterState.Idle, Skin.Character_Default, "dance", CharacterState.Dancing)]
    [InlineData(CharacterState.Idle, Skin.Character_Default, "smile", CharacterState.Smiling)]
    [InlineData(CharacterState.Idle, Skin.Character_Default, "kiss", CharacterState.KissingWind)]
    [InlineData(CharacterState.Idle, Skin.Qoli_Magician, "warningScaring", CharacterState.Scare)]
    [InlineData(CharacterState.Idle, Skin.Qoli_Magician, "warningNearlyDie", CharacterState.Crying)]
    [InlineData(CharacterState.Scare, Skin.Character_King, "dance", CharacterState.Scare)]
    [InlineData(CharacterState.Scare, Skin.Character_King, "kiss", CharacterState.Scare)]
    [InlineData(CharacterState.Scare, Skin.Character_King, "smile", CharacterState.Smiling)]
    [InlineData(CharacterState.Action1, Skin.Character_King, "dance", CharacterState.Action1)]
    [InlineData(CharacterState.Action2, Skin.Qoli_Wizard, "warningNearlyDie", CharacterState.Action2)]
    public void Board_reactions_set_their_state_when_allowed(CharacterState from, Skin skin, string reaction, CharacterState expected)
    {
        using var f = new HeroFixture();
        f.Hero.Init(skin);
        f.Force(from);
        React(f.Hero, reaction);
        Assert.Equal(expected, f.Hero.State);
    }

    [Fact]
    public void A_refused_celebration_holds_back_the_next_one_until_a_state_change_applies()
    {
        using var f = new HeroFixture();
        f.Hero.Init(Skin.Character_King);
        f.Hero.SetState(CharacterState.Action1);
        // The dance is refused by the skill prompt but still marks the hero as celebrating; only a
        // state change that applies, such as the forced Idle below, clears the mark.
        f.Hero.dance();
        Assert.True(f.Hero.IsCelebrating);
        f.Hero.smile();
        Assert.Equal(CharacterState.Action1, f.Hero.State);
        Assert.True(f.Hero.IsCelebrating);

        f.Hero.SetState(CharacterState.Idle, true);
        Assert.False(f.Hero.IsCelebrating);
        f.Hero.smile();
        Assert.Equal(CharacterState.Smiling, f.Hero.State);
    }

    [Theory]
    [InlineData(CharacterState.None, Skin.Character_Default, true)]
    [InlineData(CharacterState.Action1, Skin.Character_Warrior, true)]
    [InlineData(CharacterState.Action3, Skin.Qoli_Wizard, true)]
    [InlineData(CharacterState.Idle, Skin.Character_Default, false)]
    [InlineData(CharacterState.Idle, Skin.Character_King, false)]
    [InlineData(CharacterState.Idle, Skin.Qoli_Magician, true)]
    [InlineData(CharacterState.Idle, Skin.Qoli_Wizard, true)]
    [InlineData(CharacterState.Scare, Skin.Qoli_Wizard, false)]
    [InlineData(CharacterState.Dancing, Skin.Qoli_Magician, false)]
    public void The_skill_counts_as_active_below_Idle_and_in_the_freeze_heroes_idle(CharacterState state, Skin skin, bool active)
    {
        using var f = new HeroFixture();
        f.Hero.Init(skin);
        f.Force(state);
        Assert.Equal(active, f.Hero.isActiveSkill);
        // IsActive is narrower than isActiveSkill: it holds only while the skill prompt waits. A
        // freeze hero in Idle has isActiveSkill true and IsActive false.
        Assert.Equal(state == CharacterState.Action1, f.Hero.IsActive);
    }

    [Fact]
    public void Init_starts_afresh_in_Idle_even_from_the_skill_prompt()
    {
        using var f = new HeroFixture();
        f.Hero.Init(Skin.Character_Warrior);
        // A value other than 0 is set first, so the reset by Init can be seen.
        f.Hero.LastLevelActiveSkill = 9;
        f.Hero.SetState(CharacterState.Action1);

        // Unlike an unforced SetState, Init is not refused by the skill prompt.
        f.Hero.Init(Skin.Qoli_Magician);

        Assert.Equal(CharacterState.Idle, f.Hero.State);
        Assert.False(f.Hero.IsActive);
        Assert.Equal(0, f.Hero.LastLevelActiveSkill);
        Assert.Equal(Skin.Qoli_Magician, f.Hero.CurrentSkin);
        Assert.Equal([FreezeSkillSkeleton], f.Shown());
    }

    [Fact]
    public void A_skin_number_outside_the_list_shows_the_plain_hero()
    {
        using var f = new HeroFixture();
        // A cast to an enum is not range-checked, so 9 really reaches Init, which falls back to
        // the plain skin.
        f.Hero.Init((Skin)9);
        Assert.Equal(Skin.Character_Default, f.Hero.CurrentSkin);
        Assert.Equal([MainSkeleton], f.Shown());
        Assert.Equal("character_default", f.Hero.mainCharacter!.Skeleton.Skin.Name);
    }

    [Fact]
    public void The_skill_button_fires_the_skill_once_per_tap_however_often_the_hero_was_set_up()
    {
        using var f = new HeroFixture();
        int skills = 0;
        f.Hero.OnActiveSkill = () => skills++;
        f.Hero.Init(Skin.Character_Robinhood);
        // The second Init would double the button's listener if it added one without removing the
        // first, and a tap would then count twice.
        f.Hero.Init(Skin.Character_Robinhood);
        f.Engine.Frames();

        f.Engine.TapOn(SkillButton);
        Assert.Equal(1, skills);

        // With no callback set, a tap must pass without a call and without a logged error.
        f.Hero.OnActiveSkill = null;
        f.Engine.TapOn(SkillButton);
        Assert.Equal(1, skills);
        Assert.Equal(0, f.Engine.LogLines.ErrorCount);

        // The button is fetched first because it has to be asked after the hero is gone.
        // DestroyImmediate acts at once, so no frame is needed before its listeners are counted.
        var button = f.Hero.ActiveSkillBtn!;
        Pibo.Engine.Object.DestroyImmediate(f.Hero.gameObject);
        Assert.Equal(0, button.ListenerCount);
    }

    /// <summary>
    /// Attribute rows can hold only constants, so they name the reaction as text and this turns it
    /// into the call. An unknown name throws, so a mistyped row cannot pass by doing nothing.
    /// </summary>
    private static void React(MainCharacter hero, string reaction)
    {
        switch (reaction)
        {
            case "dance": hero.dance(); break;
            case "smile": hero.smile(); break;
            case "kiss": hero.kiss(); break;
            case "warningScaring": hero.warningScaring(); break;
            case "warningNearlyDie": hero.warningNearlyDie(); break;
            default: throw new ArgumentException(reaction);
        }
    }
}
