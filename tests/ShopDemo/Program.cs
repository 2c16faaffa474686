/*
 * Plays a scripted tour of the game and saves a picture at each stop, with frame timings on the
 * console. Main prepares a clean data folder and profile, boots the window and the game, then
 * pulls items from Script one by one. Script acts between frames: it opens scenes, clicks objects
 * found by name and waits for conditions, and Main runs the frames it asks for. Each stop relies
 * on the scenes the stop before it left open, so steps cannot be reordered freely.
 */
using Entrances;
using Pibo.Engine;
using Pibo.Engine.Raylib;
using Pibo.Sdks.Purchasing;
using Profile;
using ZUserData;
using ZZ;

namespace Pibo.ShopDemo;

/// <summary>
/// Runs the real game in a window, from its real start-up, as a returning player, and walks through the sticker
/// machine, the album, the shop with the store dialog and its answers, the offers and the booster purchase,
/// writing a screenshot of each in the language given (en, zh, ja, ru or de), and the frame times of the play screen
/// and of a whole draw at the machine.
/// Run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project tests/ShopDemo -- [output folder] [language]
/// </summary>
internal static class Program
{
    /// <summary>
    /// Game time moves on by this amount per tick, however long the frame really took.
    /// </summary>
    private const float Step = 1f / 60f;
    /// <summary>
    /// Update times from every Measured stretch land here as well as in the list the caller passes,
    /// so it has to be cleared between stretches that are reported separately.
    /// </summary>
    private static readonly List<double> UpdateMs = new();
    private static string _language = "en";

    private static int Main(string[] args)
    {
        var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "shop-demo-shots");
        // Kept as typed for the data folder and the picture names. A code outside the known ones,
        // such as fr, plays in English but still writes fr-shop.png.
        _language = args.Length > 1 ? args[1] : "en";
        if (AppOptions.FindAssets(AppContext.BaseDirectory) is not { } assets)
        {
            Console.Error.WriteLine("shop demo: no assets folder above " + AppContext.BaseDirectory);
            return 1;
        }
        // Deleted and made again so that each run starts from the same state. The folder is
        // separate per language, and pictures lie outside it, so earlier ones in other languages
        // remain.
        var data = Path.Combine(outDir, "data-" + _language);
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        Log.AddSink(new ConsoleLogSink());
        // Comes before the profile is written, because it is given the data folder that the
        // profile and preferences belong to.
        GameStart.Prepare(data, assets, Environment.GetEnvironmentVariable);
        WriteReturningPlayer(_language switch
        {
            "zh" => SystemLanguage.ChineseSimplified,
            "ja" => SystemLanguage.Japanese,
            "ru" => SystemLanguage.Russian,
            "de" => SystemLanguage.German,
            _ => SystemLanguage.English,
        });
        // Characters of the game's data files are collected before the window is created with the
        // fonts folder. Only files directly in Data are read, not those in subfolders.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(assets, "Data"))) FontCodepoints.Add(File.ReadAllText(file));

