using System.Collections;
using Data;

namespace Framework.Interface;

/// <summary>Local reminders, scheduled from the content's weekly list.</summary>
public interface ILocalNotificationService : IService
{
    IEnumerator Initialize(List<LocalNotification> notifications);

    /// <summary>Asks the system for the permission to post reminders (after the player said yes to the game's own question).</summary>
    void ShowNotificationPopup();

    /// <summary>Cancels every reminder and schedules the list again.</summary>
    void Reschedule();
}
