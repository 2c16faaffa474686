using System.Globalization;
using Newtonsoft.Json;
using Pibo.Engine;

namespace Pibo.Sdks.Notifications;

/// <summary>
/// The local-notification plugin. Its schedule is "notifications/schedule.json" (id, weekday 1 = Sunday
/// to 7 = Saturday, hour, minute, title, text), each entry repeating weekly. While the game runs, an entry
/// falling due shows a toast at the top of the window for <see cref="ToastSeconds"/> s and is recorded in
/// "notifications/delivered.jsonl".
/// </summary>
public sealed class ReminderPlugin : NativeClass
{
    public const string Name = "net.pibo.reminders.WeeklyReminder";
    public const string FolderName = "notifications";
    public const string ScheduleFileName = "schedule.json";
    public const string DeliveredFileName = "delivered.jsonl";
    public const float ToastSeconds = 5f;
    private const string What = "Notifications";

    public sealed record Entry(int Id, int Weekday, int Hour, int Minute, string Title, string Text);

    public static readonly ReminderPlugin Instance = new();

    private List<Entry>? _schedule;
    private string? _loadedFrom;
    private DateTime? _lastCheck;
    private long _lastCheckSteady;   // the steady clock's reading when _lastCheck was taken
    // On the system's clock nothing can fall due until about a second has passed on the steady clock too; the
    // wall clock is read again a little before that, so a look is never later than without the skip (a wall
    // clock set by hand is noticed within this much).
    private static readonly TimeSpan SteadySkip = TimeSpan.FromSeconds(0.9);
    private readonly SdkPoll _poll;

    private ReminderPlugin() => _poll = new SdkPoll(CheckDue);

    public override string ClassName => Name;

    /// <summary>When set, every call raises it: a plugin that has gone wrong.</summary>
    public Exception? ThrowOnCall { get; set; }

    public int BadgeClears { get; private set; }

    public static string SchedulePath => SdkFiles.PathOf(FolderName, ScheduleFileName);
    public static string DeliveredPath => SdkFiles.PathOf(FolderName, DeliveredFileName);

    /// <summary>The entries scheduled now, by id.</summary>
    public IReadOnlyList<Entry> Schedule => Load().OrderBy(e => e.Id).ToList();

    internal override void OnActivityStarted()
    {
        _lastCheck = null;
        _poll.Wake();
        SdkDispatcher.AddPoll(_poll);
    }

    protected override object? Invoke(string method, object?[] args)
    {
        if (ThrowOnCall is { } error) throw error;
        _ = Arg<NativeObject>(args, 0, method);
        switch (method)
        {
            case "SetNotification":
                var entry = new Entry(Arg<int>(args, 1, method), Arg<int>(args, 4, method), Arg<int>(args, 5, method), Arg<int>(args, 6, method),
                    Arg<string>(args, 2, method), Arg<string>(args, 3, method));
                if (entry.Id < 0 || entry.Weekday is < 1 or > 7 || entry.Hour is < 0 or > 23 || entry.Minute is < 0 or > 59)
                    throw new ArgumentOutOfRangeException(nameof(args), $"{method}: id {entry.Id}, weekday {entry.Weekday}, {entry.Hour}:{entry.Minute} is not a weekly time");
                var schedule = Load();
                schedule.RemoveAll(e => e.Id == entry.Id);
                schedule.Add(entry);
                Save(schedule);
                return schedule.Max(e => e.Id) + 1;
            case "CancelPendingNotification":
                int id = Arg<int>(args, 1, method);
                var entries = Load();
                if (entries.RemoveAll(e => e.Id == id) > 0) Save(entries);
                return null;
            case "removeAllBadges":
                BadgeClears++;
                return null;
            default:
                throw new MissingMethodException("the plugin has no operation " + method);
        }
    }

