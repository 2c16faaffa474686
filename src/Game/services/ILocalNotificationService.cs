using System.Collections;
using Data;

namespace Framework.Interface;

/// <summary>Weekly local reminders, scheduled from the content's list each time the player leaves.</summary>
public interface ILocalNotificationService : IService
{
    IEnumerator Initialize(List<LocalNotification> notifications);
    /// <summary>Asks the system for the permission to post reminders (after the player said yes to the game's own question).</summary>
    void ShowNotificationPopup();
    void SetupAllNotifications();
    void CancelAllNotifications();
    void AddNotification(LocalNotification notification);
}
