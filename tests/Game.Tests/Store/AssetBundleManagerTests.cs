/*
 * Drives the sticker bundle manager through a ServiceFixture, which supplies the data folder, the
 * log lines, the deployment settings and an engine whose frames the tests advance by hand.
 * LoadStickers only starts a download, so a test must run frames until IsDownloading drops before
 * it looks at the result. The result is read from three places: the files in the bundle folder,
 * the logged lines, and GetGachaAsset, after which the Gacha scene can be opened. Faults and
 * settings are put in place before the download starts, since the request picks them up then.
 */
using Framework.Service;
using Gacha;
using Pibo.Engine;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests.Store;

public class AssetBundleManagerTests
{
    private static string Stored(ServiceFixture f) => Path.Combine(f.DataPath, "AssetBundles", "Android", "scene_gacha");

    /// <summary>
    /// Gives bare file names, and an empty array when the folder was never created. Because it
    /// lists everything in the folder, an empty result also rules out temp files and files moved
    /// aside.
    /// </summary>
    private static string[] FilesOfTheBundleFolder(ServiceFixture f)
    {
        var folder = Path.GetDirectoryName(Stored(f))!;
        return Directory.Exists(folder) ? Directory.GetFiles(folder).Select(p => Path.GetFileName(p)).ToArray() : [];
    }

    /// <summary>
    /// Waits at most 2 seconds for the download to end, and passes whether it succeeded, failed or
    /// was refused. Callers therefore have to check the files or the log themselves.
    /// </summary>
    private static AssetBundleManager Download(ServiceFixture f)
    {
        var manager = new AssetBundleManager();
        manager.LoadStickers(f.HostObject);
        Assert.True(f.Engine.Until(() => !manager.IsDownloading, 2f));
        return manager;
    }

    [Fact]
    public void Before_the_tutorial_nothing_is_fetched_or_written()
    {
        using var f = new ServiceFixture(passedTutorial: false);
        var manager = new AssetBundleManager();
        manager.LoadStickers(f.HostObject);
        f.Engine.Frames(5);
        Assert.False(manager.IsDownloading);
        // Stricter than the offline case below: there the request itself is logged, here not even
        // that line may appear.
        Assert.DoesNotContain(f.Lines, l => l.Contains("Sticker"));
        Assert.Empty(FilesOfTheBundleFolder(f));
    }

    [Fact]
    public void Offline_the_request_is_logged_and_nothing_starts()
    {
        using var f = new ServiceFixture();
        Application.SimulateOffline = true;
        var manager = new AssetBundleManager();
        manager.LoadStickers(f.HostObject);
        Assert.False(manager.IsDownloading);
        // Contains on a list compares whole lines, so "Start Download Sticker" could not satisfy
        // this check by containing the shorter text.
        Assert.Contains("Download Sticker", f.Lines);
        Assert.DoesNotContain("Start Download Sticker", f.Lines);
    }

    [Fact]
    public void The_local_source_is_fetched_once_and_loading_it_once_makes_Gacha_openable()
    {
        using var f = new ServiceFixture();
        f.UseTexts(SystemLanguage.French);
        var manager = new AssetBundleManager();
        manager.LoadStickers(f.HostObject);
        // Called again before a frame has run, so the first download is still in flight and the
        // second call must only log.
        manager.LoadStickers(f.HostObject);
        Assert.Contains("Sticker bundle download already running", f.Lines);
        Assert.True(f.Engine.Until(() => !manager.IsDownloading, 2f));
        Assert.Equal(["scene_gacha"], FilesOfTheBundleFolder(f));
        Assert.True(manager.IsDownLoadedSticker());
        Assert.Contains("Sticker bundle save in: AssetBundles/Android/scene_gacha", f.Lines);
        Assert.Contains("End Download Sticker", f.Lines);

        // With the file now stored, a third call must not download again: three calls, one "Start"
        // line.
        manager.LoadStickers(f.HostObject);
        f.Engine.Frames(3);
        Assert.Single(f.Lines, l => l == "Start Download Sticker");

        // A finished download does not register the scene; that comes with loading the bundle. The
        // second GetGachaAsset must hand back the same object instead of loading it again.
        Assert.False(SceneManagement.IsRegistered(C.Scenes.GachaMachine));
        var bundle = manager.GetGachaAsset();
        Assert.NotNull(bundle);
        Assert.Same(bundle, manager.GetGachaAsset());
        SceneManager.View(C.Scenes.GachaMachine, true, false, null, false);
        // Waits for the shield to go as well as for the scene to be on top, so the title is read
        // once the opening is over.
        Assert.True(f.Engine.Until(() => SceneManager.Top() is GachaMachine && !SceneManager.ActiveShield(), 3f));
        Assert.Equal("Machine à autocollants", ((GachaMachine)SceneManager.Top()!).Title!.text);
    }