    /// <summary>Delivers what fell due since the last look; the toast queue shows them one after another.</summary>
    public void CheckDue()
    {
        if (_lastCheck is not null && WallClock.Source is SystemWallClock
            && System.Diagnostics.Stopwatch.GetElapsedTime(_lastCheckSteady) < SteadySkip) return;
        var now = WallClock.Now;
        if (_lastCheck is not { } since || now < since)
        {
            TookCheck(now);
            return;
        }
        if (now - since < TimeSpan.FromSeconds(1)) return;
        TookCheck(now);
        // Nearly every look finds nothing due; only then is a list made, to deliver in the order of the ids.
        List<(Entry Entry, DateTime Due)>? fallen = null;
        foreach (var entry in Load())
        {
            var due = LastOccurrence(entry, now);
            if (due > since) (fallen ??= new()).Add((entry, due));
        }
        if (fallen is null) return;
        foreach (var (entry, due) in fallen.OrderBy(f => f.Entry.Id)) Deliver(entry, due);
    }

    private void TookCheck(DateTime now)
    {
        _lastCheck = now;
        _lastCheckSteady = System.Diagnostics.Stopwatch.GetTimestamp();
        // The first check CheckDue makes, stated so the dispatcher makes it without the call.
        _poll.WaitSteady(_lastCheckSteady, SteadySkip);
    }

    /// <summary>Delivers the scheduled entry at once, as if it had fallen due now; false when no entry has the id.</summary>
    public bool DeliverNow(int id)
    {
        if (Load().FirstOrDefault(e => e.Id == id) is not { } entry) return false;
        Deliver(entry, WallClock.Now);
        return true;
    }

    private static void Deliver(Entry entry, DateTime due)
    {
        ReminderToast.Show(entry.Title, entry.Text, ToastSeconds);
        var record = new JsonMap
        {
            ["id"] = entry.Id, ["weekday"] = entry.Weekday, ["hour"] = entry.Hour, ["minute"] = entry.Minute,
            ["title"] = entry.Title, ["text"] = entry.Text,
            ["due"] = due.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
        };
        SdkFiles.AppendLine(DeliveredPath, JsonText.Write(record), What);
    }

    /// <summary>The latest time, not after <paramref name="now"/>, at which the weekly entry fires.</summary>
    public static DateTime LastOccurrence(Entry entry, DateTime now)
    {
        int weekday = (int)now.DayOfWeek + 1;
        int daysBack = (weekday - entry.Weekday + 7) % 7;
        var at = now.Date.AddDays(-daysBack).AddHours(entry.Hour).AddMinutes(entry.Minute);
        return at > now ? at.AddDays(-7) : at;
    }

    internal void Reset()
    {
        _schedule = null;
        _loadedFrom = null;
        _lastCheck = null;
        _poll.Wake();
        ThrowOnCall = null;
        BadgeClears = 0;
        ReminderToast.Reset();
    }

    private List<Entry> Load()
    {
        var path = SchedulePath;
        if (_schedule is not null && _loadedFrom == path) return _schedule;
        _loadedFrom = path;
        _schedule = new List<Entry>();
        if (!File.Exists(path)) return _schedule;
        try
        {
            var root = JsonText.Parse(File.ReadAllText(path)) as JsonList ?? throw new FormatException("not a JSON list");
            foreach (var node in root)
            {
                var o = node as JsonMap ?? throw new FormatException("an entry is not an object");
                _schedule.Add(new Entry(JsonText.Int(o["id"]), JsonText.Int(o["weekday"]), JsonText.Int(o["hour"]),
                    JsonText.Int(o["minute"]), JsonText.Text(o["title"]) ?? "", JsonText.Text(o["text"]) ?? ""));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
                                      or InvalidOperationException or NullReferenceException)
        {
            _schedule.Clear();
            SdkFiles.MoveAside(path, What, e.Message);
        }
        return _schedule;
    }

    private void Save(List<Entry> schedule)
    {
        var list = new JsonList(schedule.OrderBy(e => e.Id).Select(e => new JsonMap
        {
            ["id"] = e.Id, ["weekday"] = e.Weekday, ["hour"] = e.Hour, ["minute"] = e.Minute, ["title"] = e.Title, ["text"] = e.Text,
        }).ToArray());
        AtomicFile.WriteAllText(SchedulePath, JsonText.Write(list, indented: true, relaxed: true));
    }
}
