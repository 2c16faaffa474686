/*
 * Plays the three booster buttons on a real play screen and checks their counts, locks, refusals,
 * lock bubbles, alert and helper. Screen opens the fixture with chosen amounts, Lay puts a known
 * board under it, and Tap presses the middle of a component as a player would. Where the board
 * would normally raise an event, such as a crowded board, the test raises it by name. Results are
 * read from the buttons, the profile, the game state, the journal and the recorded analytics.
 */
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Pibo.Game.Tests.Analytics;
using Pibo.Game.Tests.Board;
using UI;
using Utils;
using Xunit;
using static C.GameplayConfig;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.Game.Tests;

/// <summary>The booster buttons of the play screen: counts and locks, uses and refusals, the bubble, the wiggle and the helper.</summary>
public sealed class PlayScreenBoosterTests
{
    /// <summary>
    /// Shared with Screen, which registers it before the play screen opens, so a test can look up
    /// the button events that its taps send.
    /// </summary>
    private readonly RecordingAnalytic _events = new();

    /// <summary>The play screen with the boosters the player owns, unlocked by their rank rewards as the game unlocks them.</summary>
    private GameplayFixture Screen(int lightning = 0, int scratching = 0, int purring = 0, bool unlockAll = true) => new(texts: true, beforeOpening: p =>
    {
        TrackingManager.AddAnalytic(_events);
        TrackingManager.Init(inEditor: true);
        if (!unlockAll) return;
        // Claiming a reward unlocks the booster even when the amount is 0, which is how a test
        // gets an empty booster instead of a locked one.
        p.Profile.ClaimReward(new Reward(lightning, RewardType.Thunderball));
        p.Profile.ClaimReward(new Reward(scratching, RewardType.Scratching));
        p.Profile.ClaimReward(new Reward(purring, RewardType.Purring));
    });

    /// <summary>
    /// Climbs from t towards the root and also answers true when t is the parent itself.
    /// </summary>
    private static bool Under(Transform t, Transform parent)
    {
        for (var at = t; at is not null; at = at.parent) if (at == parent) return true;
        return false;
    }

    private static void Tap(GameplayFixture play, Component target) => play.Engine.Tap(HeadlessEngine.CenterOf(target.gameObject));

    /// <summary>A board with something for every booster: a 3-cell block to purr and plain colours to scratch.</summary>
    private static void Lay(GameplayFixture play, bool breakable = true)
    {
        // The board is emptied first so that the blocks of the opening game cannot change what a
        // booster finds. With breakable false the first block has 2 cells instead of 3 and purring
        // has no target.
        play.Game.ClearBoardForTests();
        play.Game.AddBlocksForTests([BoardFixture.At(0, 1, breakable ? 3 : 2), BoardFixture.At(4, 1, 1, BlockType.NormalB)]);
        play.Engine.Frames(2);
    }

    [Fact]
    public void A_booster_with_some_left_plays_on_the_board_and_counts_down()
    {
        using var play = Screen(lightning: 2);
        Lay(play);
        var button = play.Screen.LightingBt!;
        Assert.Equal("2", button.TextAmountSkill!.Value);

        Tap(play, button);

        Assert.Equal(1, play.Profile.AmountSkillLightning);
        Assert.Equal("1", button.TextAmountSkill.Value);
        // The state leaves Ready at once, because the booster is now playing on the board.
        Assert.Equal(GameController.GameState.Waiting, play.Game.State);
        Assert.True(UserHelper.HasUseBooster);
        Assert.Contains(_events.Events, e => e.Parameters != null && e.Parameters.Values.OfType<string>().Contains(TrackingManager.ButtonName.BtLightnBoosterGameplay));
    }

