using System.Collections;
using Data;

namespace Framework.Interface;

/// <summary>Weekly local reminders, scheduled from the content's list each time the player leaves.</summary>
public interface ILocalNotificationService : IService
{
    IEnumerator Initialize(List<LocalNotification> notifications);
    void ShowNotificationPopup();
    void SetupAllNotifications();
    void CancelAllNotifications();
    void AddNotification(LocalNotification notification);
}
