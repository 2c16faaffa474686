using Framework.Interface;
using Framework.Service;
using Framework.Service.Ads;
using Utils;

// Seam: the services the board reaches through the locator that the locator's start-up does not create yet.
// Each is made on first use; tests put their own in place.
public static partial class G
{
    private static IAdsService? _adsService;
    private static SQLiteHelper? _sqliteHelper;

    public static IAdsService AdsService { get => _adsService ??= new AdsService(); internal set => _adsService = value; }
    public static SQLiteHelper SQLiteHelper { get => _sqliteHelper ??= new SQLiteHelper("db.db"); internal set => _sqliteHelper = value; }
    public static ICrashlyticService? CrashlyticService { get; internal set; }
    public static AssetBundleManager? AssetBundleManager { get; internal set; }

    /// <summary>Forgets these services, so the next engine run starts with fresh ones.</summary>
    internal static void ResetSeams()
    {
        _adsService = null;
        _sqliteHelper?.Dispose();
        _sqliteHelper = null;
        CrashlyticService = null;
        AssetBundleManager = null;
    }
}
