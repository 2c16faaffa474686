/*
 * Holds the process-wide state that game code asks about: application identity and folders, focus,
 * pause, quitting, quality level and screen size. Everything is static, so one set of values
 * serves the whole process and stays until it is assigned again or reset. SetFocus and SetPaused
 * store the new state and then pass it to the behaviours through World.Broadcast. Quitting takes
 * two steps: Quit only raises a flag, and RaiseQuit later tells the behaviours and then the
 * subscribers of quitting.
 */
namespace Pibo.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Languages as numbered by the engine's system-language list.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// The numbers follow from position, with Afrikaans 0, English 10 and Unknown 42, so inserting
    /// or reordering a name would renumber those after it.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian,
    Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean,
    Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian, Spanish,
    Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Unknown,
}

/// <summary>The running application: data folder, version, language, network, focus, pause and quit.</summary>
public static class Application
{
    /// <summary>
    /// Until a caller assigns a folder, data paths point into the system's temporary directory.
    /// </summary>
    public static string persistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "pibo");
    /// <summary>Where packaged content lives (text tables, fonts, deployment settings).</summary>
    public static string assetsPath { get; set; } = "assets";
    public static string version { get; set; } = "1.0.4";
    public static string productName { get; set; } = "Pibo";
    public static string identifier { get; set; } = "game.puzzle.quomblevard.extend";
    public static RuntimePlatform platform { get; set; } = RuntimePlatform.LinuxPlayer;
    public static bool isEditor => false;
    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static SystemLanguage systemLanguage { get; set; } = SystemLanguage.English;
    public static int targetFrameRate { get; set; } = -1;
    public static bool isPlaying { get; internal set; }
    public static bool isFocused { get; private set; } = true;
    public static bool isPaused { get; private set; }
    /// <summary>When set, the game sees no network, to try the offline paths.</summary>
    public static bool SimulateOffline { get; set; }
    /// <summary>
    /// Derived from SimulateOffline alone; no real connection is probed, and the carrier value is
    /// not returned here.
    /// </summary>
    public static NetworkReachability internetReachability =>
        SimulateOffline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;

    public static event Action<bool>? focusChanged;
    public static event Action? quitting;

    internal static bool QuitRequested;

    /// <summary>Tells every behaviour of a focus change (the loop calls this when the window's focus moves).</summary>
    public static void SetFocus(bool focused)
    {
        // Repeating the current state does nothing, so handlers hear changes only. The field is
        // set before the broadcast, so a behaviour that reads isFocused in its callback sees the
        // new value.
        if (isFocused == focused) return;
        isFocused = focused;
        World.Broadcast(b => b.CallFocus(focused));
        // An exception from a subscriber is logged and does not reach the caller of SetFocus.
        try { focusChanged?.Invoke(focused); } catch (Exception e) { Log.Exception(e, "focusChanged handler"); }
    }

    public static void SetPaused(bool paused)
    {
        if (isPaused == paused) return;
        isPaused = paused;
        World.Broadcast(b => b.CallPause(paused));
    }

    /// <summary>Asks the loop to stop; behaviours hear OnApplicationQuit first.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>
    /// Neither reads nor clears QuitRequested, and every call notifies again, so the caller must
    /// see to it that it runs once.
    /// </summary>
    internal static void RaiseQuit()
    {
        World.Broadcast(b => b.CallQuit());
        try { quitting?.Invoke(); } catch (Exception e) { Log.Exception(e, "quitting handler"); }
    }

    /// <summary>
    /// Writes the state directly, so nobody is notified of the change. Subscribers are dropped and
    /// must subscribe again, while the folders, version, names and platform keep their values.
    /// </summary>
    public static void Reset()
    {
        isFocused = true; isPaused = false; QuitRequested = false; SimulateOffline = false;
        focusChanged = null; quitting = null; targetFrameRate = -1; isPlaying = false;
        systemLanguage = SystemLanguage.English;
    }
}

public static class QualitySettings
{
    public static int level { get; private set; } = 1;
    public static readonly string[] names = { "Low", "Medium", "High" };
    /// <summary>
    /// Out-of-range indexes are clamped to the names array: 7 gives 2 (High) and -3 gives 0 (Low).
    /// </summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => level = Math.Clamp(index, 0, names.Length - 1);
}

public static class Screen
{
    /// <summary>The window's size in pixels; the canvas is scaled into it.</summary>
    public static int width { get; set; } = 540;
    /// <summary>
    /// Plain storage: width and height start at the same 540 by 960 as AppOptions, but a different
    /// window size shows here only once it is assigned.
    /// </summary>
    public static int height { get; set; } = 960;
    public static float dpi { get; set; } = 96;
    public const int SleepNeverSleep = -1;
    public static int sleepTimeout { get; set; } = SleepNeverSleep;
}
