/*
 * Opens the GameOver popup on a simulated engine and checks its score count-up, the art it
 * prepares, the saved best score and the rewards that follow. Most tests put the profile at a
 * known experience with StartAt, open the popup with Open, then wait for RewardReceive popups and
 * claim them. Experience is added as the popup opens, one point per block, so the block count
 * decides which ranks are reached. The drawing tests read GameLoop.LastDrawList after a frame,
 * where a colour with no alpha marks art drawn clear ahead of its use. Profile, rewards and
 * PlayerPrefs outlive a single popup, so they must be set before it opens.
 */
using Gameplay;
using Pibo.Engine;
using Scenes.Popups;
using Utils;
using Xunit;
using ZZ;
using static C.GameplayConfig;

namespace Pibo.Game.Tests;

public class GameOverPopupTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The block count matters most to the reward tests: 1400 experience and 200 blocks make 1600,
    /// which reaches rank 3, while 10 blocks make 1410, which does not.
    /// </summary>
    private static GameOver Open(EndGameFixture f, int score = 900, int blocks = 40, int level = 5) =>
        f.Open<GameOver>(C.Scenes.Popups.GameOver, new GameOver.GameOverData { Score = score, BlockCount = blocks, Level = level });

    /// <summary>A profile at the given experience with no reward waiting.</summary>
    private static void StartAt(EndGameFixture f, int exp)
    {
        f.Profile.AddExp(exp);
        // AddExp can queue the ranks it passes, and those would appear as extra rewards. Clearing
        // works because the profile hands out its own list, not a copy.
        f.Profile.GetAllRankUnlocked().Clear();
    }

    /// <summary>
    /// The step is a fifth of the score in whole numbers, and at least 1 in these cases: 100 moves
    /// by 20 in five steps, but 7 moves by 1 and takes seven. A score of 0 has nothing to count.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(7, new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(100, new[] { 0, 20, 40, 60, 80, 100 })]
    public void The_score_counts_up_in_fifths_every_0_08_s_after_half_a_second(int score, int[] shown)
    {
        // The first step comes with the end of the delay; "0" has been up since the popup opened.
        using var f = new EndGameFixture();
        SceneManager.View(C.Scenes.Popups.GameOver, false, true, new GameOver.GameOverData { Score = score }, false);
        Assert.True(f.Engine.Until(() => f.Top<GameOver>() is not null, 5));
        var popup = f.Top<GameOver>()!;
        float opened = Time.unscaledTime;
        // The list starts with the text as first read, and later entries are changes of value, so
        // entry i is the i-th step of the count-up.
        var seen = new List<(int value, float at)> { (int.Parse(popup.ScoreText!.text), 0) };
        while (Time.unscaledTime - opened < 2)
        {
            f.Engine.Frames(1);
            int value = int.Parse(popup.ScoreText.text);
            if (value != seen[^1].value) seen.Add((value, Time.unscaledTime - opened));
        }
        // The text may already read 0 when first sampled, so the added 0 is merged by Distinct. A
        // score of 0 thus gives the single value 0.
        Assert.Equal(shown, seen.Select(s => s.value).Prepend(0).Distinct());
        // Step i is due at the delay plus i - 1 intervals, as the first step falls at the end of
        // the delay. With 0.5 s and 0.08 s the third is due at 0.66 s and accepted from about
        // 0.643 to 0.693.
        for (int i = 1; i < seen.Count; i++)
            Assert.InRange(seen[i].at, GameOver.CountUpDelay + (i - 1) * GameOver.CountUpStepSeconds - Frame, GameOver.CountUpDelay + (i - 1) * GameOver.CountUpStepSeconds + 2 * Frame);
        Assert.True(popup.animGameOver!.gameObject.activeSelf, "the banner plays once the count-up is over");
    }

    // The largest size a sprite is drawn at in the last frame, against its own size, of the commands drawn clear or not.
    private static Dictionary<Sprite, float> Drawn(bool clear, Func<Sprite, bool> which)
    {
        var drawn = new Dictionary<Sprite, float>();
        foreach (var c in GameLoop.LastDrawList.Items)
        {
            // Sprites without a width or height are skipped because the scale divides by them. The
            // last test keeps alpha of 0 or less when clear is true, and alpha above 0 when it is
            // false.
            if (c.Kind != DrawCommandKind.Sprite || c.Sprite is not { Width: > 0, Height: > 0 } sprite || !which(sprite) || (c.Color.a <= 0) != clear) continue;
            var m = c.Transform;
            // The length of each matrix row is the scaling along that axis, which rotation does
            // not change. A sprite 100 wide in a rectangle 50 wide under a scaling of 1.2 gives
            // 0.6, and the larger axis counts.
            float scale = MathF.Max(new System.Numerics.Vector2(m.M11, m.M12).Length() * MathF.Abs(c.Rect.width) / sprite.Width,
                new System.Numerics.Vector2(m.M21, m.M22).Length() * MathF.Abs(c.Rect.height) / sprite.Height);
            // A sprite not met before reads as 0, so its first scale is stored; later commands can
            // only raise it.
            drawn[sprite] = MathF.Max(drawn.GetValueOrDefault(sprite), scale);
        }
        return drawn;
    }

    [Fact]
    public void The_art_of_the_fireworks_and_the_ribbon_that_start_a_second_in_is_drawn_clear_from_the_first_frame_at_the_size_it_starts_at()
    {
        // So the renderer makes it while the popup opens. Both at most their natural size: the same texture
        // as the fireworks' own first frame would make (no texture is made smaller than natural size).
        using var f = new EndGameFixture();
        // Late finds the flash by comparing with this sprite, so Glow has to return the same one
        // for the same arguments. Other arguments here would leave the flash uncounted.
        var flash = PopupArt.Glow(PopupArt.GoldLight, 120);
        bool Late(Sprite s) => s == flash || s == PopupRigs.BannerRibbon || s.name.StartsWith("popup_spark_", StringComparison.Ordinal);
        SceneManager.View(C.Scenes.Popups.GameOver, false, true, new GameOver.GameOverData { Score = 100 }, false);
        // The first frame that draws the popup (its panel).
        Assert.True(f.Engine.Until(() => Drawn(clear: false, s => s.name == "popup_panel_920x1080").Count > 0, 5));
        // Both calls read the same frame's draw list: the late art has to be in it drawn clear,
        // and none of it visible yet.
        var ready = Drawn(clear: true, Late);
        Assert.Empty(Drawn(clear: false, Late));
        var firstShown = new Dictionary<Sprite, float>();
        float opened = Time.unscaledTime;
        while (Time.unscaledTime - opened < 3)
        {
            f.Engine.Frames(1);
            // TryAdd keeps the scale of the first visible frame, as later frames may draw the
            // sprite larger.
            foreach (var (sprite, scale) in Drawn(clear: false, Late)) firstShown.TryAdd(sprite, scale);
        }
        // Five spark colours, the flash and the ribbon.
        Assert.Equal(7, firstShown.Count);
        foreach (var (sprite, scale) in firstShown)
        {
            Assert.True(ready.TryGetValue(sprite, out float readyScale), $"{sprite.name} was not drawn in the popup's first frame");
            // The prepared size must be at least half the natural one and not above it, with 0.001
            // for rounding. The visible start below may be much smaller, because art often grows
            // in from almost nothing.
            Assert.InRange(readyScale, 0.5f, 1.001f);
            Assert.InRange(scale, 0.01f, 1.001f);
        }
    }

    /// <summary>
    /// The rays the banner shows are drawn clear from the popup's first frame at the size the banner grows them
    /// to, so their texture is made as it opens; a rank-up's burst draws them larger, at the scale their art says they are
    /// drawn at later, for which the renderer keeps a spare texture of the size they are made again at.
    /// </summary>
    [Fact]
    public void The_rays_are_made_as_the_popup_opens_for_the_banner_and_a_rank_ups_burst_draws_them_at_their_later_scale()
    {
        using var f = new EndGameFixture();
        // 1400 experience and 1200 blocks make 2600, enough for a rank-up, so the burst takes
        // place as well as the banner.
        StartAt(f, 1400);
        var rays = EffectArt.Rays();
        Open(f, blocks: 1200);
        float ready = 0, banner = 0, burst = 0, drawn = 0;
        float opened = Time.unscaledTime;
        while (Time.unscaledTime - opened < 8)
        {
            f.Engine.Frames(1);
            foreach (var c in GameLoop.LastDrawList.Items)
            {
                if (c.Kind != DrawCommandKind.Sprite || c.Sprite != rays) continue;
                var m = c.Transform;
                float across = MathF.Abs(c.Rect.width) / rays.Width, down = MathF.Abs(c.Rect.height) / rays.Height;
                // This is the size the command announces it will grow to: Grows of 2 on a
                // rectangle half the sprite's size gives 1. The size drawn in this frame is
                // measured apart, from the transform.
                float growth = c.Grows * MathF.Max(across, down);
                if (c.Color.a <= 0)
                {
                    // Art is made at the size its first drawing asks for, and again only when drawn markedly larger.
                    if (ready == 0 && ScreenOpening.Now) ready = growth;
                    // A clear command is not a showing, so it must not reach the banner and burst
                    // values below.
                    continue;
                }
                // The banner shows them first; later ones draw them larger.
                if (banner == 0) banner = growth;
                // The maximum also takes in the banner's own growth, so the later check depends on
                // the burst being the larger of the two.
                burst = MathF.Max(burst, growth);
                drawn = MathF.Max(drawn, MathF.Max(new System.Numerics.Vector2(m.M11, m.M12).Length() * across, new System.Numerics.Vector2(m.M21, m.M22).Length() * down));
            }
        }
        Assert.True(ready > 0 && banner > 0, $"rays drawn clear as the popup opened growing to {ready}, first shown growing to {banner}");
        // Banner and prepared size may differ by about 3 percent, which is not markedly larger and
        // so needs no second making.
        Assert.InRange(banner, ready / 1.03f, ready * 1.03f);
        Assert.InRange(burst, EffectArt.RaysLaterScale / 1.03f, EffectArt.RaysLaterScale * 1.001f);
        Assert.True(drawn <= EffectArt.RaysLaterScale * 1.001f, $"rays drawn at {drawn}");
    }

    [Fact]
    public void A_new_best_score_is_stored_before_its_text_is_written()
    {
        using var f = new EndGameFixture();
        f.Profile.SetBestScore(300);
        var popup = Open(f, score: 1250);
        Assert.Equal(1250, f.Profile.BestScore);
        // The stored best was 300, so text written before the new score was saved would still read
        // 300.
        Assert.Equal("Best: 1250", popup.BestScoreText!.text);
        Assert.Equal(f.Profile.Gold.ToString(), popup.lbGoldFish!.text);
    }

    [Fact]
    public void Ranks_3_and_4_at_once_show_the_welcome_gift_then_each_rank_and_grant_each_as_it_closes()
    {
        using var f = new EndGameFixture();
        StartAt(f, 1400);
        int gold = f.Profile.Gold;
        var popup = Open(f, blocks: 1200);
        // The rank is already 4 while no reward has been claimed: experience counts on opening,
        // and the rewards are granted one by one afterwards.
        Assert.Equal(4, f.Profile.Rank);

        var titles = new List<string>();
        // Three rewards are expected in order: the welcome gift, rank 3 and rank 4.
        for (int i = 0; i < 3; i++)
        {
            var reward = f.WaitFor<RewardReceive>(15);
            titles.Add(reward.Title!.Value);
            if (i == 0)
            {
                Assert.False(PlayerPrefs.GetInt(C.PlayerPrefKeys.IsClaimWelcomeGift, 0) == 1, "the gift is marked only as it is granted");
                Assert.Equal(gold, f.Profile.Gold);
            }
            f.Engine.Seconds(0.5f);
            reward.Claim();
            // The claimed popup has to be gone before the next WaitFor, which could otherwise find
            // the same one again.
            Assert.True(f.Engine.Until(() => !reward.gameObject.activeSelf, 3));
            // The 60 gold is checked after the gift alone, before the rank rewards can change the
            // balance.
            if (i == 0) Assert.Equal(gold + 60, f.Profile.Gold);
        }
        Assert.Equal(new[] { "Welcome Gift", "New Rank: 3", "New Rank: 4" }, titles);
        Assert.False(UserHelper.NeedShowWelcomeGift);
        Assert.Empty(f.Profile.GetAllRankUnlocked());
        Assert.Equal(1, f.Profile.AmountSkillPurring);
        Assert.True(f.Profile.IsCharacterUnlocked(1));
        // The character check waits for the whole chain of rewards and then runs once.
        Assert.True(f.Engine.Until(() => popup.TryCharacterChecks == 1, 2));
    }

    [Fact]
    public void A_rank_left_waiting_by_an_earlier_game_is_shown_and_granted_after_a_game_without_a_rank_up()
    {
        using var f = new EndGameFixture();
        StartAt(f, 5500);
        UserHelper.ClaimedWelcomeGift();
        // Added after StartAt, which empties the list. The gift is marked as claimed as well, so
        // that rank 5 is the first reward to appear.
        f.Profile.GetAllRankUnlocked().Add(5);
        int gold = f.Profile.Gold;
        Open(f, blocks: 20);
        var reward = f.WaitFor<RewardReceive>(15);
        Assert.Equal("New Rank: 5", reward.Title!.Value);
        reward.Claim();
        Assert.True(f.Engine.Until(() => !reward.gameObject.activeSelf, 3));
        Assert.Equal(gold + RewardRanks[5].Amount, f.Profile.Gold);
        Assert.Empty(f.Profile.GetAllRankUnlocked());
    }

    [Fact]
    public void A_hero_already_owned_is_shown_and_granted_as_60_gold_and_the_chosen_hero_stays()
    {
        using var f = new EndGameFixture();
        StartAt(f, 2400);
        UserHelper.ClaimedWelcomeGift();
        // 2400 experience and 200 blocks make 2600, which reaches the rank that gives character 1.
        // Owning it beforehand forces the exchange for gold.
        f.Profile.UnlockCharacter(1);
        int gold = f.Profile.Gold;
        Open(f, blocks: 200);
        var reward = f.WaitFor<RewardReceive>(15);
        // The exchange is made before the popup is shown, so the player sees the gold, in the
        // currency panel's height, and not the hero.
        Assert.Equal(new Reward(60, RewardType.Gold), reward.ShownReward);
        Assert.Equal(RewardReceive.CurrencyPanelHeight, reward.Panel!.sizeDelta.Y);
        reward.Claim();
        Assert.True(f.Engine.Until(() => !reward.gameObject.activeSelf, 3));
        Assert.Equal(gold + 60, f.Profile.Gold);
        Assert.Equal(0, f.Profile.CurrentCharacterSkin);
        Assert.Empty(f.Profile.GetAllRankUnlocked());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_try_a_character_check_runs_once_per_game_over(bool rankUp)
    {
        using var f = new EndGameFixture();
        StartAt(f, 1400);
        UserHelper.ClaimedWelcomeGift();
        var popup = Open(f, blocks: rankUp ? 200 : 10);
        // The count is compared with this value, so what matters is how many checks run after
        // opening.
        int before = popup.TryCharacterChecks;
        if (rankUp)
        {
            var reward = f.WaitFor<RewardReceive>(15);
            f.Engine.Seconds(6);   // the bar's own completion passes while the reward is up
            Assert.Equal(before, popup.TryCharacterChecks);
            reward.Claim();
        }
        // Eight seconds leave time for the bar to finish and for a second check to show up, which
        // would make the count before + 2.
        f.Engine.Seconds(8);
        Assert.Equal(before + 1, popup.TryCharacterChecks);
    }

    [Fact]
    public void A_payload_of_another_type_is_logged_and_the_popup_stays_shut_with_nothing_earned_lost()
    {
        using var f = new EndGameFixture();
        StartAt(f, 1400);
        int exp = f.Profile.Exp;
        // The plain base Data stands where the popup needs its own GameOverData, so opening fails
        // before any experience is added.
        SceneManager.View(C.Scenes.Popups.GameOver, false, true, new ZZ.Data(), false);
        f.Engine.Seconds(2);
        Assert.Null(f.Top<GameOver>());
        Assert.True(f.Engine.LogLines.Contains("SceneManager: opening the scene 'GameOver' failed"));
        Assert.Equal(exp, f.Profile.Exp);
        // A shield left up after the failed opening would remain over the screen with no popup to
        // remove it.
        Assert.False(SceneManager.ActiveShield());

        // A proper opening afterwards still works and adds its 5 blocks to the unchanged
        // experience.
        var popup = Open(f, blocks: 5);
        Assert.Equal(exp + 5, f.Profile.Exp);
        Assert.Same(popup, f.Top<GameOver>());
    }
}
