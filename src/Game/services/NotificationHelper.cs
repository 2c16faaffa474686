using Pibo.Engine;

namespace Utils;

/// <summary>Schedules the week's reminders afresh each time the game loses focus.</summary>
public class NotificationHelper : Behaviour
{
    public const string ObjectName = "NotificationHelper";

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus || G.LocalNotificationService is not { } notifications) return;
        notifications.CancelAllNotifications();
        notifications.SetupAllNotifications();
    }
}
