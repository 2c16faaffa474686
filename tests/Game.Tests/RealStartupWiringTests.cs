/*
 * Runs the real start-up and checks that services which are built apart are in fact connected:
 * texts, leaderboard, cloud saves, idle hints, gift rewards, sounds and the session log. A test
 * builds a RealGameFixture, prepares a player or the advertisement script where needed, calls
 * RunToFirstScreen and then acts through taps, slides or the static services in G. G is filled by
 * the start-up, so it is read only after that call. Answers from the games services and timed
 * effects arrive later, which is why the tests deliver them or let time pass before asserting.
 */
using Data;
using Gameplay;
using Pibo.Engine.Testing;
using Pibo.Sdks.GamesServices;
using Profile;
using Pibo.Engine;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

/// <summary>What the running game joins at start-up, seen through the real start-up.</summary>
public class RealStartupWiringTests
{
    private const string Key = "gameplay.level.text";

    [Fact]
    public void AfterStartUpEveryLanguageReadsItsOwnTableText()
    {
        using var f = new RealGameFixture();
        f.RunToFirstScreen();
        var content = G.DataService!;
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Japanese, SystemLanguage.Russian,
                     SystemLanguage.ChineseSimplified, SystemLanguage.French, SystemLanguage.German, SystemLanguage.Korean })
        {
            G.ProfileService!.SetLanguage(language);
            var expected = TextHelper.TableFor(content, language)![Key];
            // Rules out a blank entry first; otherwise the comparisons below could pass with both
            // sides empty.
            Assert.False(string.IsNullOrWhiteSpace(expected), language + " has no text for " + Key);
            Assert.Equal(expected, TextHelper.GetTextByKey(Key));
            Assert.Equal(expected, Pibo.Sdks.StandInUi.Text(Key, "the stand-in's own word"));
        }
    }

    /// <summary>
    /// The Korean row expects English although the test above finds a Korean table: having a table
    /// is not enough for a language to be picked from the desktop. The plain C locale names no
    /// language and gives English too.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("ko_KR.UTF-8", SystemLanguage.English)]
    [InlineData("C", SystemLanguage.English)]
    public void TheFirstLaunchSpeaksTheDesktopsLanguage(string lang, SystemLanguage expected)
    {
        using var f = new RealGameFixture(locale: lang);
        f.RunToFirstScreen();
        f.RealSeconds(3);
        Assert.Equal(expected, G.ProfileService!.Language);
        var texts = f.Texts();
        var table = TextHelper.TableFor(G.DataService!, expected)!;
        // The table holds a template, so level 1 is filled in by hand before comparing. Further
        // down, the tutorial text stores its line break as a backslash and an n, which the screen
        // shows as a real line break.
        Assert.Contains(table["gameplay.level.text"].Replace("{0}", "1"), texts);
        Assert.Contains(table["gameplay.best.text"], texts);
        Assert.Contains(table["tutorial_1_2.text"].Replace("\\n", "\n"), texts);
    }

    [Fact]
    public void ABestScoreReachesTheLeaderboard()
    {
        using var f = new RealGameFixture();
        f.RunToFirstScreen();
        Assert.True(f.Leaderboard.IsInitialized());
        G.ProfileService!.SetBestScore(4321);
        // The games services answer only when told to deliver. The first delivery completes the
        // sending of the score, the second the request to read it back; without the second,
        // GetScore would be read before the answer came.
        f.GamesServices.DeliverNow();
        f.Leaderboard.RetrieveScore();
        f.GamesServices.DeliverNow();
        Assert.Equal(4321, f.Leaderboard.GetScore());
    }

    [Fact]
    public void AfterTheTutorialAProfileSaveReachesTheCloud()
    {
        using var f = new RealGameFixture();
        f.RunToFirstScreen();
        Assert.NotEqual("None", UserHelper.AppsflyerId);
        f.PlayTutorial();
        Assert.True(G.ProfileService!.HasPassTutorial);
        // The cloud save does not follow the tutorial immediately, so a little over a minute of
        // game time passes before the cloud is asked.
        f.GameSeconds(61);
        List<SavedGameMetadata>? stored = null;
        // The list comes through a callback. Starting from null lets the wait tell an answer that
        // has not come from one that holds no games.
        f.CloudSaves.FetchAllSavedGames(DataSource.ReadNetworkOnly, (_, games) => stored = games);
        f.Until(() => stored is not null, "the cloud's saved games never came");
        Assert.Contains(stored!, g => g.Filename == CloudDataHelper.getCurrentProfileName);
    }

    /// <summary>
    /// The hint is recognised by its log line. Holding a block for 40 seconds gives none, while 32
    /// seconds after letting go are enough, so it is the hold that kept it away and not too short a
    /// wait.
    /// </summary>
    [Fact]
    public void NoIdleHintShowsWhileABlockIsHeld()
    {
        using var f = new RealGameFixture();
        f.WriteReturningPlayer();
        f.RunToFirstScreen();
        var board = f.WaitForBoard();
        var block = board.getAvailableBlocks()[0];
        f.Engine.PointerDown(HeadlessEngine.CenterOf(block.gameObject));
        f.GameSeconds(40);
        Assert.DoesNotContain("Show hint", f.LogLines);
        f.Engine.PointerUp(HeadlessEngine.CenterOf(block.gameObject));
        f.GameSeconds(32);
        Assert.Contains("Show hint", f.LogLines);
    }

    [Fact]
    public void AClearedGiftBlocksFreeGoldIsInTheProfile()
    {
        using var f = new RealGameFixture();
        f.WriteReturningPlayer();
        Pibo.Sdks.Ads.AdsSdk.Script.FillRate = 0;   // no advertisement ever loads
        f.RunToFirstScreen();
        // Row 1 full but for its last cell, a gift in it, and the block that fills it above; no video is ready,
        // so the gift pays its gold free.
        var row = Enumerable.Range(0, 7).Select(x => new BlockGenerator.BlockData(x == 1 ? Block.BlockType.Gift : Block.BlockType.NormalA, 1, new Vector2Int(x, 1)));
        // Cells 0 to 6 of row 1 are filled, with the gift at column 1. The filler is appended
        // last, so it is the last block returned; it starts above column 6, and one step to the
        // right lets it drop into the gap at column 7.
        var filler = f.LayBoard(row.Append(new BlockGenerator.BlockData(Block.BlockType.NormalB, 1, new Vector2Int(6, 2))).ToArray())[^1];
        // The gift count is kept apart from the blocks laid, so it is set to match the single
        // gift; clearing the row must bring it to 0.
        f.Board.SetProgressForTests(0, totalGiftCount: 1);
        int gold = G.ProfileService!.Gold;

        f.Slide(filler, 1);
        f.RealSeconds(4);
        f.WaitForBoard();

        Assert.Equal(0, f.Board.TotalGiftBlockCount);
        Assert.Equal(gold + 1, G.ProfileService.Gold);
    }

    [Fact]
    public void AGameOverPlaysItsNoMoreMoveSoundOnce()
    {
        using var f = new RealGameFixture();
        f.WriteReturningPlayer();
        Pibo.Sdks.Ads.AdsSdk.Script.FillRate = 0;   // no continue offer and no interstitial before the popup
        f.RunToFirstScreen();
        f.TopOut();
        f.WaitForScene(C.Scenes.Popups.GameOver, 30);
        // Waits on after the popup has opened, so that a second play of the sound, set off by the
        // popup or by a late check, would still be counted.
        f.RealSeconds(2);
        Assert.Equal(1, f.PlaysOf(C.AudioIds.Sound.NoMoreMove));
    }

    [Fact]
    public void TheHerosSkillButtonClicksLikeEveryButton()
    {
        using var f = new RealGameFixture();
        f.WriteReturningPlayer();
        f.RunToFirstScreen();
        f.WaitForBoard();
        // Counted as a difference, because start-up may already have played clicks.
        int before = f.PlaysOf(C.AudioIds.Sound.ButtonClick);
        f.Tap("ActiveSkillBtn");
        Assert.Equal(before + 1, f.PlaysOf(C.AudioIds.Sound.ButtonClick));
    }

    /// <summary>
    /// Both session lines are read from one log, which therefore has to span the relaunch. The
    /// second line must repeat the first one's join day, which shows that the date was stored and
    /// read back. The empty Problems list covers both launches, warnings included.
    /// </summary>
    [Fact]
    public void AFirstAndASecondLaunchWarnOfNothingAndTellTheTrueJoinDate()
    {
        using var f = new RealGameFixture();
        f.RunToFirstScreen();
        f.PlayTutorial();
        f.GameSeconds(5);
        f.Relaunch();
        f.RunToFirstScreen();
        f.GameSeconds(5);

        Assert.Empty(f.Problems);
        Assert.Equal(["Session 1 starts; joined 20261226", "Session 2 starts; joined 20261226"],
            f.LogLines.Where(l => l.StartsWith("Session ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("en_GB.UTF-8", SystemLanguage.English)]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    public void TheFirstRewardReadsItsTitleAndButtonInThePlayersLanguage(string lang, SystemLanguage language)
    {
        using var f = new RealGameFixture(locale: lang);
        f.RunToFirstScreen();
        f.PlayTutorialToReward();
        var table = TextHelper.TableFor(G.DataService!, language)!;
        var texts = f.Texts();
        // The rank is joined to the title with a space, not put into a placeholder, so the
        // expected text is built the same way in each language.
        Assert.Contains(table["newrank.title"] + " 1", texts);
        Assert.Contains(table["newreward.claim.button"], texts);
    }
}
