/*
 * Drives the real game through a scripted tour of its popups and saves a picture at each stop.
 * Main prepares the paths, fonts and scenes, then walks the sequence that Script yields: a null
 * makes it tick the loop once, and a name makes it save the window under that name without a tick.
 * Script and its helpers are lazy iterators, so their code runs between ticks and sees the game as
 * the last tick left it. Open, CloseTop, Settle and Until are the building blocks that wait for
 * the screen to calm down between pictures.
 */
using Entrances;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Raylib;
using Pibo.Sdks.Permissions;
using Scenes;
using Scenes.Popups;
using Utils;
using ZZ;
using static C.GameplayConfig;

namespace Pibo.PopupsDemo;

/// <summary>
/// Starts the game in a real window as a player would, then opens the end-of-game popups, the pause popup
/// and the shared dialogs over the play screen, in English and in German, and writes a screenshot of each.
/// Not part of the game; it shows the popups that no flow reaches yet.
/// Run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project tests/PopupsDemo -- [output folder]
/// </summary>
internal static class Program
{
    /// <summary>
    /// Each tick advances the game by this much whatever the real time taken, and Seconds uses it
    /// to turn a duration into frames.
    /// </summary>
    private const float Step = 1f / 60f;

    private static int Main(string[] args)
    {
        var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "popups-demo-shots");
        var assets = AppOptions.FindAssets(AppContext.BaseDirectory);
        if (assets is null)
        {
            Console.Error.WriteLine("popups demo: no assets folder found above " + AppContext.BaseDirectory);
            return 1;
        }
        Directory.CreateDirectory(outDir);
        // The process id keeps runs going on at the same time out of each other's saved data. The
        // folder is deleted at the end, so each run starts as a new player.
        var data = Path.Combine(Path.GetTempPath(), "pibo-popups-demo-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        Log.AddSink(new ConsoleLogSink());
        Application.assetsPath = assets;
        Application.persistentDataPath = data;
        // Keeps the preferences in memory, so what the script writes to them does not outlast the
        // run.
        PlayerPrefs.Store = new MemorySettingsStore();
        // The start texts, the whole content of the data files and the rating texts are registered
        // before the window is created, which also covers the German text held in those files.
        foreach (var text in StartScene.Texts()) FontCodepoints.Add(text);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(assets, "Data"))) FontCodepoints.Add(File.ReadAllText(file));
        FontCodepoints.Add(Rates.SadTitle + Rates.SadContent);

        using var window = new RaylibBackend(new RaylibBackendOptions
        {
            TargetFps = 0, FontsFolder = Path.Combine(assets, "fonts"), Audio = false, Title = "Popups demo",
        });
        GameLoop.Boot(window);
        // Every scene is registered before the first one is loaded, since the script later opens
        // them by name.
        StartScene.Register();
        LoadingScene.Register();
        GameplayScene.Register();
        BoardPopupScenes.Register();
        DialogScenes.Register();
        SceneManagement.LoadScene(StartScene.Name);

        int shots = 0;
        // The finally block also runs on the early return for a failed screenshot. The window is
        // declared outside the try, so it is disposed only after the loop has shut down and the
        // data folder is gone.
        try
        {
            foreach (var shot in Script())
            {
                if (shot is null)
                {
                    // The script does not advance while this runs; its next statement is reached
                    // when the loop asks for the next item.
                    GameLoop.Tick(Step);
                    continue;
                }
                var path = Path.Combine(outDir, shot);
                if (!window.SaveScreenshot(path))
                {
                    Console.Error.WriteLine("popups demo: could not write " + path);
                    return 1;
                }
                Console.Out.WriteLine(path);
                shots++;
            }
        }
        finally
        {
            GameLoop.Shutdown();
            Directory.Delete(data, true);
        }
        // A run that saved no picture counts as failed.
        return shots > 0 ? 0 : 1;
    }

    /// <summary>Null runs one frame; a name takes a screenshot of the frame just drawn.</summary>
    private static IEnumerable<string?> Script()
    {
        // The real start-up, then a returning player's game.
        foreach (var f in Until(() => G.ProfileService is not null && SceneManager.Top() is GameplayController, 60)) yield return f;
        // Given as a function, so the data service is looked up when a text is asked for and not
        // fixed at this moment.
        TextHelper.Content = () => G.DataService;
        // The tutorial and the first reward are marked as done before the play scene is opened
        // again, so that neither gets in the way of the tour.
        G.ProfileService!.PassTutorial(true);
        UserHelper.ClaimedFirstTimeReward();
        SceneManager.Scene(C.Scenes.Gameplay, true, new GameplayController.Data { ForcePlayTutorial = false });
        // The pattern simply fails while the controller or its game is still null, so a scene that
        // has not loaded yet just means more waiting. After 30 seconds the script goes on
        // regardless.
        foreach (var f in Until(() => SceneManager.GetController(C.Scenes.Gameplay) is GameplayController { GameController: { State: GameController.GameState.Ready, IsBusy: false } }, 30)) yield return f;
        foreach (var f in Seconds(4)) yield return f;

        // The whole tour runs once per language. The language is switched before any popup opens,
        // and the texts passed to popups are looked up only when the iterator reaches them, so
        // they follow the switch. The suffix keeps the second pass from overwriting the first
        // one's pictures.
        foreach (var (language, suffix) in new[] { (SystemLanguage.English, "en"), (SystemLanguage.German, "de") })
        {
            G.ProfileService.SetLanguage(language);
            foreach (var f in GameOverWithRankUp(suffix)) yield return f;

            foreach (var f in Open(C.Scenes.Popups.Pause, new Pause.Data { Score = 420 })) yield return f;
            yield return $"pause-{suffix}.png";
            (SceneManager.Top() as Pause)!.onRestart();
            // The restart handler puts a yes or no question over the pause popup, which needs its
            // own time to settle.
            foreach (var f in Settle()) yield return f;
            yield return $"yes-no-{suffix}.png";
            // Two popups are stacked here: the first close takes the question away and the second
            // the pause popup beneath it.
            foreach (var f in CloseTop()) yield return f;
            foreach (var f in CloseTop()) yield return f;

            foreach (var f in Open(C.Scenes.Popups.MessageBox, new MessageBox.MessageBoxData
            {
                Title = TextHelper.GetTextByKey("shop.buy_successful.title"),
                Message = string.Format(TextHelper.GetTextByKey("shop.buy_successful.content1"), 2000),
                UseOkButton = true,
            })) yield return f;
            yield return $"message-box-{suffix}.png";
            foreach (var f in CloseTop()) yield return f;

            foreach (var f in Open(C.Scenes.Popups.Rate, new Rates.Data())) yield return f;
            yield return $"rate-first-step-{suffix}.png";
            (SceneManager.Top() as Rates)!.NoBtn!.OnPointerClick(new PointerEventData());
            // Refusing in the first step leads to the second inside the same popup, so there is no
            // new scene to settle, only a second to wait.
            foreach (var f in Seconds(1)) yield return f;
            yield return $"rate-second-step-{suffix}.png";
            foreach (var f in CloseTop()) yield return f;

            // Both counters are written before the popup opens and again for the second language,
            // so each pass starts from the same values.
            PlayerPrefs.SetInt("grant_retention_gift", 2);
            PlayerPrefs.SetInt("claim_retention_gift_count", 1);
            foreach (var f in Open(C.Scenes.Popups.RetentionGift, new ZZ.Data())) yield return f;
            yield return $"retention-chest-{suffix}.png";
            foreach (var f in CloseTop()) yield return f;

            foreach (var f in Open(C.Scenes.Popups.TryCharacter, new TryCharacter.TryCharacterData { SceneOpen = C.Scenes.Popups.GameOver })) yield return f;
            // Open has already settled the popup; these 192 extra frames let it play on before the
            // picture.
            foreach (var f in Seconds(3.2f)) yield return f;
            yield return $"try-character-{suffix}.png";
            foreach (var f in CloseTop()) yield return f;

            foreach (var f in Open(C.Scenes.Popups.RequestPermission, new RequestPermission.Data())) yield return f;
            yield return $"permission-question-{suffix}.png";
            foreach (var f in CloseTop()) yield return f;

            foreach (var f in Open(C.Scenes.Popups.ClaimGift, new ClaimGiftPopups.Data { Reward = new Reward(2, RewardType.Thunderball) })) yield return f;
            yield return $"claim-gift-{suffix}.png";
            foreach (var f in CloseTop()) yield return f;

            foreach (var f in Open(C.Scenes.Popups.BonusGold, new ZZ.Data())) yield return f;
            yield return $"bonus-gold-{suffix}.png";
            foreach (var f in CloseTop()) yield return f;

            foreach (var f in Open(C.Scenes.Popups.CrossPromo, new CrossPromo.Data())) yield return f;
            yield return $"cross-promo-{suffix}.png";
            foreach (var f in CloseTop()) yield return f;

            foreach (var f in Open(C.Scenes.Popups.TutorialComplete, new TutorialComplete.Data())) yield return f;
            yield return $"tutorial-complete-{suffix}.png";
            foreach (var f in CloseTop()) yield return f;

            // The type goes into the file name in lower case, so the two rewards do not overwrite
            // each other.
            foreach (var type in new[] { RewardType.Thunderball, RewardType.Warrior })
            {
                foreach (var f in Open(C.Scenes.Popups.RewardReceive, new RewardReceive.RewardReceiveData
                {
                    Title = TextHelper.GetTextByKey("newrank.title") + ": 7",
                    ButtonTitle = TextHelper.GetTextByKey("omc.continue.button"),
                    Reward = new Reward(3, type),
                })) yield return f;
                yield return $"reward-{type.ToString().ToLowerInvariant()}-{suffix}.png";
                foreach (var f in CloseTop()) yield return f;
            }
        }
        // Comes after the language loop, so this prompt is pictured once and its name carries no
        // suffix.
        NotificationPermission.Request();
        foreach (var f in Frames(20)) yield return f;
        yield return "system-permission-prompt.png";
        // Refuses the request, then lets a few frames pass so the game can take in the answer
        // before the run ends.
        NotificationPermission.Answer(false);
        foreach (var f in Frames(5)) yield return f;
    }

    /// <summary>A game's results, then a game that crosses a rank, with the welcome gift the first time past rank 2.</summary>
    private static IEnumerable<string?> GameOverWithRankUp(string suffix)
    {
        var profile = G.ProfileService!;
        foreach (var f in Open(C.Scenes.Popups.GameOver, new GameOver.GameOverData { Score = 1280, BlockCount = 10, Level = 6 })) yield return f;
        foreach (var f in Seconds(2.5f)) yield return f;
        yield return $"game-over-results-{suffix}.png";
        foreach (var f in CloseTop()) yield return f;

        // Just short of the next rank, so this game's blocks cross it.
        int missing = UI.RankProcess.ExpNeed(profile.Rank) - 30 - profile.Exp;
        // If the rank needed 100 and the profile had 20, missing would be 100 - 30 - 20 = 50,
        // which brings it to 70. A profile already within 30 of the next rank gives zero or less
        // and is left alone.
        if (missing > 0) profile.AddExp(missing);
        // Calls View directly because Open would also settle first, and the rank-up to be caught
        // might begin during that wait.
        SceneManager.View(C.Scenes.Popups.GameOver, false, true, new GameOver.GameOverData { Score = 2140, BlockCount = 60, Level = 8 }, false);
        foreach (var f in Until(() => SceneManager.Top() is GameOver { IsRankingUp: true }, 10)) yield return f;
        foreach (var f in Seconds(2.2f)) yield return f;
        yield return $"game-over-rank-up-{suffix}.png";
        // Takes up to three reward popups one after another. Fewer is fine: the loop ends when
        // none shows up in time.
        for (int popup = 0; popup < 3; popup++)
        {
            foreach (var f in Until(() => SceneManager.Top() is RewardReceive && !SceneManager.ActiveShield(), 10)) yield return f;
            // Until ends in the same way on success and on timeout, so the top popup has to be
            // checked again here.
            if (SceneManager.Top() is not RewardReceive reward) break;
            foreach (var f in Seconds(0.6f)) yield return f;
            yield return $"game-over-reward-{popup + 1}-{suffix}.png";
            reward.Claim();
            // Gives the claimed popup time to leave; without the wait the next turn could find it
            // still on top and picture it twice.
            foreach (var f in Seconds(0.8f)) yield return f;
        }
        foreach (var f in Seconds(2)) yield return f;
        yield return $"game-over-after-{suffix}.png";
        foreach (var f in CloseTop()) yield return f;
    }

    /// <summary>
    /// Not an iterator itself, so the popup is opened at the moment of the call, and only the
    /// waiting in the returned sequence is lazy. The caller has to walk that sequence for any frame
    /// to pass.
    /// </summary>
    private static IEnumerable<string?> Open(string scene, ZZ.Data payload)
    {
        SceneManager.View(scene, false, true, payload, false);
        return Settle();
    }

    private static IEnumerable<string?> Settle()
    {
        // A few frames go by first, so that a shield raised by the opening popup is up before the
        // next line waits for it to go. Without them that wait could end at once.
        foreach (var f in Frames(3)) yield return f;
        foreach (var f in Until(() => !SceneManager.ActiveShield(), 10)) yield return f;
        foreach (var f in Seconds(0.5f)) yield return f;
    }

    private static IEnumerable<string?> CloseTop()
    {
        // The play screen itself must stay open, so with no popup above it this closes nothing and
        // only lets ten frames pass.
        if (SceneManager.Top() is not GameplayController) SceneManager.Close(false);
        return Frames(10);
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no frame at all.
    /// Running out of time ends the sequence without an error, and a caller that depends on the
    /// condition must check it afterwards.
    /// </summary>
    private static IEnumerable<string?> Until(Func<bool> condition, float maxSeconds)
    {
        // Unscaled time keeps the limit working while a popup has the game's time scale at zero.
        float start = Time.unscaledTime;
        while (!condition() && Time.unscaledTime - start < maxSeconds) yield return null;
    }

    /// <summary>
    /// Rounds up, so a wait is not cut short: 0.5 seconds is 30 frames, and any part of a frame
    /// counts as a whole one.
    /// </summary>
    private static IEnumerable<string?> Seconds(float seconds) => Frames((int)Math.Ceiling(seconds / Step));

    private static IEnumerable<string?> Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }
}
