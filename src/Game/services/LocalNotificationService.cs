using System.Collections;
using Data;
using Framework.Interface;
using Pibo.Engine;

namespace Framework.Service;

/// <summary>Local reminders: keeps the schedule it is given; the desktop has nowhere to post them.</summary>
public class LocalNotificationService : BaseService, ILocalNotificationService
{
    public const string TotalNotificationKey = "total_notification";

    public List<LocalNotification> Notifications { get; private set; } = new();
    public int TotalNotification { get; private set; }
    public bool IsInitialized { get; private set; }

    public IEnumerator Initialize(List<LocalNotification> notifications)
    {
        Notifications = notifications;
        TotalNotification = PlayerPrefs.GetInt(TotalNotificationKey, 0);
        IsInitialized = true;
        yield return WaitForEndOfFrame.Instance;
    }

    public void ShowNotificationPopup() =>
        Pibo.Sdks.Permissions.NotificationPermission.Request(granted => Log.Info("Local notifications: the system permission was " + (granted ? "granted" : "refused")));

    /// <summary>Counts the re-arms; the desktop has no notification centre to post to.</summary>
    public int RescheduleCount { get; private set; }

    public void Reschedule()
    {
        if (IsInitialized) RescheduleCount++;
    }
}