        using var window = new RaylibBackend(new RaylibBackendOptions
        {
            TargetFps = 0, FontsFolder = Path.Combine(assets, "fonts"), Audio = false, Title = "Shop demo", Width = 540, Height = 960,
        });
        GameLoop.Boot(window);
        GameStart.Begin();
        int taken = 0, failed = 0;
        foreach (var shot in Script())
        {
            if (shot is null)
            {
                GameLoop.Tick(Step);
                continue;
            }
            var path = Path.Combine(outDir, _language + "-" + shot + ".png");
            // A picture that cannot be written is counted and the tour goes on, so one failure
            // does not lose the later stops.
            if (window.SaveScreenshot(path)) { taken++; Console.Out.WriteLine(path); }
            else { failed++; Console.Error.WriteLine("shop demo: could not write " + path); }
        }
        GameLoop.Shutdown();
        PlayerPrefs.Save();
        // Zero needs at least one picture and no failed write. Buttons not found and waits that
        // ran out do not affect the exit code.
        return taken > 0 && failed == 0 ? 0 : 1;
    }

    private static void WriteReturningPlayer(SystemLanguage language)
    {
        // Uses the game's own profile path and runs before GameStart.Begin, so the start-up finds
        // this profile already in place.
        var file = new LocalPersistentService<ProfileData>(C.FilePaths.Profile, true);
        file.Load();
        var p = file.Get();
        p.HasPassTutorial = true;
        p.Language = language;
        p.Silver = 3000;
        p.Gold = 40;
        // Gives every third sticker, ids 1, 4, 7 up to 40, which makes 14, so the album shows both
        // owned and missing ones.
        for (int id = 1; id <= 40; id += 3) p.Stickers.Add(new ProfileData.Sticker(id));
        file.Save();
        PlayerPrefs.SetString(C.PlayerPrefKeys.JoinDate, "20200101");
        // Opened a day ago: the promotion window is open for two more days.
        PlayerPrefs.SetString(C.PlayerPrefKeys.Version104OpenDate, DateTime.Now.AddDays(-1).AddHours(-3).ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture));
        // Id 4 is one of the stickers given above.
        PlayerPrefs.SetInt(C.PlayerPrefKeys.Gacha.IDNewSticker, 4);
        PlayerPrefs.Save();
    }

    /// <summary>Null runs one frame; a name takes a screenshot of the frame just drawn.</summary>
    private static IEnumerable<string?> Script()
    {
        // The start-up gets up to 3000 frames, 50 seconds of game time, instead of the usual 900.
        foreach (var f in Until(() => Top(C.Scenes.Gameplay), 3000)) yield return f;
        foreach (var f in Frames(60)) yield return f;

        var playMs = new List<double>();
        foreach (var f in Measured(Frames(600), playMs)) yield return f;
        // Sorting turns percentiles into index lookups: with 600 frames, p50 is entry 300 and p99
        // is entry 594, which leaves five slower frames above it.
        playMs.Sort();
        // Drops the play screen's update times, so that the update figures printed later cover the
        // gacha draw alone.
        UpdateMs.Clear();
        Console.Out.WriteLine($"shop demo: play screen, {playMs.Count} frames: p50 {playMs[playMs.Count / 2]:F2} ms, p99 {playMs[(int)(playMs.Count * 0.99)]:F2} ms (update and draw)");
        // The machine is opened only once the stickers are reported as downloaded and the gacha
        // asset has been requested. The returned asset itself is not used here.
        foreach (var f in Until(() => G.AssetBundleManager!.IsDownLoadedSticker())) yield return f;
        G.AssetBundleManager!.GetGachaAsset();
        foreach (var f in Open(C.Scenes.GachaMachine, true)) yield return f;
        yield return "gacha-idle";
        Click("ButtonSpin");
        // One list collects all three stretches of the draw, about 11 seconds of game time. The
        // screenshots between them are yielded outside Measured, so they add no entries.
        var frameMs = new List<double>();
        foreach (var f in Measured(Seconds(3.2f), frameMs)) yield return f;
        yield return "gacha-mid-draw";
        foreach (var f in Measured(Seconds(3.3f), frameMs)) yield return f;
        yield return "gacha-drop";
        foreach (var f in Measured(Seconds(4.5f), frameMs)) yield return f;
        yield return "gacha-result";
        frameMs.Sort();
        UpdateMs.Sort();
        Console.Out.WriteLine($"shop demo: gacha draw, update only: p50 {UpdateMs[UpdateMs.Count / 2]:F2} ms, p99 {UpdateMs[(int)(UpdateMs.Count * 0.99)]:F2} ms, max {UpdateMs[^1]:F2} ms");
        Console.Out.WriteLine($"shop demo: gacha draw, {frameMs.Count} frames: p50 {frameMs[frameMs.Count / 2]:F2} ms, p99 {frameMs[(int)(frameMs.Count * 0.99)]:F2} ms (update and draw)");
        Click("ButtonBack");
        foreach (var f in Frames(10)) yield return f;

        foreach (var f in Open(C.Scenes.StickerCollection, true)) yield return f;
        yield return "album-page1";
        SceneManager.Close(false);
        foreach (var f in Frames(20)) yield return f;
        SceneManager.Close(false);
        foreach (var f in Frames(20)) yield return f;

        foreach (var f in Open(C.Scenes.Popups.Shop, false)) yield return f;
        yield return "shop";
        ClickRow(C.ShopConfig.IAPPackage.Pack02);
        // The dialog need not be up in the frame of the click, so its flag is polled, and five
        // more frames let it be drawn.
        foreach (var f in Until(() => StoreDialog.IsShowing)) yield return f;
        foreach (var f in Frames(5)) yield return f;
        yield return "store-dialog";
        ClickStandIn("Buy");
        foreach (var f in Until(() => Top(C.Scenes.Popups.MessageBox))) yield return f;
        foreach (var f in Frames(30)) yield return f;
        yield return "shop-success";
        SceneManager.Close(false);
        foreach (var f in Frames(10)) yield return f;

        // Has to be set before the click that starts the purchase it should affect. This path
        // waits straight for the message box and presses nothing in the store dialog.
        DesktopStore.Instance.Script.FailNextPurchase = PurchaseFailureReason.PaymentDeclined;
        ClickRow(C.ShopConfig.IAPPackage.Pack01);
        foreach (var f in Until(() => Top(C.Scenes.Popups.MessageBox))) yield return f;
        foreach (var f in Frames(30)) yield return f;
        yield return "shop-oops";
        SceneManager.Close(false);
        foreach (var f in Frames(10)) yield return f;

        // Stays on until the message is captured, then goes off before the tour continues, since
        // the later cloud steps should not run offline.
        Application.SimulateOffline = true;
        ClickRow(C.ShopConfig.IAPPackage.Pack03);
        foreach (var f in Until(() => Top(C.Scenes.Popups.MessageBox))) yield return f;
        foreach (var f in Frames(30)) yield return f;
        yield return "shop-offline";
        Application.SimulateOffline = false;
        SceneManager.Close(false);
        foreach (var f in Frames(10)) yield return f;
        // The message box was closed just above; this second close takes away the shop itself,
        // which stayed open under all three purchases.
        SceneManager.Close(false);
        foreach (var f in Frames(20)) yield return f;

        foreach (var name in new[] { C.Scenes.Popups.IAPBundle, C.Scenes.Popups.IAPPromo, C.Scenes.Popups.IAPFullSubscription })
        {
            foreach (var f in Open(name, false)) yield return f;
            yield return "offer-" + name;
            SceneManager.Close(false);
            foreach (var f in Frames(20)) yield return f;
        }

        foreach (var f in Open(C.Scenes.Popups.BuyBooster, false, new Scenes.Popups.BuyBooster.BuyBoosterData { Type = UI.BoosterType.Scratching })) yield return f;
        yield return "buy-booster";
        SceneManager.Close(false);
        foreach (var f in Frames(20)) yield return f;

        foreach (var f in Open(C.Scenes.Popups.Settings, false)) yield return f;
        yield return "settings";
        Click("LanguageBt");
        foreach (var f in Frames(10)) yield return f;
        yield return "settings-language";
        Click("CloseLanguageBt");
        foreach (var f in Frames(10)) yield return f;

        Click("SupportBt");
        foreach (var f in Until(() => Top(C.Scenes.Popups.Feedback))) yield return f;
        var form = (Scenes.Popups.FeedbackController)SceneManager.Top()!;
        // The first send leaves the form as it opened, for the picture of the warnings. Both
        // fields are then filled through the controller and sent again. Eight frames, about 0.13
        // seconds, catch the reaction early, and the following second lets it pass.
        Click("SendBtn");
        foreach (var f in Frames(8)) yield return f;
        yield return "feedback-warnings";
        foreach (var f in Seconds(1)) yield return f;
        form.Email!.text = "pibo.at.home";
        form.Content!.text = "Meow!";
        Click("SendBtn");
        foreach (var f in Frames(8)) yield return f;
        yield return "feedback-flash";
        foreach (var f in Seconds(1)) yield return f;
        SceneManager.Close(false);
        foreach (var f in Frames(20)) yield return f;

        Click("OpenRedeemBt");
        foreach (var f in Until(() => Top(C.Scenes.Popups.Redeem))) yield return f;
        var redeem = (Scenes.Popups.Redeem)SceneManager.Top()!;
        redeem.userCode!.text = "CATNIP2026";
        redeem.userCode.ActivateInputField();
        Click("SendBt");
        foreach (var f in Seconds(0.6f)) yield return f;
        yield return "redeem-answer";
        SceneManager.Close(false);
        foreach (var f in Frames(20)) yield return f;

        // The other device's save must be in the cloud before the restore button is clicked, or
        // there would be no second progress to choose.
        PutOtherDevicesProgress();
        Click("RestoreGameProgressBt");
        foreach (var f in Until(() => Top(C.Scenes.Popups.ProgressSyncSaveGame))) yield return f;
        foreach (var f in Frames(20)) yield return f;
        yield return "cloud-choice";
        ((Scenes.Popups.ProgressSyncSaveGame)SceneManager.Top()!).UseCloud();
        foreach (var f in Until(() => Top(C.Scenes.Popups.ConfimSyncSaveGame))) yield return f;
        foreach (var f in Frames(20)) yield return f;
        yield return "cloud-confirm";
        Click("buttonClose");
        foreach (var f in Frames(30)) yield return f;
        SceneManager.Close(false);
        foreach (var f in Frames(20)) yield return f;

        foreach (var f in Open(C.Scenes.Popups.GameOver, false, new Scenes.Popups.GameOver.GameOverData { Score = 2480, Level = 7, BlockCount = 30 })) yield return f;
        // The buttons are captured only after four seconds of game time on the game over popup.
        foreach (var f in Seconds(4)) yield return f;
        yield return "game-over-buttons";
    }

    /// <summary>A saved game of another device in the games service's cloud, with other currencies than this one's.</summary>
    private static void PutOtherDevicesProgress()
    {
        // The time stamp is in Unix seconds and lies 3600 ahead, so this record counts as newer
        // than one stamped with the current time during the run.
        var record = Newtonsoft.Json.JsonConvert.SerializeObject(new Profile.CloudData
        {
            DeviceId = "1766700000000-2222222222222222222", TimeStamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600, Gold = 860, Silver = 12400, BestScore = 9120, Rank = 9,
            Booster1 = 4, Booster2 = 2, Booster3 = 6,
        });
        var client = Pibo.Sdks.GamesServices.GamesServicesClient.Instance;
        // Marks the open and the commit as coming from the second device. The method yields no
        // frame, so the game never ticks while the flag is set.
        Pibo.Sdks.GamesServices.SimulatedDevice.IsSecond = true;
        client.SavedGame.OpenWithAutomaticConflictResolution(Profile.CloudDataHelper.getCurrentProfileName, Pibo.Sdks.GamesServices.DataSource.ReadCacheOrNetwork,
            Pibo.Sdks.GamesServices.ConflictResolutionStrategy.UseMostRecentlySaved,
            (status, metadata) =>
            {
                Console.Out.WriteLine("shop demo: open " + status);
                // The commit needs the metadata from the open, so it is nested in the callback.
                // Without metadata only the status is printed and nothing is stored.
                if (metadata is not null) client.SavedGame.CommitUpdate(metadata, Pibo.Sdks.GamesServices.SavedGameMetadataUpdate.Empty, System.Text.Encoding.UTF8.GetBytes(record), (s, _) => Console.Out.WriteLine("shop demo: commit " + s));
            });
        // Pending answers are delivered here, while the flag is still set, and not in some later
        // frame after it has been reset.
        client.Script.DeliverNow();
        Pibo.Sdks.GamesServices.SimulatedDevice.IsSecond = false;
    }

    /// <summary>
    /// True only when the scene is on top and no shield is active, so a scene still in transition
    /// does not count as open. An empty stack gives false.
    /// </summary>
    private static bool Top(string scene) => SceneManager.Top() is { } top && top.SceneName() == scene && !SceneManager.ActiveShield();

    /// <summary>
    /// After the scene counts as open, 40 more frames, about 0.67 seconds, let its content settle
    /// for the picture. Missing data is replaced by an empty ZZ.Data.
    /// </summary>
    private static IEnumerable<string?> Open(string scene, bool fullScreen, ZZ.Data? data = null)
    {
        SceneManager.View(scene, fullScreen, true, data ?? new ZZ.Data(), true);
        foreach (var f in Until(() => Top(scene))) yield return f;
        foreach (var f in Frames(40)) yield return f;
    }

    /// <summary>
    /// For the game's XButton, which is driven by a pointer event. A missing object or component is
    /// reported and the tour carries on.
    /// </summary>
    private static void Click(string name)
    {
        if (GameObject.Find(name)?.GetComponent<XButton>() is { } button) button.OnPointerClick(new PointerEventData());
        else Console.Error.WriteLine("shop demo: no button " + name);
    }

    /// <summary>
    /// Shop rows are found by the name Row_ plus the product id, and the button is reached through
    /// the row's ShopButton.
    /// </summary>
    private static void ClickRow(string productId)
    {
        var row = GameObject.Find("Row_" + productId)?.GetComponent<Scenes.Popups.ShopButton>();
        if (row?.Button is { } button) button.OnPointerClick(new PointerEventData());
        else Console.Error.WriteLine("shop demo: no row " + productId);
    }

    /// <summary>
    /// For objects with a plain Button, such as Buy in the store dialog; Click would not find an
    /// XButton there.
    /// </summary>
    private static void ClickStandIn(string name)
    {
        if (GameObject.Find(name)?.GetComponent<Button>() is { } button) button.onClick.Invoke();
        else Console.Error.WriteLine("shop demo: no button " + name);
    }

    /// <summary>The frames of a stretch, each one's update and draw time noted once it has run.</summary>
    private static IEnumerable<string?> Measured(IEnumerable<string?> frames, List<double> into)
    {
        foreach (var f in frames)
        {
            // The code after the yield runs when Main asks for the next item, and by then it has
            // ticked the frame, so LastFrame belongs to this item. That holds only for null items,
            // because a picture name runs no frame.
            yield return f;
            into.Add(GameLoop.LastFrame.UpdateMs + GameLoop.LastFrame.DrawMs);
            UpdateMs.Add(GameLoop.LastFrame.UpdateMs);
        }
    }

    /// <summary>
    /// Counts game seconds and not real ones: the quotient is cut to whole ticks, so 3.2 seconds is
    /// about 192 frames.
    /// </summary>
    private static IEnumerable<string?> Seconds(float seconds) => Frames((int)(seconds / Step));

    private static IEnumerable<string?> Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    /// <summary>
    /// Checks before each frame, so a condition that already holds costs none. After the limit, by
    /// default 15 seconds of game time, it ends without a message and the next step runs
    /// regardless.
    /// </summary>
    private static IEnumerable<string?> Until(Func<bool> condition, int limit = 900)
    {
        for (int i = 0; i < limit && !condition(); i++) yield return null;
    }
}
