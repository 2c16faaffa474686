using System.Collections;
using Data;

namespace Framework.Interface;

/// <summary>Local reminders, scheduled from the content's weekly list.</summary>
public interface ILocalNotificationService : IService
{
    IEnumerator Initialize(List<LocalNotification> notifications);

    /// <summary>Cancels every reminder and schedules the list again.</summary>
    void Reschedule();
}
