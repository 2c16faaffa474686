using Gameplay;
using Pibo.Game.Tests.Ads;
using Pibo.Engine;
using UI;
using Utils;
using Xunit;
using static C.GameplayConfig;

namespace Pibo.Game.Tests;

/// <summary>The play screen's booster bar, gift holder and gift box, and the boosters' visuals, as the running game has them.</summary>
public class RealStartupPlayScreenTests
{
    /// <summary>A returning player in the language, with three lightning boosters from the first rank's reward.</summary>
    private static RealGameFixture Returning(SystemLanguage language)
    {
        var f = new RealGameFixture();
        f.WriteReturningPlayer(language);
        f.WriteProfile(p =>
        {
            p.HasPassTutorial = true;
            p.Language = language;
            p.AmountSkillLightning = 3;
            p.UnlockBoosters = new List<int> { 1 };
        });
        // Today's offers were made already, so no popup stands over the board.
        f.WriteSetting(C.PlayerPrefKeys.showPromotionPopupTime, WallClock.Now.ToString(System.Globalization.CultureInfo.CurrentCulture));
        f.RunToFirstScreen();
        f.WaitForBoard();
        return f;
    }

    [Fact]
    public void Every_hook_of_the_boosters_the_gift_holder_and_the_gift_box_is_set_in_the_running_game()
    {
        using var f = Returning(SystemLanguage.English);
        var screen = f.Gameplay;
        foreach (var button in new[] { screen.LightingBt!, screen.ScratchingBt!, screen.PurringBt! })
        {
            Assert.NotNull(button.OnUseBooster);
            Assert.NotNull(button.OnDisableClicked);
            Assert.NotNull(button.OnUpdateCoin);
            Assert.NotNull(button.OnBuyBoosterComplete);
            Assert.NotNull(button.onBuyBoosterSuccess);
        }
        Assert.True(HasHandler(screen.GiftHolder!, nameof(GiftHolder.OnClaimGiftBlockRewards)));
        Assert.True(HasHandler(screen.GiftHolder!, nameof(GiftHolder.OnHideBlockRewards)));
        Assert.True(HasHandler(screen.GiftBox!, nameof(GiftBox.OnClaimGiftBoxRewards)));
        Assert.Same(screen.GiftHolder, screen.GiftBox!.GiftHolder);
        // The lucky-draw widget is told the screen is shown: its disabled tap answers with its bubble, next to the screen's tap.
        Assert.Same(screen.LuckyDrawBtnUI!.LuckyDrawBtn, screen.LuckyDrawBtn);
        Assert.Equal(2, screen.LuckyDrawBtn!.ListenerCount);

        // The boosters' visuals start from the buttons themselves, and the cards fly to the HUD's counters.
        var effects = screen.EffectController!;
        Assert.Same(screen.LightingBt!.transform, effects._lightingEffect!._lightingBtnTransform);
        Assert.Same(screen.ScratchingBt!.transform, effects._scratchingEffect!._scratchingBtnTransform);
        Assert.Same(screen.PurringBt!.transform, effects._purringEffect!._purringBtnTransform);
        Assert.Same(screen.LightingBt.iconSkill!.transform, effects._giftBlockRwEffectThunderball);
        Assert.Same(screen.GiftBox.transform, effects._giftBoxEffectBegin);
        Assert.Same(effects.Hero, effects._electricSkillEffect!._mainCharacter);
    }

    private static bool HasHandler(object source, string eventName) =>
        source.GetType().GetField(eventName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)?.GetValue(source) is Delegate;

    [Fact]
    public void A_lightning_booster_tapped_in_the_running_game_strikes_and_is_spent()
    {
        using var f = Returning(SystemLanguage.English);
        f.Tap("LightingBt");
        f.Until(() => f.Gameplay.GameController!.State == GameController.GameState.Waiting, "the booster never started");
        Assert.Equal(2, G.ProfileService!.AmountSkillLightning);
        Assert.Contains("2", f.Texts());
        f.WaitForBoard();
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Russian)]
    public void The_lock_and_no_video_bubbles_speak_the_players_language(SystemLanguage language)
    {
        using var f = Returning(language);
        var table = TextHelper.TableFor(G.DataService!, language)!;

        f.Tap("ScratchingBt");
        f.RealSeconds(0.5f);
        Assert.Contains(string.Format(table[ButtonBooster.UnlockTextKey].Replace("\\n", "\n"), RankToUnlockBoosterScratching), f.Texts());

        f.Ads.RewardedAdReady = false;
        f.Tap("GiftBox");
        f.RealSeconds(0.5f);
        Assert.Contains(table[HudWidgets.NoAdsTextKey], f.Texts());
    }

    [Fact]
    public void The_boards_warning_frame_is_given_clear_from_the_play_screens_first_frames_so_its_art_is_made_as_it_opens()
    {
        using var f = Returning(SystemLanguage.English);
        var effects = f.Gameplay.EffectController!;
        var warning = effects._warningEffect!._warning!;
        Assert.False(effects.IsWarning);

        f.Engine.Frames();
        var commands = GameLoop.LastDrawList.Items.ToArray().Where(c => c.Kind == Pibo.Engine.DrawCommandKind.Sprite && c.Sprite == warning.sprite).ToList();
        var clear = Assert.Single(commands);
        Assert.Equal(0f, clear.Color.a);
        // At the size it flashes at: the board's own.
        var board = (RectTransform)warning.transform.parent!;
        Assert.Equal(board.rect.size, new System.Numerics.Vector2(clear.Rect.width, clear.Rect.height));
        Assert.Equal(board.rect.size, new System.Numerics.Vector2(warning.sprite!.Width, warning.sprite.Height));
    }

    [Fact]
    public void Once_the_board_waits_a_frame_allocates_nothing_the_once_a_second_looks_included()
    {
        using var f = Returning(SystemLanguage.English);
        // The first seconds' art and welcome animations, the ads' first loads and the session's reports (ten
        // seconds after the start) are over.
        f.Until(() => f.Ads.IsInterstitialLoaded() && f.Ads.IsRewardedAdLoaded(), "the ads never loaded");
        f.RealSeconds(12f);

        // Over four seconds: the inbox look, the reminders' look and the session's clock each run four times.
        var allocating = new List<string>();
        for (int frame = 0; frame < 240; frame++)
        {
            int lines = f.LogLines.Count;
            f.Engine.Frames();
            if (GameLoop.LastFrame.AllocatedBytes != 0) allocating.Add($"frame {frame}: {GameLoop.LastFrame.AllocatedBytes} B {string.Join(" / ", f.LogLines.Skip(lines))}");
        }
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
    }
}
