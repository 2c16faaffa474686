using System.Collections;
using Pibo.Engine;
using Utils;

namespace Data;

/// <summary>
/// The read-only content packaged with the game: stickers, texts in seven languages, the weekly notification
/// schedule, the daily-reward calendar and the lucky-draw prizes. Loaded once at start-up.
/// </summary>
public sealed class DataService
{
    public const string StickerPath = "Data/Sticker";
    public const string TextPath = "Data/Text";
    public const string TextLocalizaPath = "Data/TextLocaliza";
    public const string LocalNotificationsPath = "Data/LocalNotifications";
    public const string DailyRewardPath = "Data/DailyReward";
    public const string LuckyDrawPath = "Data/LuckyDraw";

    public List<Sticker> StickerData { get; private set; } = new();
    public Dictionary<string, string> Text { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> TextEN { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> TextJA { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> TextRU { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> TextCN { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> TextFR { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> TextDE { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> TextKOR { get; } = new(StringComparer.Ordinal);
    public List<LocalNotification> LocalNotificationsData { get; private set; } = new();
    public List<DailyRewardItem> DailyRewardItemData { get; private set; } = new();
    public LuckyDraw LuckyDraw { get; private set; } = new(new List<LuckyDraw.LuckyObject>());

    /// <summary>
    /// Hands a notification schedule to the local notification service and runs its set-up; the service
    /// locator points this at that service. Unset, a reloaded schedule is only kept here.
    /// </summary>
    public Func<List<LocalNotification>, IEnumerator>? InitializeLocalNotifications { get; set; }

    /// <summary>
    /// Loads every asset in turn. An asset that is missing or damaged is logged and leaves its content empty;
    /// the others still load, so one bad file never stops the start-up.
    /// </summary>
    public IEnumerator Init()
    {
        LoadStep(StickerPath, root => StickerData = ContentJson.Records(root, "list", node => new Sticker(node), StickerPath));
        yield return null;
        LoadStep(TextPath, LoadEnglishTexts);
        yield return null;
        LoadLocalisation();
        yield return null;
        LoadStep(LocalNotificationsPath, root => LocalNotificationsData = ReadNotifications(root));
        yield return null;
        LoadStep(DailyRewardPath, root => DailyRewardItemData = ThisMonthsDays(
            ContentJson.Records(root, "list", node => new DailyRewardItem(node), DailyRewardPath)));
        yield return null;
        LoadStep(LuckyDrawPath, root => LuckyDraw = new LuckyDraw(root, LuckyDrawPath));
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>Reloads the notification texts in the player's current language and re-arms the notification service.</summary>
    public IEnumerator RefeshDataLocalPushNotification()
    {
        List<LocalNotification>? reloaded = null;
        LoadStep(LocalNotificationsPath, root => reloaded = ReadNotifications(root));
        yield return null;
        // A schedule that cannot be read again keeps the one already there instead of leaving none.
        if (reloaded is null) yield break;
        LocalNotificationsData.Clear();
        LocalNotificationsData = reloaded;
        if (InitializeLocalNotifications is { } initialize) yield return initialize(LocalNotificationsData);
    }

    /// <summary>The first sticker with the id, in content order.</summary>
    public Sticker GetStickerById(int id) =>
        StickerData.Find(s => s.Id == id) ?? throw new InvalidOperationException($"No sticker with id {id}");

    /// <summary>The first calendar day with the id.</summary>
    public DailyRewardItem GetDailyRewardItemById(int id) =>
        DailyRewardItemData.Find(d => d.Id == id) ?? throw new InvalidOperationException($"No daily reward with id {id}");

    private void LoadEnglishTexts(object? root)
    {
        if (root.parseJsonKey("en") is not Dictionary<string, object?> english)
        {
            Log.Warning($"DataService: '{TextPath}' has no object \"en\"");
            return;
        }
        foreach (var (key, value) in english)
            Text.TryAdd(key, value.ToJsonText() ?? "");
    }

    private void LoadLocalisation()
    {
        try
        {
            var table = Resources.Load<TextAsset>(TextLocalizaPath);
            if (table is null)
            {
                Log.Error($"DataService: content '{TextLocalizaPath}' is missing");
                return;
            }
            // One split of the table serves all seven languages.
            var grid = CSVParsing.SplitCsvGrid(table.text);
            var maps = new[] { TextEN, TextJA, TextRU, TextCN, TextFR, TextDE, TextKOR };
            for (int i = 0; i < maps.Length; i++) CSVParsing.FillDictionary(grid, 0, i + 1, maps[i], TextLocalizaPath);
        }
        catch (Exception e)
        {
            Log.Error($"DataService: could not read '{TextLocalizaPath}': {e.Message}");
        }
    }

    private static List<LocalNotification> ReadNotifications(object? root)
    {
        var language = TextHelper.CurrentLanguage();
        return ContentJson.Records(root, "list", node => new LocalNotification(node, language), LocalNotificationsPath);
    }

    /// <summary>The calendar cut to the days of the current month; a shorter calendar is kept whole.</summary>
    private static List<DailyRewardItem> ThisMonthsDays(List<DailyRewardItem> calendar)
    {
        var now = WallClock.Now;
        int days = DateTime.DaysInMonth(now.Year, now.Month);
        if (calendar.Count < days)
        {
            Log.Warning($"DataService: '{DailyRewardPath}' has {calendar.Count} days, fewer than the {days} of this month");
            return calendar;
        }
        return calendar.GetRange(0, days);
    }

    /// <summary>Reads one JSON asset and hands it to the step; any failure is logged and leaves that content as it was.</summary>
    private static void LoadStep(string path, Action<object?> step)
    {
        try
        {
            var asset = Resources.Load<TextAsset>(path);
            if (asset is null)
            {
                Log.Error($"DataService: content '{path}' is missing");
                return;
            }
            step(JsonTree.Parse(asset.text));
        }
        catch (Exception e)
        {
            Log.Error($"DataService: could not read '{path}': {e.Message}");
        }
    }
}
