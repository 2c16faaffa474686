using System.Collections;
using System.Security.Cryptography;
using Framework;
using Pibo.Engine;
using Scenes;
using Utils;

namespace Framework.Service;

/// <summary>
/// The gacha machine's bundle: fetched once the tutorial has been passed, kept in the data folder and loaded
/// at most once a run, which makes the scene "Gacha" openable. Every file is checked against the digest of
/// the deployment settings, after the download and again before loading, so a cut or altered bundle is
/// never kept or opened.
/// </summary>
public class AssetBundleManager : BaseService
{
    public const string BundleFolder = "AssetBundles/Android/";
    public const string GachaBundleName = "scene_gacha";
    public const string UrlSetting = "asset_bundle_url";
    public const string STAGE_PATH = "Stage";
    private const string LocalSourceFolder = "bundle-server";

    private readonly string url;
    private Dictionary<string, AssetBundle>? _dictAsset;
    private bool _isDownloading;
    private Behaviour? _downloadHost;

    public AssetBundleManager()
    {
        url = ServerAddress();
        GachaScene.RegisterScript();
    }

    /// <summary>The digest setting of a bundle: lower-case hex SHA-256 of the whole file.</summary>
    public static string DigestSetting(string bundleName) => "asset_bundle_" + bundleName + "_sha256";

    /// <summary>A download whose host object has gone has stopped with it.</summary>
    public bool IsDownloading => _isDownloading && _downloadHost is not { IsDestroyed: true };

    public static string StoredPath(string bundleName) => FileHelper.GetWritablePath(BundleFolder + bundleName);

    public override IEnumerator Initialize()
    {
        UserHelper.DebugLog("AssetBundleManager Initialize", true);
        yield return WaitForEndOfFrame.Instance;
    }

    public bool IsDownLoadedSticker() =>
        File.Exists(StoredPath(GachaBundleName))
        || (SceneManagement.IsRegistered(C.Scenes.GachaMachine) && !AssetBundle.ProvidesScene(C.Scenes.GachaMachine));

    /// <summary>Starts the one download of the gacha bundle when the tutorial is passed and the file is missing.</summary>
    public void LoadStickers(Behaviour context)
    {
        if (!(G.ProfileService?.HasPassTutorial ?? false)) return;
        UserHelper.DebugLog("Download Sticker", true);
        if (IsDownLoadedSticker() || Application.internetReachability == NetworkReachability.NotReachable) return;
        if (IsDownloading)
        {
            UserHelper.DebugLog("Sticker bundle download already running", true);
            return;
        }
        if (context == null || context.IsDestroyed) return;
        _downloadHost = context;
        _isDownloading = false;
        context.StartCoroutine(DownloadAsset(GachaBundleName, true));
    }

    public AssetBundle? GetGachaAsset() => GetAsset(BundleFolder + GachaBundleName);

    public string GetAssetOnlinePath() => BundleFolder;

    public string GetAssetOnlinePathAbsolute(string path) => BundleFolder + path;

    /// <summary>The bundle stored at the relative path, loaded at most once a run; none when missing, damaged or unloadable.</summary>
    public AssetBundle? GetAsset(string path)
    {
        try
        {
            _dictAsset ??= new Dictionary<string, AssetBundle>(StringComparer.Ordinal);
            var fullPath = FileHelper.GetWritablePath(path);
            UserHelper.DebugLog("Load Asset in path: " + fullPath, true);
            if (!File.Exists(fullPath)) return null;
            if (_dictAsset.TryGetValue(fullPath, out var loaded)) return loaded;
            try
            {
                if (!checkStoredFile(fullPath)) return null;
                var bundle = AssetBundle.LoadFromFile(fullPath);
                if (bundle is null) return null;
                _dictAsset[fullPath] = bundle;
                return bundle;
            }
            catch (Exception e)
            {
                UserHelper.DebugLog("Failed Load Asset .Error: " + e.Message, true);
                return null;
            }
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to get Asset " + path + ". Error: " + e.Message, true);
            return null;
        }
    }