    [Theory]
    [InlineData("truncated", "is damaged or incomplete")]
    [InlineData("status", "HTTP/1.1 503 Service Unavailable")]
    [InlineData("network", "Cannot connect to destination host")]
    [InlineData("digest", "is damaged or incomplete")]
    [InlineData("no digest", "no digest is configured")]
    public void A_failed_or_unverified_download_leaves_no_file_and_no_temp_file(string fault, string logged)
    {
        using var f = new ServiceFixture();
        // The first three cases script the next web request; the two digest cases leave the
        // transfer alone and change the digest it is checked against. A blank setting is reported
        // as no digest at all.
        switch (fault)
        {
            case "truncated": WebRequestScript.TruncateNextTo(500); break;
            case "status": WebRequestScript.RespondNextWith(503); break;
            case "network": WebRequestScript.FailNextWithNetworkError(); break;
            case "digest": f.SetDeployment(AssetBundleManager.DigestSetting("scene_gacha"), new string('0', 64)); break;
            case "no digest": f.SetDeployment(AssetBundleManager.DigestSetting("scene_gacha"), " "); break;
        }
        var manager = Download(f);
        Assert.Empty(FilesOfTheBundleFolder(f));
        Assert.False(manager.IsDownLoadedSticker());
        Assert.Contains(f.Lines, l => l.StartsWith("Failed to download asset ", StringComparison.Ordinal) && l.Contains(logged));
        Assert.Null(manager.GetGachaAsset());
    }

    [Theory]
    [InlineData("http://bundles.example.invalid/")]
    [InlineData("ftp://bundles.example.invalid/")]
    public void Only_https_and_file_servers_are_asked(string address)
    {
        using var f = new ServiceFixture();
        f.SetDeployment(AssetBundleManager.UrlSetting, address);
        Download(f);
        Assert.Contains("AssetBundleManager: the server address is refused; only https and file addresses are used", f.Lines);
        Assert.Contains("Failed to download asset: the server address must be https or file", f.Lines);
        Assert.Empty(FilesOfTheBundleFolder(f));
        // The refusal must be logged without repeating the configured address.
        Assert.DoesNotContain(f.Lines, l => l.Contains("bundles.example"));
    }

    [Fact]
    public void A_stored_bundle_altered_later_is_moved_aside_on_load_and_fetched_again_next_session()
    {
        using var f = new ServiceFixture();
        Download(f);
        // One extra byte is enough to fail the check on load. GetGachaAsset has to run before the
        // other assertions, because loading is what moves the file aside.
        File.AppendAllText(Stored(f), " ");
        var manager = new AssetBundleManager();
        Assert.Null(manager.GetGachaAsset());
        Assert.False(SceneManagement.IsRegistered(C.Scenes.GachaMachine));
        Assert.False(manager.IsDownLoadedSticker());
        Assert.Single(FilesOfTheBundleFolder(f), n => n.StartsWith("scene_gacha.damaged-", StringComparison.Ordinal));

        // Download builds its own manager, so this is a later session: the damaged copy must not
        // count as the stored bundle.
        Download(f);
        Assert.NotNull(new AssetBundleManager().GetGachaAsset());
    }

    [Fact]
    public void A_Gacha_scene_packaged_with_the_application_counts_as_downloaded()
    {
        using var f = new ServiceFixture();
        // An empty loader is enough, as only the registration is looked at; no bundle file exists
        // here.
        SceneManagement.Register(C.Scenes.GachaMachine, _ => { });
        var manager = new AssetBundleManager();
        Assert.True(manager.IsDownLoadedSticker());
        manager.LoadStickers(f.HostObject);
        Assert.False(manager.IsDownloading);
        Assert.DoesNotContain("Start Download Sticker", f.Lines);
    }
}
