using Pibo.Engine;

namespace Framework.Service;

/// <summary>Re-arms the local reminders whenever the game goes to the background.</summary>
public class NotificationHelper : Behaviour
{
    public const string ObjectName = "NotificationHelper";

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) G.LocalNotificationService?.Reschedule();
    }
}
