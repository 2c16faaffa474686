/*
 * Runs the real start scene on a headless engine and checks the order of its steps, what it stores
 * and which first screen it opens. StartupFixture puts probe screens in place of the game and home
 * screens, so a test can read the name and payload of the screen that opened. Progress is followed
 * mostly through the start-up's log lines, found by exact text or prefix, so rewording such a line
 * breaks tests here. The interstitial tests share MakeInterstitialDue, which starts the game
 * itself and returns the ads service once it exists.
 */
using Pibo.Game.Tests.Ads;
using Entrances;
using Framework.Service.Ads;
using Gameplay;
using Utils;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Pibo.Sdks.Ads;
using Pibo.Sdks.Analytics;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

/// <summary>
/// A test has to write preferences and the profile between creating the fixture, which forgets the
/// earlier game, and calling Start, which lets the start-up read them.
/// </summary>
public class StartupTests
{
    /// <summary>
    /// Log lines of a first launch in the order they must appear; other lines may stand between
    /// them.
    /// </summary>
    private static readonly string[] StartupOrder =
    {
        "Start G.Init()", "Complete init ImportantServices", "End G.Init()", "Complete init unimportantServices",
        "Game is Ready", "Start loading game", "Complete loading tracking", "Complete waiting", "Complete loading game",
        "Open next scene",
    };

    [Fact]
    public void FirstLaunchRunsTheStepsInOrderHoldsTheStartScreenAndOpensTheTutorial()
    {
        using var f = new StartupFixture();
        f.Start();
        // At 6.8 seconds the loading is finished but the start screen is still held: the tracking
        // line is there, the waiting line is not, and no music plays yet.
        f.Engine.Seconds(6.8f);
        Assert.Null(G.AudioPlayer!.CurrentMusicId);
        Assert.Contains("Complete loading tracking", f.Lines);
        Assert.DoesNotContain("Complete waiting", f.Lines);

        var screen = f.RunToFirstScreen();

        var lines = f.Lines;
        // Starting at -1 lets the first step stand at index 0.
        int previous = -1;
        foreach (var step in StartupOrder)
        {
            // Exactly one match also makes the IndexOf below unambiguous.
            Assert.Single(lines, l => l == step);
            int at = lines.IndexOf(step);
            Assert.True(at > previous, step + " is out of order: " + string.Join(" | ", lines));
            previous = at;
        }
        Assert.Equal(C.Scenes.Gameplay, screen.Name);
        Assert.True(Assert.IsType<GameplayController.Data>(screen.LastData).ForcePlayTutorial);
        Assert.NotNull(G.CrashlyticService);
        Assert.NotNull(G.GameTuneService);
        Assert.NotNull(G.SQLiteHelper);
        Assert.NotNull(GameObject.Find(AdsRewardHelper.ObjectName));
        Assert.NotNull(GameObject.Find("_GameSession"));
        // The default is 0, so 1 shows that the session was counted and stored.
        Assert.Equal(1, PlayerPrefs.GetInt("total_session_count", 0));
        Assert.Equal(1, G.ProfileService!.PlayTimes);
        // The music is not expected with the screen itself but within two frames after it.
        f.Engine.Frames(2);
        Assert.Equal(C.AudioIds.Music.BgMusic, G.AudioPlayer!.CurrentMusicId);
        // A first launch loads the regular unit; it counts as loaded once the start screen is over.
        f.Engine.Seconds(2.5f);
        Assert.True(G.AdsService!.IsInterstitialLoaded());
        Assert.Equal(AdUnitState.NotLoaded, AdsSdk.StateOf(AdsService.INTERSTITIAL_AD_ID_SPLASH));
    }

    /// <summary>
    /// The checks at 6.5 and 7.5 seconds lie on either side of the seven. A first launch does not
    /// wait so long: there the late services are already up at 6.8 seconds, because their line
    /// comes before "Complete loading tracking".
    /// </summary>
    [Fact]
    public void WithTheTutorialPassedTheLateServicesWaitSevenSeconds()
    {
        using var f = new StartupFixture();
        StartupFixture.WriteProfile(passedTutorial: true, SystemLanguage.English);
        f.Start();
        f.Engine.Seconds(6.5f);
        Assert.Contains("Complete init ImportantServices", f.Lines);
        Assert.DoesNotContain("Complete init unimportantServices", f.Lines);
        Assert.Null(G.LeaderboardService);
        f.Engine.Seconds(1f);
        Assert.Contains("Complete init unimportantServices", f.Lines);

        var screen = f.RunToFirstScreen();
        Assert.False(Assert.IsType<GameplayController.Data>(screen.LastData).ForcePlayTutorial);
    }

