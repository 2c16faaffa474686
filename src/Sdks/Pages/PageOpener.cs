using System.Diagnostics;
using Pibo.Engine;
using System.Numerics;

namespace Pibo.Sdks.Pages;

/// <summary>
/// The system's page opener. It takes absolute http and https addresses only, so a stored or received
/// address can never start a program or open a local file. Each opening shows a short toast over the game
/// in the player's language and is kept in <see cref="Opened"/>; when <see cref="LaunchBrowser"/> is on, the desktop's own opener
/// gets the address as a single argument, never through a shell.
/// </summary>
public static class PageOpener
{
    public const float ToastSeconds = 2.5f;
    private const string ToastName = "_PageOpenerToast";

    private static readonly List<string> _opened = new();

    /// <summary>Off by default: tests and scripted runs only record; the app turns it on for a player's run.</summary>
    public static bool LaunchBrowser { get; set; }

    /// <summary>The addresses opened, oldest first.</summary>
    public static IReadOnlyList<string> Opened => _opened;

    /// <summary>Opens the page; false, with one log line, for an address that is not http or https.</summary>
    public static bool Open(string? address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            Log.Warning("Page opener: refused an address that is not http or https");
            return false;
        }
        var page = uri!.AbsoluteUri;
        _opened.Add(page);
        Log.Info("Page opener: " + page);
        ShowToast(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            StandInUi.Text("system.page.opening", "Opening in your browser: {0}"), uri.Host));
        if (LaunchBrowser) Launch(page);
        return true;
    }

    public static bool IsWebAddress(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Forgets what was opened, for a clean run.</summary>
    public static void Reset()
    {
        _opened.Clear();
        LaunchBrowser = false;
    }

    private static void Launch(string page)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(page);
            using var process = Process.Start(start);
        }
        catch (Exception e)
        {
            Log.Warning($"Page opener: the desktop could not open the page ({e.GetType().Name})");
        }
    }

    private static void ShowToast(string text)
    {
        if (GameLoop.IsRunning) StandInUi.Toast(ToastName, text, ToastSeconds);
    }
}
