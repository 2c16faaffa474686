/*
 * Takes pictures of the store dialog, the leaderboard and the gacha screen over the running game.
 * Main writes a fresh profile, boots, and steps through Script, where null asks for one tick and a
 * file name for a screenshot. Script calls the game's purchase, profile and leaderboard services
 * directly and waits for their windows to show up. Its stages share state: the language switched
 * to Japanese for the second dialog also holds for the leaderboard and the first gacha picture,
 * until it is set back for the last one.
 */
using Entrances;
using Framework;
using Framework.Service;
using Pibo.Engine;
using Pibo.Engine.Raylib;
using Pibo.Sdks.GamesServices;
using Pibo.Sdks.Purchasing;
using Profile;
using ZUserData;
using ZZ;

namespace Pibo.StoreDemo;

/// <summary>
/// Runs the real game in a window, from its real start-up, as a returning player, and shows the platform's
/// windows over it: the store's purchase dialog (in English, then Japanese, and a purchase), the leaderboard
/// window after a new best score, and the gacha screen once its bundle has been fetched, writing screenshots.
/// Run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project tests/StoreDemo -- [output folder]
/// </summary>
internal static class Program
{
    private const float Step = 1f / 60f;

    private static int Main(string[] args)
    {
        var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "store-demo-shots");
        if (AppOptions.FindAssets(AppContext.BaseDirectory) is not { } assets)
        {
            Console.Error.WriteLine("store demo: no assets folder above " + AppContext.BaseDirectory);
            return 1;
        }
        // Emptied on every run, so purchases, scores and the language of an earlier run do not
        // carry over.
        var data = Path.Combine(outDir, "data");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        Log.AddSink(new ConsoleLogSink());
        // Is given the data folder, so it comes before the profile and preferences are written.
        GameStart.Prepare(data, assets, Environment.GetEnvironmentVariable);
        WriteReturningPlayer();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(assets, "Data"))) FontCodepoints.Add(File.ReadAllText(file));

        using var window = new RaylibBackend(new RaylibBackendOptions
        {
            TargetFps = 0, FontsFolder = Path.Combine(assets, "fonts"), Audio = false, Title = "Store demo",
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
            var path = Path.Combine(outDir, shot);
            if (window.SaveScreenshot(path)) { taken++; Console.Out.WriteLine(path); }
            else { failed++; Console.Error.WriteLine("store demo: could not write " + path); }
        }
        GameLoop.Shutdown();
        PlayerPrefs.Save();
        // Succeeds only with at least one picture written and none failed; messages from missing
        // buttons do not count.
        return taken > 0 && failed == 0 ? 0 : 1;
    }

    private static void WriteReturningPlayer()
    {
        var file = new LocalPersistentService<ProfileData>(C.FilePaths.Profile, true);
        file.Load();
        file.Get().HasPassTutorial = true;
        file.Get().Language = SystemLanguage.English;
        file.Get().Silver = 1800;
        file.Save();
        PlayerPrefs.SetString(C.PlayerPrefKeys.JoinDate, "20200101");
        // Lies years back, so a promotion window counted from this date has long run out.
        PlayerPrefs.SetString(C.PlayerPrefKeys.Version104OpenDate, "20200101000000");
        PlayerPrefs.Save();
    }

    /// <summary>Null runs one frame; a name takes a screenshot of the frame just drawn.</summary>
    private static IEnumerable<string?> Script()
    {
        // Waits until the play screen is on top with no shield over it, for at most 3000 frames or
        // 50 seconds of game time.
        foreach (var f in Until(() => SceneManager.Top() is { } top && top.SceneName() == C.Scenes.Gameplay && !SceneManager.ActiveShield(), 3000)) yield return f;
        foreach (var f in Frames(60)) yield return f;
        var iap = G.IAPService!;
        var profile = G.ProfileService!;

        yield return "0-game.png";
        iap.BuyProductId(C.ShopConfig.IAPPackage.Pack03);
        foreach (var f in Until(() => StoreDialog.IsShowing)) yield return f;
        foreach (var f in Frames(5)) yield return f;
        yield return "1-store-dialog-en.png";
        // The first dialog is only there for its English picture, so it is cancelled and ten
        // frames pass before the next purchase starts.
        Click("Cancel");
        foreach (var f in Frames(10)) yield return f;

        // Set before the purchase begins, so that the dialog opens in Japanese.
        profile.SetLanguage(SystemLanguage.Japanese);
        iap.BuyProductId(C.ShopConfig.IAPPackage.PackSubscription);
        foreach (var f in Until(() => StoreDialog.IsShowing)) yield return f;
        foreach (var f in Frames(5)) yield return f;
        yield return "2-store-dialog-ja.png";
        Click("Buy");
        // Needs both parts: the list of unconfirmed transactions can also be empty before the
        // purchase has arrived, and gold, which the prepared profile does not set, shows that the
        // reward was paid out.
        foreach (var f in Until(() => DesktopStore.Instance.UnconfirmedTransactions.Count == 0 && profile.Gold > 0)) yield return f;
        Console.Out.WriteLine($"store demo: after the purchase gold {profile.Gold}, ads removed {profile.IsRemoveAds}");

        profile.SetBestScore(4321);
        // Pending games service answers are delivered between setting the score and opening the
        // window, so the leaderboard can show the new best.
        GamesServicesClient.Instance.Script.DeliverNow();
        G.LeaderboardService!.ShowLeaderboard();
        foreach (var f in Frames(5)) yield return f;
        yield return "3-leaderboard-ja.png";
        Click("Close");
        foreach (var f in Frames(5)) yield return f;

        foreach (var f in Until(() => G.AssetBundleManager!.IsDownLoadedSticker())) yield return f;
        // A missing bundle is only reported; the screen is opened and captured all the same.
        if (G.AssetBundleManager!.GetGachaAsset() is null) Console.Error.WriteLine("store demo: the gacha bundle did not load");
        SceneManager.View(C.Scenes.GachaMachine, true, true, null, true);
        foreach (var f in Until(() => SceneManager.Top() is { } top && top.SceneName() == C.Scenes.GachaMachine && !SceneManager.ActiveShield())) yield return f;
        foreach (var f in Frames(30)) yield return f;
        yield return "4-gacha-ja.png";
        SceneManager.Close(false);
        foreach (var f in Frames(10)) yield return f;
        // The language changes while the gacha screen is closed, so the last picture shows it
        // opened anew in English.
        profile.SetLanguage(SystemLanguage.English);
        SceneManager.View(C.Scenes.GachaMachine, true, false, null, true);
        foreach (var f in Until(() => SceneManager.Top() is { } top && top.SceneName() == C.Scenes.GachaMachine && !SceneManager.ActiveShield())) yield return f;
        foreach (var f in Frames(30)) yield return f;
        yield return "5-gacha-en.png";
    }

    /// <summary>
    /// Finds the object by name and invokes its click listeners directly, without a pointer event.
    /// If the object or its Button is missing, a message is printed and the script goes on.
    /// </summary>
    private static void Click(string name)
    {
        if (GameObject.Find(name)?.GetComponent<Button>() is { } button) button.onClick.Invoke();
        else Console.Error.WriteLine("store demo: no button " + name);
    }

    private static IEnumerable<string?> Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    /// <summary>
    /// Tests the condition before each frame and stops quietly at the limit, 900 frames or 15
    /// seconds of game time by default, so the steps after it run even if the condition was never
    /// met.
    /// </summary>
    private static IEnumerable<string?> Until(Func<bool> condition, int limit = 900)
    {
        for (int i = 0; i < limit && !condition(); i++) yield return null;
    }
}