    /// <summary>
    /// With nothing stored the previous version is recorded as "0" and no flag is set. In these
    /// rows the flag follows text order against "1.0.5": "1.0.10" sorts before it and is flagged,
    /// "1.1.0" sorts after it and is not.
    /// </summary>
    [Theory]
    [InlineData(null, "0", false)]
    [InlineData("1.0.3", "1.0.3", true)]
    [InlineData("1.0.10", "1.0.10", true)]
    [InlineData("1.1.0", "1.1.0", false)]
    [InlineData("1.0.2-beta", "1.0.2-beta", true)]
    public void AChangedVersionIsRecorded(string? stored, string previous, bool flagged)
    {
        using var f = new StartupFixture();
        // Set before Start, because the version is compared in the first frame; the fixture puts
        // the old value back on disposal.
        Application.version = "1.0.5";
        if (stored is not null) PlayerPrefs.SetString("current_version", stored);
        f.Start();
        f.Engine.Frames(1);
        Assert.Equal("1.0.5", PlayerPrefs.GetString("current_version", ""));
        // The default "absent" keeps a key that was never written apart from a recorded "0".
        Assert.Equal(previous, PlayerPrefs.GetString("previous_version", "absent"));
        Assert.Equal(flagged, PlayerPrefs.HasKey("is_update_new_version"));
    }

    [Fact]
    public void TheSameVersionWritesNothing()
    {
        using var f = new StartupFixture();
        PlayerPrefs.SetString("current_version", Application.version);
        f.Start();
        f.Engine.Frames(1);
        Assert.False(PlayerPrefs.HasKey("previous_version"));
        Assert.False(PlayerPrefs.HasKey("is_update_new_version"));
    }

    /// <summary>
    /// French and simplified Chinese are taken over from the system, while Korean and Italian fall
    /// back to English. On a later launch the system no longer counts: a stored Japanese stays, and
    /// an unknown language becomes English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, true, SystemLanguage.Unknown, SystemLanguage.French)]
    [InlineData(SystemLanguage.ChineseSimplified, true, SystemLanguage.Unknown, SystemLanguage.ChineseSimplified)]
    [InlineData(SystemLanguage.Korean, true, SystemLanguage.Unknown, SystemLanguage.English)]
    [InlineData(SystemLanguage.Italian, true, SystemLanguage.Unknown, SystemLanguage.English)]
    [InlineData(SystemLanguage.French, false, SystemLanguage.Unknown, SystemLanguage.English)]
    [InlineData(SystemLanguage.French, false, SystemLanguage.Japanese, SystemLanguage.Japanese)]
    public void TheLanguageFollowsTheSystemOnlyOnTheFirstLaunch(SystemLanguage system, bool firstLaunch, SystemLanguage stored, SystemLanguage expected)
    {
        using var f = new StartupFixture();
        Application.systemLanguage = system;
        StartupFixture.WriteProfile(passedTutorial: false, stored);
        // A stored join date is what makes this a later launch.
        if (!firstLaunch) PlayerPrefs.SetString("join_date", "20200101");
        f.Start();
        f.RunToFirstScreen();
        Assert.Equal(expected, G.ProfileService!.Language);
    }

    /// <summary>
    /// Three separate launches: no date stored, only the join date stored, and both stored. Each
    /// block disposes its fixture before the next begins, so no key carries over.
    /// </summary>
    [Fact]
    public void TheDateKeysAreWrittenOnceAndKept()
    {
        using (var f = new StartupFixture())
        {
            f.Start();
            f.RunToFirstScreen();
            Assert.Equal("20261226", PlayerPrefs.GetString("join_date", ""));
            // Only the part down to the minute is compared, since the seconds depend on when the
            // start-up writes the key; the length of 14 shows that they are there.
            Assert.StartsWith("202612261000", PlayerPrefs.GetString("version_104_open_date", ""));
            Assert.Equal(14, PlayerPrefs.GetString("version_104_open_date", "").Length);
        }
        using (var f = new StartupFixture())
        {
            PlayerPrefs.SetString("join_date", "20200101");
            f.Start();
            f.RunToFirstScreen();
            Assert.Equal("20200101", PlayerPrefs.GetString("join_date", ""));
            // The missing key is filled in even for a player who joined long ago, and the join
            // date beside it stays as it was.
            Assert.StartsWith("202612261000", PlayerPrefs.GetString("version_104_open_date", ""));
        }
        using (var f = new StartupFixture())
        {
            PlayerPrefs.SetString("join_date", "20200101");
            PlayerPrefs.SetString("version_104_open_date", "20200101000000");
            f.Start();
            f.RunToFirstScreen();
            Assert.Equal("20200101", PlayerPrefs.GetString("join_date", ""));
            Assert.Equal("20200101000000", PlayerPrefs.GetString("version_104_open_date", ""));
        }
    }

