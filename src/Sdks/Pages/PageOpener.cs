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

    // A toast at the bottom that takes no taps and goes after a few real seconds, paused game or not.
    private static void ShowToast(string text)
    {
        if (!GameLoop.IsRunning) return;
        if (GameObject.Find(ToastName) is { } old) Pibo.Engine.Object.DestroyImmediate(old);
        var root = GameObject.CreateUI(ToastName);
        root.rectTransform!.Stretch();
        Pibo.Engine.Object.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortingOrder = StandInUi.SortingOrder;
        var box = StandInUi.Box(root.rectTransform, "Toast", new Vector2(0, -760), new Vector2(960, 120), new Color(0.12f, 0.12f, 0.14f, 0.9f), 30);
        box.GetComponent<Image>()!.raycastTarget = false;
        StandInUi.Label(box, "Text", text, Vector2.Zero, new Vector2(900, 100), 34, Color.white);
        root.AddComponent(new Closer { Left = ToastSeconds });
    }

    private sealed class Closer : Behaviour
    {
        public float Left;

        protected override void Update()
        {
            Left -= Time.unscaledDeltaTime;
            if (Left <= 0) Pibo.Engine.Object.Destroy(gameObject);
        }
    }
}
