using Pibo.Engine;

namespace Pibo.Sdks.Share;

/// <summary>
/// The system's share sheet. The desktop has none, so the text goes to the clipboard, ready to paste into
/// any app, and a toast says so. Each share is kept in <see cref="Shared"/>.
/// </summary>
public static class ShareSheet
{
    public const float ToastSeconds = 2.5f;
    private const string ToastName = "_ShareSheetToast";
    private static readonly List<(string Subject, string Body)> _shared = new();

    public static IReadOnlyList<(string Subject, string Body)> Shared => _shared;

    /// <summary>Shares a text with a subject; the body is what the clipboard gets.</summary>
    public static void Share(string subject, string body)
    {
        _shared.Add((subject, body));
        Clipboard.text = body;
        Log.Info("Share sheet: the text was copied to the clipboard");
        if (GameLoop.IsRunning) StandInUi.Toast(ToastName, StandInUi.Text("system.share.copied", "Copied to the clipboard"), ToastSeconds);
    }

    public static void Reset() => _shared.Clear();
}
