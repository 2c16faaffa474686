using Pibo.Engine;
using Pibo.Sdks.SystemUi;

namespace Pibo.Sdks.Permissions;

/// <summary>
/// The system's notification permission, as a desktop prompt over the game: "Allow" or "Don't Allow".
/// Like the system it asks once; the answer is kept in "system/notification_permission.txt" in the data
/// folder, and later requests answer at once with it. A test answers the prompt with <see cref="Answer"/>.
/// </summary>
public static class NotificationPermission
{
    public enum Status { NotDetermined, Granted, Denied }

    public const string FolderName = "system";
    public const string FileName = "notification_permission.txt";
    public const string PromptName = "_NotificationPermissionPrompt";
    public const string Title = "\"Pibo\" would like to send you notifications";
    public const string Message = "Notifications may include alerts, sounds and badges. You can change this later in your settings.";

    private static GameObject? _prompt;
    private static readonly List<Action<bool>> _waiting = new();

    public static string FilePath => Path.Combine(Application.persistentDataPath, FolderName, FileName);

    /// <summary>True while the prompt stands over the game.</summary>
    public static bool IsPromptShown => _prompt is { IsDestroyed: false };

    public static Status Current
    {
        get
        {
            try
            {
                if (!File.Exists(FilePath)) return Status.NotDetermined;
                return File.ReadAllText(FilePath).Trim() switch
                {
                    "granted" => Status.Granted,
                    "denied" => Status.Denied,
                    _ => Status.NotDetermined,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Notification permission: the stored answer cannot be read: " + e.Message);
                return Status.NotDetermined;
            }
        }
    }

    /// <summary>Asks for the permission; <paramref name="answered"/> hears whether it was granted.</summary>
    public static void Request(Action<bool>? answered = null)
    {
        var status = Current;
        if (status != Status.NotDetermined)
        {
            answered?.Invoke(status == Status.Granted);
            return;
        }
        if (answered is not null) _waiting.Add(answered);
        if (IsPromptShown || !GameLoop.IsRunning) return;
        var overlay = SystemOverlay.Create(PromptName, dim: true);
        SystemOverlay.Dialog(overlay, Title, Message, "Don't Allow", () => Answer(false), "Allow", () => Answer(true));
        _prompt = overlay.gameObject;
        Log.Info("Notification permission: asking the player");
    }

    /// <summary>The player's answer: it is stored, the prompt goes, and every waiting request hears it.</summary>
    public static void Answer(bool granted)
    {
        store(granted ? "granted" : "denied");
        Log.Info("Notification permission: " + (granted ? "granted" : "denied"));
        if (_prompt is { IsDestroyed: false } prompt) Pibo.Engine.Object.Destroy(prompt);
        _prompt = null;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var callback in waiting)
        {
            try { callback(granted); }
            catch (Exception e) { Log.Exception(e, "Notification permission: a listener failed"); }
        }
    }

    /// <summary>Takes the prompt down and forgets the waiting requests, for a clean run; the stored answer stays.</summary>
    public static void Reset()
    {
        if (_prompt is { IsDestroyed: false } prompt) Pibo.Engine.Object.DestroyImmediate(prompt);
        _prompt = null;
        _waiting.Clear();
    }

    private static void store(string answer)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var temp = FilePath + ".tmp";
            File.WriteAllText(temp, answer);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Notification permission: the answer cannot be stored: " + e.Message);
        }
    }
}
