using Framework.Interface;
using Framework.Service;
using Framework.Service.Ads;
using Utils;

// Seam: the services the board reaches through the locator, until the locator's start-up lands.
// Each is made on first use; tests put their own in place.
public static partial class G
{
    private static ProfileService? _profileService;
    private static GameDataService? _gameDataService;
    private static IAdsService? _adsService;
    private static AudioPlayer? _audioPlayer;
    private static SQLiteHelper? _sqliteHelper;
    private static CloudDataHelper? _cloudDataHelper;

    public static ProfileService ProfileService { get => _profileService ??= new ProfileService(); internal set => _profileService = value; }
    public static GameDataService GameDataService { get => _gameDataService ??= new GameDataService(); internal set => _gameDataService = value; }
    public static IAdsService AdsService { get => _adsService ??= new AdsService(); internal set => _adsService = value; }
    public static AudioPlayer AudioPlayer { get => _audioPlayer ??= new AudioPlayer(); internal set => _audioPlayer = value; }
    public static SQLiteHelper SQLiteHelper { get => _sqliteHelper ??= new SQLiteHelper("db.db"); internal set => _sqliteHelper = value; }
    public static CloudDataHelper CloudDataHelper { get => _cloudDataHelper ??= new CloudDataHelper(); internal set => _cloudDataHelper = value; }
    public static ICrashlyticService? CrashlyticService { get; internal set; }
    public static AssetBundleManager? AssetBundleManager { get; internal set; }

    /// <summary>Forgets every service, so the next engine run starts with fresh ones.</summary>
    internal static void ResetSeams()
    {
        _profileService = null;
        _gameDataService = null;
        _adsService = null;
        _audioPlayer = null;
        _sqliteHelper?.Dispose();
        _sqliteHelper = null;
        _cloudDataHelper = null;
        CrashlyticService = null;
        AssetBundleManager = null;
    }
}
