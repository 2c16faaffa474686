/*
 * Checks the hero's skill effects over time: the hero's state, the orb that flies and the slab
 * that a freeze leaves. An EffectFixture supplies the effects, blocks, sounds and engine clock,
 * and each test starts a skill and then advances the engine to the moment it wants to see. Freeze
 * and Slabs serve the freeze tests, which tell slabs apart by object and not by name.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Xunit;
using Object = Pibo.Engine.Object;
using State = Gameplay.MainCharacter.CharacterState;

namespace Pibo.Game.Tests;

/// <summary>The hero-skill visuals: the wind-up and cast, the orb's flight, and the freeze's ice slab.</summary>
public sealed class SkillVisualTests : IDisposable
{
    private readonly EffectFixture _f = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts with its own fixture and a
    /// hero already given a skin.
    /// </summary>
    public SkillVisualTests() => _f.Effects.Hero!.Init(MainCharacter.Skin.Character_King);

    public void Dispose() => _f.Dispose();

    private State Hero => _f.Effects.Hero!.State;

    [Fact]
    public void The_electric_skill_winds_up_casts_and_lands_its_orb_on_the_target_before_the_strike()
    {
        var target = _f.AddBlock(4, 3, 3);
        List<Block>? struck = null;
        _f.Effects.PlayElectricSkill(target, [], blocks => struck = blocks);
        _f.Engine.Frames();
        Assert.Equal(State.Action2, Hero);

        _f.Engine.Seconds(ElectricSkillEffect.WindUpSeconds);
        Assert.Equal(State.Action3, Hero);
        _f.Engine.Seconds(ElectricSkillEffect.CastSeconds);
        var orb = _f.Named("ElectricSkillMove").Single();
        // The orb's position is compared only after it has stopped, since it changes during the
        // flight.
        Assert.True(_f.Engine.Until(() => !orb.GetComponent<SkillMoveEffect>()!.IsMoving, 1f));

        // A 3-cell block's aim: 0.9 world units (180 layout units) right of its corner and 0.3 (60) up.
        Assert.Equal(target.transform.position + new Vector2(180, 60), orb.transform.position);
        Assert.True(_f.Engine.Until(() => struck is not null, 2f));
        Assert.Equal(State.Idle, Hero);
        Assert.Equal([target], struck);
    }

    [Fact]
    public void The_electric_skill_without_a_target_or_a_list_does_nothing()
    {
        var gone = _f.AddBlock(0, 1);
        // The variable still holds the destroyed block, so the first call passes a dead object and
        // not a null; the second call covers the missing list.
        Object.DestroyImmediate(gone.gameObject);
        int calls = 0;
        _f.Effects.PlayElectricSkill(gone, [], _ => calls++);
        _f.Effects.PlayElectricSkill(_f.AddBlock(2, 1), null, _ => calls++);

        // Long enough for a cast to run its course, so a late callback or orb would be caught too.
        _f.Engine.Seconds(4f);

        Assert.Equal(0, calls);
        Assert.Empty(_f.Named("ElectricSkillMove"));
        Assert.Equal(State.Idle, Hero);
    }

    /// <summary>Runs a freeze to its slab: wind-up, cast, the orb's flight and its landing.</summary>
    private GameObject Freeze()
    {
        _f.Effects.PlayFreezeSkill();
        // Remembers the slab of an earlier freeze, or null when there is none, so that the wait
        // below ends only at a new one.
        var standing = Slabs().FirstOrDefault();
        Assert.True(_f.Engine.Until(() => Slabs().Any(s => s != standing), 4f));
        return Slabs().Single(s => s != standing);
    }

    private List<GameObject> Slabs() => _f.Named("FreezeSlab");

    [Fact]
    public void The_freeze_lays_one_slab_on_the_next_row_strip_and_a_second_freeze_replaces_it()
    {
        var first = Freeze();
        Assert.Equal(PlayLayout.NextRowStrip, first.transform.position);
        Assert.Equal(State.Idle, Hero);
        Assert.True(_f.Effects.IsFreezeShown);

        var second = Freeze();
        // Freeze returns as soon as the new slab exists; these frames let the removal of the old
        // one finish.
        _f.Engine.Frames();
        Assert.False(Object.Alive(first));
        Assert.NotSame(first, second);

        _f.Effects.BreakFreezeSkill();
        _f.Engine.Frames();
        Assert.Empty(Slabs());
        Assert.Single(_f.Named("FreezeSkillBreak"));
        Assert.False(_f.Effects.IsFreezeShown);
    }

    /// <summary>
    /// After 0.5 seconds the cast is still on its way; after 3.5 the slab stands. The break sound
    /// tells them apart: none for the first, one for the second.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(3.5f)]
    public void A_restart_breaks_the_freeze_of_the_game_it_ends_and_drops_a_cast_on_its_way(float stopAfter)
    {
        _f.Effects.PlayFreezeSkill();
        _f.Engine.Seconds(stopAfter);

        _f.Effects.Stop();
        // Waits past the time a cast needs, so one that Stop had failed to drop would have laid
        // its slab by now.
        _f.Engine.Seconds(4f);

        Assert.Empty(Slabs());
        Assert.False(_f.Effects.IsFreezeShown);
        // A slab that stood breaks; a cast still on its way leaves no trace.
        Assert.Equal(stopAfter > 3 ? 1 : 0, _f.Sounds.Played.Count(p => p.Clip == C.AudioIds.Sound.Freezing));
    }

    [Fact]
    public void The_break_shows_even_when_no_slab_stands()
    {
        _f.Effects.BreakFreezeSkill();
        _f.Engine.Frames();
        Assert.Equal(PlayLayout.NextRowStrip, _f.Named("FreezeSkillBreak").Single().transform.position);
        // A tenth of a second beyond the effect's life is enough for it to have removed itself.
        _f.Engine.Seconds(FreezeSkillEffect.BreakLife + 0.1f);
        Assert.Empty(_f.Named("FreezeSkillBreak"));
    }
}