    [Theory]
    [InlineData("board busy")]
    [InlineData("nothing to purr")]
    [InlineData("game over")]
    public void A_refused_booster_is_not_spent(string situation)
    {
        using var play = Screen(purring: 2);
        Lay(play, breakable: situation != "nothing to purr");
        // Set after Lay, so the tap meets a board that is filled but not ready.
        if (situation == "board busy") play.Game.SetStateForTests(GameController.GameState.Waiting);
        if (situation == "game over")
        {
            play.TopOut();
            Assert.True(play.Engine.Until(() => play.Screen.IsGameover, 10));
        }

        Tap(play, play.Screen.PurringBt!);
        play.Engine.Frames(2);

        // The count has to stay at 2 in the profile and on the button, so the booster may be paid
        // for only after the board accepts it.
        Assert.Equal(2, play.Profile.AmountSkillPurring);
        Assert.Equal("2", play.Screen.PurringBt!.TextAmountSkill!.Value);
        Assert.DoesNotContain(play.Journal, l => l.StartsWith("Purring", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_booster_shows_a_plus_and_asks_for_the_purchase_popup_instead_of_the_board()
    {
        using var play = Screen(lightning: 0);
        Lay(play);
        var button = play.Screen.LightingBt!;
        Assert.Equal("+", button.TextAmountSkill!.Value);

        Tap(play, button);
        // The plus has a button of its own, and both ways must ask for the popup; hence the two
        // AddView lines expected below.
        Tap(play, button.BuyBt!);
        play.Engine.Frames(2);

        Assert.Equal(GameController.GameState.Ready, play.Game.State);
        Assert.Equal(0, play.Profile.AmountSkillLightning);
        Assert.Equal(2, play.Engine.LogLines.Lines.Count(l => l.Message.Contains("AddView: " + C.Scenes.Popups.BuyBooster)));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "This booster unlocks\nat rank 2")]
    [InlineData(SystemLanguage.Russian, "Этот бустер откроется\nна ранге 2")]
    public void A_locked_booster_is_grey_and_explains_its_rank_in_a_bubble_in_the_players_language(SystemLanguage language, string text)
    {
        using var play = Screen(unlockAll: false);
        // Replaces the language source before UpdateData, so the button's texts are built in the
        // language under test.
        TextHelper.CurrentLanguage = () => language;
        var scratching = play.Screen.ScratchingBt!;
        scratching.UpdateData();
        // The bubble sits below the button in the hierarchy but is not part of its grey look, so
        // its images are left out.
        Assert.All(scratching.GetComponentsInChildren<Image>().Where(i => !Under(i.transform, scratching.Popup!.transform)), i => Assert.True(i.Grey));
        Assert.False(scratching.TextAmountSkill!.gameObject.activeSelf);
        Assert.True(scratching.iconLock!.gameObject.activeSelf);

        Tap(play, scratching);
        play.Engine.Seconds(0.5f);

        Assert.True(scratching.IsLockPopupShown);
        Assert.Equal(text, scratching.TextPopup!.Value);
        // Half a second is enough for the opening animation to reach full size.
        Assert.Equal(1f, scratching.Popup!.transform.localScale.X, 3);
    }

    [Fact]
    public void One_lock_bubble_at_a_time_and_a_tap_on_a_standing_bubble_changes_nothing()
    {
        using var play = Screen(unlockAll: false);
        var lightning = play.Screen.LightingBt!;
        var purring = play.Screen.PurringBt!;

        Tap(play, lightning);
        play.Engine.Seconds(1f);
        Assert.Equal(ButtonBooster.LockText(1), lightning.TextPopup!.Value);
        // Tapped while the bubble stands: if a tap toggled it, it would be gone a second later.
        Tap(play, lightning);
        play.Engine.Seconds(1f);
        Assert.True(lightning.IsLockPopupShown);

        Tap(play, purring);
        play.Engine.Frames(2);
        // Opening one bubble closes the other at once, well before its own time is up.
        Assert.False(lightning.IsLockPopupShown);
        Assert.True(purring.IsLockPopupShown);
        // Left alone, the bubble goes away by itself within about 2.7 s.
        play.Engine.Seconds(2.7f);
        Assert.False(purring.IsLockPopupShown);
        Assert.False(purring.Popup!.activeSelf);
    }

    /// <summary>
    /// None names no booster and falls back to the lightning button.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.None, "LightingBt")]
    [InlineData(BoosterType.Lightning, "LightingBt")]
    [InlineData(BoosterType.Scratching, "ScratchingBt")]
    [InlineData(BoosterType.Purring, "PurringBt")]
    public void A_crowded_board_wiggles_the_booster_it_names_until_the_score_moves(BoosterType named, string wiggles)
    {
        using var play = Screen(lightning: 1, scratching: 1, purring: 1);
        play.Raise("OnShowBoosterNotif", named);
        // Single also fails when two buttons wiggle, so the alert must be on the named one alone.
        var button = play.Screen.GetComponentsInChildren<ButtonBooster>().Single(b => b.IsAlertOn);
        Assert.Equal(wiggles, button.name);

        play.Engine.Seconds(0.2f);
        Assert.NotEqual(0f, button.iconSkill!.transform.localRotation);
        play.Raise("OnUpdateScore", 40);

        Assert.False(button.IsAlertOn);
        // Stopping must put the icon back upright and at full size, or it would freeze in the
        // middle of a wiggle.
        Assert.Equal(0f, button.iconSkill.transform.localRotation);
        Assert.Equal(1f, button.iconSkill.transform.localScale.X);
    }

    [Fact]
    public void The_helper_dims_the_screen_and_points_at_the_lightning_button_until_a_booster_is_used()
    {
        using var play = Screen(lightning: 1);
        Lay(play);
        play.Raise("OnShowBoosterHelper");
        play.Engine.Seconds(0.5f);
        var screen = play.Screen;
        Assert.Equal(0.7f, screen._backer!.color.a, 2);
        Assert.True(screen._hand!.activeSelf);
        // The button gets a Canvas with its own sorting order, which lifts it above the dimmed
        // background.
        Assert.Equal(GameplayController.HelperLayerOrder, screen.LightingBt!.GetComponent<Canvas>()!.sortingOrder);

        Tap(play, screen.LightingBt);

        Assert.False(screen._hand.activeSelf);
        Assert.False(screen._backer.gameObject.activeSelf);
        // Removing the Canvas returns the button to its normal place in the drawing order.
        Assert.Null(screen.LightingBt.GetComponent<Canvas>());
        Assert.Equal(0, play.Profile.AmountSkillLightning);
    }
}