    /// <summary>
    /// Each key in turn is stored empty for a returning player. The start-up must reach its first
    /// screen, log no error and name the key in a warning.
    /// </summary>
    [Theory]
    [InlineData("version_104_open_date")]
    [InlineData("last_time_buy_bundle1_iap")]
    [InlineData("last_time_buy_subscription_iap")]
    public void AnEmptyStoredDateDoesNotStopTheStartUp(string key)
    {
        using var f = new StartupFixture();
        StartupFixture.WriteProfile(passedTutorial: true, SystemLanguage.English);
        PlayerPrefs.SetString("join_date", "20200101");
        PlayerPrefs.SetString(key, "");
        f.Start();
        f.RunToFirstScreen();
        Assert.Equal(0, f.Engine.LogLines.ErrorCount);
        Assert.Contains(f.Engine.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(key, StringComparison.Ordinal));
    }

    /// <summary>
    /// Three days is just below the limit, four is the first day with a draw, and thirty is well
    /// past it.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(30)]
    public void TheFirstScreenIsHomeOnlyForAnOldHandWhoWinsTheDraw(int daysSinceOpen)
    {
        int wins = 0, losses = 0;
        var draws = new List<int>();
        for (int seed = 0; seed < 12; seed++)
        {
            using var f = new StartupFixture();
            // Spread seeds: neighbouring seeds give nearly the same first draws.
            Pibo.Engine.Random.InitState(seed * 104729 + 17);
            StartupFixture.WriteProfile(passedTutorial: true, SystemLanguage.English);
            PlayerPrefs.SetString("join_date", "20200101");
            PlayerPrefs.SetString("version_104_open_date", f.Engine.Clock.Now.AddDays(-daysSinceOpen).ToString("yyyyMMddHHmmss"));
            f.Start();
            var screen = f.RunToFirstScreen();

            // Find gives null when no draw was logged, which is what the runs below four days must
            // show.
            var draw = f.Lines.Find(l => l.StartsWith("Start-up: first-screen draw ", StringComparison.Ordinal));
            if (daysSinceOpen < 4)
            {
                Assert.Null(draw);
                Assert.Equal(C.Scenes.Gameplay, screen.Name);
                continue;
            }
            Assert.NotNull(draw);
            // The number follows the prefix directly, so the slice leaves only digits for the
            // parser.
            int value = int.Parse(draw!["Start-up: first-screen draw ".Length..]);
            draws.Add(value);
            // A draw of 19 still wins the home screen and 20 already loses it.
            bool won = value <= 19;
            if (won) wins++;
            else losses++;
            Assert.Equal(won ? C.Scenes.Home : C.Scenes.Gameplay, screen.Name);
            // The home screen must not receive the game's payload; a lost draw opens the game with
            // the tutorial not forced.
            if (screen.Name == C.Scenes.Home) Assert.IsNotType<GameplayController.Data>(screen.LastData);
            else Assert.False(Assert.IsType<GameplayController.Data>(screen.LastData).ForcePlayTutorial);
        }
        // The seeds cover both outcomes of the draw.
        if (daysSinceOpen >= 4) Assert.True(wins > 0 && losses > 0, $"{wins} wins, {losses} losses: {string.Join(",", draws)}");
    }

    [Fact]
    public void AFailingSocialSdkIsLoggedAndTheStartUpGoesOn()
    {
        using var f = new StartupFixture();
        // The failure is scripted before Start, so the SDK meets it while initialising.
        SocialSdk.FailWith = "no social network";
        f.Start();
        f.RunToFirstScreen();
        Assert.Contains(f.Lines, l => l.StartsWith("Social SDK failed to initialise: no social network", StringComparison.Ordinal));
    }