    /// <summary>Loads the stored file of an already loaded bundle again, its scenes with it.</summary>
    public void UpdateListAsset(string fullPath)
    {
        if (_dictAsset is null || !_dictAsset.Remove(fullPath, out var bundle)) return;
        try
        {
            bundle.Unload(true);
            if (!checkStoredFile(fullPath)) return;
            if (AssetBundle.LoadFromFile(fullPath) is { } reloaded) _dictAsset[fullPath] = reloaded;
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed Load Asset .Error: " + e.Message, true);
        }
    }

    /// <summary>The engine keeps no download cache of its own, so there is never anything in use.</summary>
    public void CleanCache() => Log.Info("Successfully cleaned the cache.");

    /// <summary>Fetches one bundle into a temp file and keeps it only when its digest is the expected one.</summary>
    public IEnumerator DownloadAsset(string path, bool isSaveLocal)
    {
        if (IsDownloading) yield break;
        _isDownloading = true;
        try
        {
            // The server address is a deployment setting and stays out of the log; the bundle's path is enough.
            UserHelper.DebugLog("Start Download Sticker", true);
            UserHelper.DebugLog(BundleFolder + path, true);
            if (!IsAllowedAddress(url))
            {
                UserHelper.DebugLog("Failed to download asset: the server address must be https or file", true);
                yield break;
            }
            using var request = WebRequest.Get(url + BundleFolder + path);
            yield return request.SendWebRequest();
            if (request.result != WebRequestResult.Success)
            {
                UserHelper.DebugLog("Failed to download asset " + request.error, true);
            }
            else if (isSaveLocal)
            {
                save(path, request.data);
            }
            yield return WaitForEndOfFrame.Instance;
        }
        finally
        {
            _isDownloading = false;
        }
    }

    private static void save(string path, byte[] bytes)
    {
        var relative = BundleFolder + path;
        var target = FileHelper.GetWritablePath(relative);
        var temp = target + ".download";
        try
        {
            UserHelper.DebugLog("Sticker bundle save in: " + relative, true);
            if (!MatchesDigest(path, bytes, out var problem))
            {
                UserHelper.DebugLog("Failed to download asset " + problem, true);
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(true);
            }
            File.Move(temp, target, true);
            UserHelper.DebugLog("End Download Sticker", true);
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to download asset " + e.Message, true);
            try { File.Delete(temp); } catch (IOException) { /* the next download writes over it */ }
        }
    }

    /// <summary>A stored file that fails its check is moved aside, so the next session fetches it again.</summary>
    private static bool checkStoredFile(string fullPath)
    {
        var name = Path.GetFileName(fullPath);
        if (MatchesDigest(name, File.ReadAllBytes(fullPath), out var problem)) return true;
        var aside = AtomicFile.MoveAside(fullPath);
        UserHelper.DebugLog("Failed Load Asset .Error: " + problem + "; moved aside to " + Path.GetFileName(aside), true);
        return false;
    }

    private static bool MatchesDigest(string bundleName, byte[] bytes, out string problem)
    {
        var expected = DeploymentSettings.Get(DigestSetting(bundleName))?.Trim();
        if (string.IsNullOrEmpty(expected))
        {
            problem = "no digest is configured for " + bundleName;
            return false;
        }
        var actual = Convert.ToHexStringLower(SHA256.HashData(bytes));
        if (string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase))
        {
            problem = "";
            return true;
        }
        problem = "the bundle " + bundleName + " is damaged or incomplete (" + bytes.Length + " bytes, digest mismatch)";
        return false;
    }

    public static bool IsAllowedAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.IsFile);

    /// <summary>The configured server, ending in "/"; without a setting, the source shipped in the assets folder.</summary>
    private static string ServerAddress()
    {
        var configured = DeploymentSettings.Get(UrlSetting)?.Trim();
        if (string.IsNullOrEmpty(configured))
            return new Uri(Path.GetFullPath(Path.Combine(Application.assetsPath, LocalSourceFolder)) + Path.DirectorySeparatorChar).AbsoluteUri;
        if (!IsAllowedAddress(configured)) UserHelper.DebugLog("AssetBundleManager: the server address is refused; only https and file addresses are used", true);
        return configured.EndsWith('/') ? configured : configured + "/";
    }
}
