using Pibo.Engine;
using System.Numerics;

namespace Pibo.Sdks.Permissions;

/// <summary>
/// The system's notification permission, as a desktop prompt over the game: "Allow" or "Don't Allow", in
/// the player's language. Like the system it asks once; the answer is kept in
/// "system/notification_permission.txt" in the data folder, and later requests answer at once with it. A
/// test answers the prompt with <see cref="Answer"/>.
/// </summary>
public static class NotificationPermission
{
    public enum Status { NotDetermined, Granted, Denied }

    public const string FolderName = "system";
    public const string FileName = "notification_permission.txt";
    public const string PromptName = "_NotificationPermissionPrompt";
    public const string AllowButtonName = "Allow";
    public const string DenyButtonName = "DontAllow";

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
        var (root, panel) = StandInUi.Overlay(PromptName, new Vector2(820, 480));
        var title = StandInUi.Label(panel, "Title", StandInUi.Text("system.notifications.title", "Pibo would like to send you notifications"),
            new Vector2(0, 140), new Vector2(740, 120), 44, StandInUi.Ink);
        title.fontStyle = FontStyle.Bold;
        StandInUi.Label(panel, "Message", StandInUi.Text("system.notifications.content", "Notifications may include alerts, sounds and badges."),
            new Vector2(0, 20), new Vector2(740, 120), 34, StandInUi.Muted);
        StandInUi.Button(panel, DenyButtonName, StandInUi.Text("system.notifications.deny", "Don't Allow"), new Vector2(-190, -150),
            new Vector2(340, 110), StandInUi.Highlight, StandInUi.Accent, () => Answer(false));
        StandInUi.Button(panel, AllowButtonName, StandInUi.Text("system.notifications.allow", "Allow"), new Vector2(190, -150),
            new Vector2(340, 110), StandInUi.Accent, StandInUi.Panel, () => Answer(true));
        _prompt = root;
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
