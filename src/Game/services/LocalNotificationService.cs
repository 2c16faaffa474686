using System.Collections;
using System.Globalization;
using Data;
using Framework.Interface;
using Pibo.Engine;
using Pibo.Sdks.Notifications;
using Utils;
using SessionKeys = C.PlayerPrefKeys.GameSession;

namespace Framework.Service;

/// <summary>
/// Weekly reminders. Each time the player leaves, the ids of the last pass are cancelled and the whole
/// week is scheduled again through the notification plugin, with freshly drawn texts and, after a recent
/// best score, one extra reminder.
/// </summary>
public class LocalNotificationService : BaseService, ILocalNotificationService
{
    public const string PluginClassSetting = "notification_plugin_class";
    public const string TitleSetting = "notification_title";
    public const int BestScoreWeekday = 4;
    public const int BestScoreHour = 8;
    public const int BestScoreMinute = 30;

    private List<LocalNotification> _localNotificationData = new();
    private int _totalNotification;
    private bool _isInited;
    private NativeClass? _reminder;
    private readonly string _javaClassName;
    private readonly string _title;
    private NativeObject? _activityContext;

    public LocalNotificationService()
    {
        _javaClassName = DeploymentSettings.Get(PluginClassSetting) ?? "";
        _title = DeploymentSettings.Get(TitleSetting) is { Length: > 0 } title ? title : Application.productName;
    }

    public bool IsInitialized => _isInited;
    public IReadOnlyList<LocalNotification> Notifications => _localNotificationData;

    public override IEnumerator Initialize() => Initialize(new List<LocalNotification>());

    public IEnumerator Initialize(List<LocalNotification> notifications)
    {
        _localNotificationData = notifications;
        _totalNotification = PlayerPrefs.GetInt(RemoteConfigKeys.TotalNotificationKey, 0);
        _activityContext = NativeBridge.CurrentActivity;
        _isInited = true;
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>Asks the system's permission to post reminders, with the desktop's own prompt.</summary>
    public void ShowNotificationPopup() =>
        Pibo.Sdks.Permissions.NotificationPermission.Request(granted => UserHelper.DebugLog("Local notifications: the system permission was " + (granted ? "granted" : "refused"), true));

    public void SetupAllNotifications()
    {
        if (!_isInited) return;
        removeAllBadges();
        int nextId = 0;
        int lastResult = 0;
        for (int position = 0; position < _localNotificationData.Count; position++)
        {
            var record = _localNotificationData[position];
            // A record without texts has nothing to say; it still keeps its ids, so the others keep theirs.
            if (record.Contents.Count > 0)
            {
                for (int k = 0; k < record.DaysOfWeek.Count; k++)
                {
                    int index = XRandom.Range(0, record.Contents.Count);
                    var text = position == 1 ? fillIn(record.Contents[index], index) : record.Contents[index];
                    lastResult = setNotification(nextId + k, _title, text, record.DaysOfWeek[k], record.Hour, record.Minute);
                }
            }
            nextId += record.DaysOfWeek.Count;
        }

        if (addBestScoreReminder(nextId) is { } reminderResult)
        {
            lastResult = reminderResult;
            nextId++;
        }

        // Stored at once: a run that ends before the next flush must still cancel every id of this pass.
        // A failed last call answers 0, so the pass's own count stands in for it.
        PlayerPrefs.SetInt(RemoteConfigKeys.TotalNotificationKey, Math.Max(lastResult, nextId));
        PlayerPrefs.Save();
    }

    public void CancelAllNotifications()
    {
        if (!_isInited) return;
        _totalNotification = PlayerPrefs.GetInt(RemoteConfigKeys.TotalNotificationKey, 0);
        for (int id = 0; id < _totalNotification; id++) cancelPendingNotification(id);
    }

    public void AddNotification(LocalNotification notification) => _localNotificationData.Add(notification);

    /// <summary>The reminder after a best score broken less than 7 days ago: its plugin answer, or null when there is none.</summary>
    private int? addBestScoreReminder(int id)
    {
        var broken = PlayerPrefs.GetString(C.PlayerPrefKeys.LastTimeBreakHighScore, "");
        if (string.IsNullOrEmpty(broken)) return null;
        try
        {
            if ((WallClock.Now - UserHelper.ParseLocalTime(broken)).TotalDays >= 7) return null;
            if (_localNotificationData.Count == 0) throw new InvalidOperationException("the schedule has no records");
            var texts = _localNotificationData[0].Contents;
            if (texts.Count == 0) throw new InvalidOperationException("the first record has no texts");
            return setNotification(id, _title, texts[XRandom.Range(0, texts.Count)], BestScoreWeekday, BestScoreHour, BestScoreMinute);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            Log.Info(e.Message);
            return null;
        }
    }

    /// <summary>The second record's first two texts carry a number: the best score, or the minutes played so far plus one.</summary>
    private static string fillIn(string text, int index)
    {
        object? value = index switch
        {
            0 => G.ProfileService?.BestScore ?? 0,
            1 => (int)(PlayerPrefs.GetFloat(SessionKeys.TotalDuration, 0f) / 60f) + 1,
            _ => null,
        };
        if (value is null) return text;
        try { return string.Format(CultureInfo.InvariantCulture, text, value); }
        catch (FormatException e)
        {
            Log.Warning("notification: a reminder text could not take its number (" + e.Message + "); sent as it is");
            return text;
        }
    }

    private int setNotification(int id, string title, string content, int weekday, int hour, int minute)
    {
        try
        {
            _reminder = NativeBridge.FindClass(_javaClassName);
            return _reminder.CallStatic<int>("SetNotification", _activityContext, id, title, content, weekday, hour, minute);
        }
        catch (Exception e)
        {
            Log.Warning("notification: SetNotification error: " + e.Message);
            return 0;
        }
    }

    private void cancelPendingNotification(int id)
    {
        try
        {
            _reminder = NativeBridge.FindClass(_javaClassName);
            _reminder.CallStatic("CancelPendingNotification", _activityContext, id);
        }
        catch (Exception e)
        {
            Log.Warning("notification: CancelPendingNotification error: " + e.Message);
        }
    }

    private void removeAllBadges()
    {
        try
        {
            _reminder = NativeBridge.FindClass(_javaClassName);
            _reminder.CallStatic("removeAllBadges", _activityContext);
        }
        catch (Exception e)
        {
            Log.Warning("notification: removeAllBadges error: " + e.Message);
        }
    }
}