    [Fact]
    public void AnInterstitialThatNeverReportsBackTimesOutAndTheFirstScreenOpensOnce()
    {
        using var f = new StartupFixture();
        // Without the ads service started, the close is held back and only the timeout can move
        // the start-up on.
        MakeInterstitialDue(f, startAds: false);
        Assert.True(f.Engine.Until(() => f.Lines.Contains("end showInterstitialIfNeed"), 30f));
        // It went on the screen, so the player had the long wait to close it.
        f.Engine.Seconds(GameplayController.InterstitialCloseTimeout - 1f);
        // One second before the limit the first screen must still be waiting.
        Assert.DoesNotContain("Open next scene", f.Lines);

        // One second was left, so this goes half a second past the limit and the warning must be
        // there.
        f.Engine.Seconds(1.5f);
        Assert.Contains(f.Engine.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Start-up: the interstitial neither closed nor failed", StringComparison.Ordinal));
        f.RunToFirstScreen();
        Assert.Single(f.Lines, l => l == "Open next scene");
    }

    [Fact]
    public void AClosedInterstitialOpensTheFirstScreenOnceAndALaterOneDoesNotReopenIt()
    {
        using var f = new StartupFixture();
        var ads = MakeInterstitialDue(f, startAds: true);
        var screen = f.RunToFirstScreen();
        int close = f.Lines.IndexOf("start showInterstitialIfNeed");
        // An index of -1 would mean that the interstitial was never tried, so it is ruled out
        // before the order is compared.
        Assert.True(close >= 0 && f.Lines.IndexOf("Open next scene") > close);

        // A second interstitial after the start-up: its close must not run the opening step again.
        ads.InterstitialReady = true;
        ads.ShowInterstitial(false);
        // Waits beyond the start-up's own limit, so a timer left running would have logged its
        // warning or reopened the screen by now.
        f.Engine.Seconds(DebugBuild.InterstitialTimeout + 1f);
        Assert.Single(f.Lines, l => l == "Open next scene");
        Assert.Same(screen, SceneManager.Top());
        Assert.DoesNotContain(f.Engine.LogLines.Lines, l => l.Message.StartsWith("Start-up: the interstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void AnInterstitialOnTheScreenKeepsTheFirstScreenBackUntilThePlayerClosesIt()
    {
        using var f = new StartupFixture();
        MakeInterstitialDue(f, startAds: true);
        // Has to follow MakeInterstitialDue, which switches automatic closing on.
        AdsSdk.Script.AutoClose = false;
        Assert.True(f.Engine.Until(() => AdsSdk.ShowingUnit is { Format: AdFormat.Interstitial }, 30f), "no interstitial at start-up");

        // Three times the start-up's limit passes with the advertisement open; that limit must not
        // count once it is on the screen.
        f.Engine.Seconds(DebugBuild.InterstitialTimeout * 3);
        Assert.DoesNotContain("Open next scene", f.Lines);
        // The start screen takes no taps, but the advertisement above it does, as a native one would.
        f.Engine.Tap(HeadlessEngine.CenterOf(RealGameFixture.FindActive("AdCloseButton")));
        f.RunToFirstScreen();
        Assert.Single(f.Lines, l => l == "Open next scene");
        // The player closed it, so no timeout warning may have been logged.
        Assert.DoesNotContain(f.Engine.LogLines.Lines, l => l.Message.StartsWith("Start-up: the interstitial", StringComparison.Ordinal));
    }

    /// <summary>A player for whom the start-up interstitial is due: rank 4, tutorial passed, frequency on, an interstitial ready.</summary>
    private static AdsService MakeInterstitialDue(StartupFixture f, bool startAds)
    {
        StartupFixture.WriteProfile(passedTutorial: true, SystemLanguage.English, rank: 4);
        PlayerPrefs.SetString("join_date", "20200101");
        // One day before the fixture's clock, below the four days the home draw needs, so the
        // first screen is the game.
        PlayerPrefs.SetString("version_104_open_date", "20261225000000");
        PlayerPrefs.SetInt("enable_ad_frequence", 1);
        PlayerPrefs.SetString("key_game_session_last_exit_in", f.Engine.Clock.Now.AddHours(-1).ToString(System.Globalization.CultureInfo.CurrentCulture));
        f.Start();
        // The service appears only during the start-up, so the readiness flag can be set only
        // after this wait.
        Assert.True(f.Engine.Until(() => G.AdsService is not null, 10f));
        var ads = (AdsService)G.AdsService!;
        ads.InterstitialReady = true;
        // The interstitial closes at once; without the service started its close never reaches the start-up.
        AdsSdk.Script.AutoClose = true;
        AdsSdk.Script.HoldClose = !startAds;
        // With the service started the close reaches the start-up; otherwise HoldClose keeps it
        // back and the caller has to wait for the timeout.
        if (startAds) ads.StartLoadAd();
        return ads;
    }
}
