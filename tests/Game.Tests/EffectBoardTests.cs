/*
 * Runs the board's EffectController on a headless engine and inspects the objects it makes. Each
 * test places blocks through the fixture, calls an effect, finds the results by object name and
 * moves the clock to just before or after the moment something should change. Positions follow a
 * grid of 120 units per cell, with columns counted from 0 and rows from 1. Many effects also
 * return a duration, which is checked apart from how long their objects really live.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using Xunit;
using Object = Pibo.Engine.Object;

namespace Pibo.Game.Tests;

/// <summary>What the board effects show: where, how many, in which language, and for how long.</summary>
public sealed class EffectBoardTests : IDisposable
{
    /// <summary>
    /// Divides the nominal durations of several effects: a nominal 1.5 s lasts 1.5 / 1.35, about
    /// 1.11 s.
    /// </summary>
    private const float Speed = 1.35f;
    private readonly EffectFixture _f = new();

    public void Dispose() => _f.Dispose();

    private EffectController Fx => _f.Effects;

    [Fact]
    public void A_cleared_row_flashes_at_its_height_and_each_block_shows_its_points()
    {
        var blocks = new List<Block> { _f.AddBlock(0, 3, 1), _f.AddBlock(1, 3, 3), _f.AddBlock(4, 3, 4) };

        Fx.ShowEffectClearRow(3, blocks, 4, 1, 3);

        var flash = Assert.Single(_f.Named("ClearRowEffect"));
        var rect = flash.rectTransform!;
        Assert.Equal(new Vector2(0, 360), rect.anchoredPosition);
        // Hung from its top edge at y = 360, a cell tall, it covers row 3, which spans 240 to 360.
        Assert.Equal(new Vector2(0, 1), rect.pivot);
        Assert.Equal(120f, rect.sizeDelta.Y);
        foreach (var block in blocks)
        {
            var popup = block.GetComponentInChildren<ScoreBlockEffect>()!;
            // With these arguments a block earns 12 points per cell, so the sizes 1, 3 and 4 must
            // read 12, 36 and 48.
            Assert.Equal((12 * block.Size.x).ToString(), popup._score!.text);
            Assert.Contains(popup._score.color, C.GameplayConfig.ScoreBlockColors.Select(Utils.ColorUtility.HexToColor));
        }
        _f.Engine.Seconds(1.5f / Speed + 0.05f);
        Assert.Empty(_f.Named("ClearRowEffect"));
    }

    /// <summary>
    /// Null and an empty list mean the same here: the row still flashes and no popup is made.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_row_without_blocks_shows_only_the_flash(bool emptyList)
    {
        Fx.ShowEffectClearRow(1, emptyList ? new List<Block>() : null, 2, 1, 1);

        Assert.Single(_f.Named("ClearRowEffect"));
        Assert.Empty(_f.Named("ScoreBlockEffect"));
    }

    [Fact]
    public void Score_popups_rise_fade_and_go_back_to_their_pool_to_be_reused_clean()
    {
        var first = new List<Block> { _f.AddBlock(0, 1, 2), _f.AddBlock(2, 1, 2), _f.AddBlock(4, 1, 4) };
        Fx.ShowEffectClearRow(1, first, 2, 1, 1);
        var popups = first.Select(b => b.GetComponentInChildren<ScoreBlockEffect>()!).ToList();
        float startY = popups[0].transform.localPosition.Y;

        // At 1.1 s the popup has risen its 70 units and faded out, yet it stays active until about
        // 1.22 s. The next step ends at 1.3 s, when all three must be back in the pool.
        _f.Engine.Seconds(1.1f);
        Assert.Equal(startY + 70f, popups[0].transform.localPosition.Y, 1);
        Assert.Equal(0f, popups[0]._score!.color.a, 2);
        Assert.True(popups.All(p => p.gameObject.activeSelf), "popups stay until 1.2 × 1.02 s");

        _f.Engine.Seconds(0.2f);
        var pool = popups[0].GetComponent<ZPool.Poolable>()!.Pool!;
        Assert.Equal(3, pool.IdleCount);
        // The fade left the text transparent, so the colour has to be restored before a popup is
        // used again.
        Assert.All(popups, p => Assert.Equal(Color.white, p._score!.color));

        var second = new List<Block> { _f.AddBlock(0, 2, 4), _f.AddBlock(4, 2, 4) };
        Fx.ShowEffectClearRow(2, second, 2, 1, 1);
        // Two popups are needed and three lie idle: the pool makes no new one and keeps one spare.
        Assert.Equal(3, pool.InstanceCount);
        Assert.Equal(1, pool.IdleCount);
        Assert.All(second, b => Assert.Contains(b.GetComponentInChildren<ScoreBlockEffect>(), popups));
    }

    [Fact]
    public void Blocks_already_gone_get_no_points_and_break_nothing()
    {
        var gone = _f.AddBlock(0, 1, 2);
        // Destroyed at once while the list below still holds the reference, so the effect meets a
        // dead block among live ones.
        Object.DestroyImmediate(gone.gameObject);

        // The full duration comes back even though one block is gone, and only the remaining block
        // gets a popup.
        Assert.Equal(1.5f / Speed, Fx.ShowEffectClearRow(1, [gone, _f.AddBlock(2, 1, 2)], 2, 1, 1), 3);

        Assert.Single(_f.Named("ScoreBlockEffect"));
    }

    /// <summary>
    /// The number ending the animation name is the multiplier. Combos 0 and 1 fall back to the
    /// lowest animation, and 15 plays the same one as 9. The two sparks come with combo 3, whose
    /// multiplier is 4, and stay at two for the higher rows.
    /// </summary>
    [Theory]
    [InlineData(2, "combo_2", 0)]
    [InlineData(3, "Awesome_4", 2)]
    [InlineData(9, "Mind-blowing_32", 2)]
    [InlineData(15, "Mind-blowing_32", 2)]
    [InlineData(1, "combo_2", 0)]
    [InlineData(0, "combo_2", 0)]
    public void A_combo_plays_the_animation_of_its_multiplier_and_sparks_from_x4(int combo, string animation, int sparks)
    {
        // The returned 0.5 s is not the banner's lifetime; the banner is only checked to be gone
        // after another 1.4 s.
        Assert.Equal(0.5f, Fx.PlayEffectCombo(combo));

        var banner = Assert.Single(_f.Named("ComboEffect"));
        Assert.Equal(animation, banner.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Animation.Name);
        Assert.Equal(EffectController.ComboBannerRise, banner.transform.localPosition.Y, 2);
        Assert.Equal(sparks, _f.Named("PlusMoveEffect").Count);
        _f.Engine.Frames();
        Assert.Equal([0.8f], _f.PlaysOf(C.AudioIds.Sound.Combo));
        _f.Engine.Seconds(1.4f);
        Assert.Empty(_f.Named("ComboEffect"));
        Assert.Empty(_f.Named("PlusMoveEffect"));
        // Each spark plays one sound when it ends, so a combo without sparks plays none.
        Assert.Equal(sparks, _f.PlaysOf(C.AudioIds.Sound.PlusMoveEnd).Count);
    }

    [Fact]
    public void Combo_sparks_end_on_the_plus_move_target_within_a_second_and_a_tenth()
    {
        var target = Fx._plusMoveEffectTarget!.position;
        Fx.PlayEffectCombo(4);
        var sparks = _f.Named("PlusMoveEffect");
        // Keeps the last position seen for each spark, since a destroyed one can no longer be
        // asked for it.
        var last = new Vector2[sparks.Count];

        // 66 frames at 60 a second are 1.1 s; the loop stops sooner once all the sparks are gone.
        for (int frame = 0; frame < 66 && sparks.Any(s => !s.IsDestroyed); frame++)
        {
            _f.Engine.Frames();
            for (int i = 0; i < sparks.Count; i++)
                if (!sparks[i].IsDestroyed) last[i] = sparks[i].transform.position;
        }

        Assert.All(sparks, s => Assert.True(s.IsDestroyed));
        Assert.All(last, p => Assert.True(Vector2.Distance(p, target) < 1f, $"a spark ended at {p}, not {target}"));
    }

    /// <summary>
    /// Korean, Japanese and French have banners of their own, named by suffix. Spanish and Unknown
    /// get the unsuffixed English one.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "", "Combo!", "New Best!")]
    [InlineData(SystemLanguage.Korean, "_Korean", "콤보!", "최고 기록!")]
    [InlineData(SystemLanguage.Japanese, "_Japanese", "コンボ！", "ハイスコア更新！")]
    [InlineData(SystemLanguage.French, "_French", "Combo !", "Nouveau record !")]
    [InlineData(SystemLanguage.Spanish, "", "Combo!", "New Best!")]
    [InlineData(SystemLanguage.Unknown, "", "Combo!", "New Best!")]
    public void The_combo_and_best_score_banners_come_in_the_players_language(SystemLanguage language, string suffix, string combo, string best)
    {
        _f.Speak(language);

        Fx.PlayEffectCombo(2);
        Assert.Equal(2.8f, Fx.PlayBestScoreEffect(500));
        _f.Engine.Frames(2);

        var comboBanner = Assert.Single(_f.Named("ComboEffect" + suffix));
        Assert.Equal(combo, comboBanner.transform.Find("Word")!.gameObject.GetComponent<Text>()!.text);
        var bestBanner = Assert.Single(_f.Named("BestScoreEffect" + suffix));
        Assert.Equal(best, bestBanner.transform.Find("Plate/Word")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(EffectController.BestScoreBannerRise, bestBanner.transform.localPosition.Y, 2);
        _f.Engine.Seconds(2.9f);
        Assert.Empty(_f.Named("BestScoreEffect" + suffix));
    }

    [Fact]
    public void The_start_banner_slides_its_labels_in_then_gives_way_to_go_and_stop_removes_it()
    {
        _f.Speak(SystemLanguage.German);
        Assert.Equal(3.5f, Fx.PlayStartGameEffect(4820));
        var banner = Assert.Single(_f.Named("StartGameEffect"));
        var effect = banner.GetComponent<StartGameEffect>()!;
        // Read right after the start, while the label still stands one slide distance left of its
        // resting place; adding that distance gives the place it must reach.
        float labelHome = effect._bestScoreLabel!.localPosition.X + StartGameEffect.SlideDistance;

        Assert.Equal("4820", effect._scoreText!.text);
        // The banner object carries no language suffix for German, yet its texts must be
        // translated.
        Assert.Equal("Bestwert", banner.transform.Find("BestScoreLabel/Text")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("LOS!", banner.transform.Find("GoLabel/Text")!.gameObject.GetComponent<Text>()!.text);
        Assert.True(_f.Engine.LogLines.Contains("start to PlayStartGameEffect."));

        _f.Engine.Seconds(0.3f);
        Assert.Single(_f.PlaysOf(C.AudioIds.Sound.Begin_1));
        // 1.5 s in: the label has arrived and the score is showing. Half a second later the label
        // is hidden and the GO label has begun to grow.
        _f.Engine.Seconds(1.2f);
        Assert.Equal(labelHome, effect._bestScoreLabel.localPosition.X, 1);
        Assert.True(effect._bestScoreScore!.gameObject.activeSelf);
        _f.Engine.Seconds(0.5f);
        Assert.False(effect._bestScoreLabel.gameObject.activeSelf);
        Assert.True(effect._goLabel!.localScale.X > 0);

        // Only 2 s of the 3.5 s have passed, so it is Stop that removes the banner, not its own
        // end.
        Fx.Stop();
        Assert.True(banner.IsDestroyed);
        Assert.False(Fx.IsStartGameShown);
    }

    [Fact]
    public void A_start_banner_that_fails_to_build_is_logged_and_still_lasts_three_and_a_half_seconds()
    {
        // The template's builder throws, which makes the failure happen inside the effect call.
        // The call must log it and still return the usual length, so a caller that waits for the
        // banner keeps its timing.
        Fx._startGameEffectPrefab = new Template("Effects/Broken", _ => throw new InvalidOperationException("no art"));

        Assert.Equal(3.5f, Fx.PlayStartGameEffect(100));

        Assert.True(_f.Engine.LogLines.Contains("Failed to PlayStartGameEffect. Error: no art"));
    }

    [Fact]
    public void The_praise_text_is_made_under_its_layer_and_removed_after_two_point_six_seconds()
    {
        var text = Fx.PlayGameOverTextEffect()!;
        Assert.Same(Fx._gameOverTextEffectParent, text.transform.parent);

        // The checks at 2.55 s and 2.65 s enclose the 2.6 s lifetime.
        _f.Engine.Seconds(2.55f);
        Assert.False(text.IsDestroyed);
        _f.Engine.Seconds(0.1f);
        Assert.True(text.IsDestroyed);
    }

    [Fact]
    public void A_hint_puts_an_arrow_on_the_block_and_its_ghost_behind_the_blocks_at_the_destination()
    {
        var block = _f.AddBlock(2, 4, 3);
        // Gives the ghost another block to be sorted behind; it stands on column 6, the last
        // column of the destination.
        _f.AddBlock(6, 4, 1);

        Fx.ShowHintEffect(block, 2);

        var arrow = Assert.Single(_f.Named(EffectController.HintArrowName));
        var ghost = Assert.Single(_f.Named(EffectController.HintGhostName));
        Assert.Same(block.transform, arrow.transform.parent);
        Assert.Same(block.transform.parent, ghost.transform.parent);
        // The first sibling is drawn first, which puts the ghost behind the blocks.
        Assert.Equal(0, ghost.transform.GetSiblingIndex());
        // Three cells moved two to the right stand on columns 4 to 6: centred at x = 5.5 cells.
        Assert.Equal(EffectFixture.BoardOrigin + new Vector2(5.5f * 120, 3.5f * 120), ghost.transform.position);
        // The arrow stays on the block where it is now: columns 2 to 4 are centred at 3.5 cells,
        // and row 4 at a height of 3.5 cells.
        Assert.Equal(EffectFixture.BoardOrigin + new Vector2(3.5f * 120, 3.5f * 120), arrow.transform.position);
        Assert.True(arrow.GetComponent<HintEffect>()!._arrow!.activeSelf);
        Assert.False(ghost.GetComponent<HintEffect>()!._arrow!.activeSelf);
        Assert.Equal("cell_3_act", arrow.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Animation.Name);
        Assert.Equal("cell_3_idle", ghost.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Animation.Name);
    }

    /// <summary>
    /// The travel runs from the block's centre to the centre of the farthest destination cell. Four
    /// cells at column 0 have their centre at 2; moved one to the right they reach column 4,
    /// centred at 4.5, which is 2.5 cells or 300 units. A rotation of 0 points left and 180 points
    /// right.
    /// </summary>
    [Theory]
    [InlineData(3, -2, 0f, -360f)]
    [InlineData(3, 2, 180f, 360f)]
    [InlineData(1, -1, 0f, -120f)]
    [InlineData(4, 1, 180f, 300f)]
    public void The_hint_arrow_points_the_way_and_travels_to_the_far_cell(int cells, int shift, float rotation, float travel)
    {
        // Moves to the left start from column 4, so that the destination stays on the board.
        var block = _f.AddBlock(shift < 0 ? 4 : 0, 2, cells);
        Fx.ShowHintEffect(block, shift);
        var arrow = block.GetComponentInChildren<HintEffect>()!._arrow!.transform;
        float start = arrow.localPosition.X;

        // Stops 0.02 s before the sweep ends. The travel is compared in whole units, so the arrow
        // must have all but arrived.
        _f.Engine.Seconds(HintEffect.ArrowDelay + HintEffect.ArrowSeconds - 0.02f);

        Assert.Equal(rotation, arrow.localRotation);
        Assert.Equal(travel, arrow.localPosition.X - start, 0);
    }

    [Fact]
    public void A_second_hint_replaces_the_first_and_removing_clears_them_all()
    {
        var first = _f.AddBlock(0, 1, 2);
        var second = _f.AddBlock(4, 1, 2);

        Fx.ShowHintEffect(first, 1);
        Fx.ShowHintEffect(second, -1);

        // One hint is two live objects, the arrow and the ghost; a count of 2 after two calls
        // means the first pair is gone.
        Assert.Equal(2, HintEffect.LiveObjectCount);
        Assert.Null(first.GetComponentInChildren<HintEffect>());
        Assert.NotNull(second.GetComponentInChildren<HintEffect>());
        Fx.RemoveHintEffectIfAny();
        Assert.Equal(0, HintEffect.LiveObjectCount);
        // Removing again with no hint left must change nothing.
        Fx.RemoveHintEffectIfAny();
        Assert.Equal(0, HintEffect.LiveObjectCount);
    }

    [Fact]
    public void A_hint_for_a_block_that_is_gone_only_removes_the_old_hint()
    {
        Fx.ShowHintEffect(_f.AddBlock(0, 1, 2), 1);
        var gone = _f.AddBlock(4, 1, 2);
        Object.DestroyImmediate(gone.gameObject);

        // The old hint goes even though the new block cannot carry one, so no outdated hint stays
        // on the board.
        Fx.ShowHintEffect(gone, -1);

        Assert.Equal(0, HintEffect.LiveObjectCount);
    }

    [Fact]
    public void The_warning_flashes_three_times_a_loop_and_switching_twice_changes_nothing()
    {
        var image = Fx._warningEffect!._warning!;
        Fx.PlayWarningEffect(true);
        // The number of running tweens reveals a second start that would not show in the picture.
        int tweens = DOTween.TotalActiveTweens();
        Fx.PlayWarningEffect(true);
        Assert.Equal(tweens, DOTween.TotalActiveTweens());
        Assert.True(Fx.IsWarning);

        var alphas = new List<float>();
        // 258 frames at 60 a second are 4.3 s, one whole loop. Entry i is read after i + 1 frames,
        // so alphas[17] belongs to 18 / 60 = 0.3 s. The peaks lie one second apart, at 0.3, 1.3
        // and 2.3 s.
        for (int i = 0; i < 258; i++)
        {
            _f.Engine.Frames();
            alphas.Add(image.color.a);
        }
        Assert.Equal(1f, alphas[17], 2);              // 0.3 s: first flash
        Assert.Equal(0f, alphas[47], 2);              // 0.8 s
        Assert.Equal(1f, alphas[77], 2);              // 1.3 s
        Assert.Equal(1f, alphas[137], 2);             // 2.3 s: the third flash
        Assert.Equal(0f, alphas[167], 2);             // 2.8 s: the rest begins
        Assert.Equal(0f, alphas[250], 2);             // 4.2 s: still resting
        Assert.True(_f.Engine.Until(() => image.color.a >= 0.999f, 0.4f), "the loop starts again at 4.3 s");

        Fx.PlayWarningEffect(false);
        // Switching off fades the image out within 0.35 s, and switching off again must not bring
        // it back.
        _f.Engine.Seconds(0.35f);
        Assert.Equal(0f, image.color.a, 2);
        Assert.False(Fx.IsWarning);
        Fx.PlayWarningEffect(false);
        Assert.Equal(0f, image.color.a, 2);
    }

    [Fact]
    public void Lightning_lays_a_bolt_and_glow_on_every_block_and_beams_from_the_target()
    {
        // Two cells from column 3 in row 3, so the centre is at (480, 300), where the beams start.
        var target = _f.AddBlock(3, 3, 2);
        var hits = new List<Block> { _f.AddBlock(0, 3, 2), _f.AddBlock(3, 4, 1) };

        Fx.ShowLightingEffect(target, hits, null);

        // Bolts are named by the size of their block: _2 on the two-cell target, _1 on the single
        // cell.
        Assert.Single(EffectFixture.Named(target.transform, "LightingEffect_2"));
        Assert.Single(EffectFixture.Named(hits[1].transform, "LightingEffect_1"));
        var glow = Assert.Single(EffectFixture.Named(hits[0].transform, "HighlightBlockEffect"));
        Assert.Equal("cell_2_act_use_booter", glow.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Animation.Name);
        var beams = _f.Named("ActLightingEffect");
        Assert.Equal(2, beams.Count);
        // From the target's centre (480, 300) to the left block's (120, 300): turned +90°, 360 units long.
        Assert.Equal(new Vector2(480, 300), beams[0].rectTransform!.anchoredPosition);
        Assert.Equal(90f, beams[0].transform.localRotation, 2);
        // The scale is 3 × √2 × 0.5, about 2.12. The next check multiplies it by the beam's drawn
        // length to get the distance of 360, so the scale rule and the art have to change
        // together.
        Assert.Equal(360f / 120f * MathF.Sqrt(2) * 0.5f, beams[0].transform.localScale.Y, 3);
        Assert.Equal(360f, beams[0].transform.localScale.Y * EffectArt.BeamLength, 1);

        // Beams and glows last half of 2 / 1.35 s, about 0.74 s. The target's bolt outlives them
        // but must be gone by about 1.2 s.
        _f.Engine.Seconds(2f / Speed * 0.5f + 0.02f);
        Assert.Empty(_f.Named("ActLightingEffect"));
        Assert.Empty(_f.Named("HighlightBlockEffect"));
        Assert.Single(EffectFixture.Named(target.transform, "LightingEffect_2"));
        _f.Engine.Seconds(2f / Speed * 0.3f);
        Assert.Empty(EffectFixture.Named(target.transform, "LightingEffect_2"));
    }

    /// <summary>
    /// Angles count anticlockwise from straight up, so right is -90 and left is +90. Two equal
    /// points have no direction and must give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 0, -90f)]
    [InlineData(0, 0, -100, 0, 90f)]
    [InlineData(0, 0, 0, 100, 0f)]
    [InlineData(0, 0, 0, -100, 180f)]
    [InlineData(0, 0, 100, 100, -45f)]
    [InlineData(5, 5, 5, 5, 0f)]
    public void A_beam_turns_from_straight_up_toward_its_target(float ax, float ay, float bx, float by, float degrees) =>
        Assert.Equal(degrees, EffectController.BeamRotation(new Vector2(ax, ay), new Vector2(bx, by)), 3);

    [Fact]
    public void The_end_of_lightning_burst_stands_on_the_blocks_centre_for_the_destroy_time()
    {
        // Takes the block's lower left corner and its size in cells: 240 + 3 × 60 = 420 across and
        // 120 + 60 = 180 up.
        Fx.ShowEndLighting(240, 120, 3);

        var burst = Assert.Single(_f.Named("EndLightingEffect"));
        Assert.Equal(new Vector2(420, 180), burst.rectTransform!.anchoredPosition);
        _f.Engine.Seconds(1.5f / Speed + 0.02f);
        Assert.Empty(_f.Named("EndLightingEffect"));
    }

    [Fact]
    public void An_opened_gift_block_bursts_once_with_its_sound()
    {
        var gift = _f.AddBlock(1, 2, 2, Block.BlockType.Gift);

        Fx.ShowGiftBlockReward([gift]);
        // The empty list must add neither a burst nor a sound, so the single counts below cover
        // both calls.
        Fx.ShowGiftBlockReward([]);
        _f.Engine.Frames();

        Assert.Single(EffectFixture.Named(gift.transform, "ExplosionEffect"));
        Assert.Single(_f.PlaysOf(C.AudioIds.Sound.GiftBlockClear));
        _f.Engine.Seconds(EffectRigs.ExplodeDuration + 0.05f);
        Assert.Empty(_f.Named("ExplosionEffect"));
    }

    /// <summary>
    /// The default skin has to stay idle; the two other skins tried must both switch to Action1.
    /// </summary>
    [Theory]
    [InlineData(MainCharacter.Skin.Character_Default, MainCharacter.CharacterState.Idle)]
    [InlineData(MainCharacter.Skin.Character_King, MainCharacter.CharacterState.Action1)]
    [InlineData(MainCharacter.Skin.Qoli_Wizard, MainCharacter.CharacterState.Action1)]
    public void A_ready_skill_poses_every_hero_but_the_default_one(MainCharacter.Skin skin, MainCharacter.CharacterState state)
    {
        Fx.Hero!.Init(skin);
        Fx.ShowSkill(skin);
        Assert.Equal(state, Fx.Hero!.State);
    }

    [Fact]
    public void The_effects_never_catch_the_players_touches()
    {
        Fx.ShowEffectClearRow(2, [_f.AddBlock(0, 2, 4)], 2, 1, 1);
        Fx.PlayEffectCombo(5);
        Fx.PlayBestScoreEffect(1);
        Fx.PlayStartGameEffect(1);
        Fx.PlayGameOverTextEffect();
        Fx.ShowHintEffect(_f.AddBlock(4, 3, 2), -1);
        Fx.PlayWarningEffect(true);
        Fx.PlayLevelUpEffect(3);
        Fx.ShowLightingBooster(_f.AddBlock(0, 5, 2), [], null);
        // A few frames let graphics that appear after the call itself be checked as well.
        _f.Engine.Frames(3);

        // Inactive objects are searched too, so a hidden graphic that would block touches once it
        // is shown fails here. The message gives its path.
        Assert.All(_f.Board.GetComponentsInChildren<Graphic>(true), g => Assert.False(g.raycastTarget, g.gameObject.Path()));
    }
}
