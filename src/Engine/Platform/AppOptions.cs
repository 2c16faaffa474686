/*
 * Turns command-line arguments into settings and finds the folders the app works with. TryParse
 * walks the arguments once, sets the plain switches itself and hands each option that carries a
 * value to Apply, stopping at the first problem. The environment helpers take a lookup function
 * instead of reading variables themselves, so a caller can feed them its own values.
 * ResolveDataDir only picks a path; TryPrepareDataDir is what creates the folder and proves it can
 * be written, so it belongs after it.
 */
using System.Globalization;

namespace Pibo.Engine;

/// <summary>
/// The app's command line, and where its data and assets folders are. Parsing never throws: a bad
/// command line gives one line that names the problem.
/// </summary>
public sealed class AppOptions
{
    /// <summary>
    /// Kept in step by hand: a new option needs a line here as well as a case in TryParse, and the
    /// 540x960 default repeats the initial values of WindowWidth and WindowHeight.
    /// </summary>
    public const string Usage =
        """
        Usage: Pibo [options]
          --data-dir DIR       keep settings, saves and pibo.log in DIR
                               (default: $PIBO_DATA_DIR, else $XDG_DATA_HOME/pibo or ~/.local/share/pibo)
          --frames N           run N frames, then quit
          --screenshot FILE    write the last frame to FILE (PNG) before quitting
          --window-size WxH    open the window at W × H pixels (default 540x960)
          --headless           run without a window; frames advance by 1/60 s as fast as possible
          --profile            print update and draw times and allocations per frame at the end
          --offline            no stand-in sees a network (also PIBO_OFFLINE=1)
          --remote-config FILE take the remote configuration from FILE (default: assets/remote_config.json)
          --help               show this help
        """;

    public string? DataDir { get; private set; }
    /// <summary>
    /// Null when the option was not given; a parsed value is at least 1, because TryPositive
    /// refuses zero.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;
    public bool Headless { get; private set; }
    public bool Profile { get; private set; }
    public bool Offline { get; private set; }
    public string? RemoteConfigPath { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Reads the arguments; on failure <paramref name="error"/> is one line naming the problem.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        // Assigned before any check, so on failure the caller still gets an object, holding
        // whatever was read before the bad argument.
        options = new AppOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg, value = "";
            bool inlineValue = false;
            int eq = arg.IndexOf('=');
            // Splits "--frames=60" into "--frames" and "60" at the first equals sign, so the value
            // may contain others. Requiring eq > 2 leaves "--=x" whole, and it ends up as an
            // unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
                inlineValue = true;
            }
            // The "or" list is one pattern, so inlineValue guards all four names: "--headless"
            // passes and "--headless=1" is refused.
            if (inlineValue && name is "--help" or "--headless" or "--profile" or "--offline")
            {
                error = $"{name} takes no value";
                return false;
            }
            switch (name)
            {
                case "--help" or "-h":
                    // Parsing goes on after help, so a bad argument later in the line still makes
                    // the call fail.
                    options.Help = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--profile":
                    options.Profile = true;
                    break;
                case "--offline":
                    options.Offline = true;
                    break;
                case "--data-dir" or "--frames" or "--screenshot" or "--window-size" or "--remote-config":
                    if (!inlineValue)
                    {
                        // A following argument that starts with two dashes counts as the next
                        // option, so "--data-dir --offline" reports a missing value. The inline
                        // form can still pass such a value. A single dash is let through:
                        // "--frames -5" reaches Apply and fails there as a number.
                        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            error = $"{name} needs a value";
                            return false;
                        }
                        // Advancing i consumes the value, which the loop would otherwise read as
                        // an option of its own.
                        value = args[++i];
                    }
                    if (!options.Apply(name, value, out error)) return false;
                    break;
                default:
                    // Quotes the whole argument rather than name, so the message shows what was
                    // typed, including any "=value".
                    error = $"unknown option '{arg}' (try --help)";
                    return false;
            }
        }
        // Checked after the loop so that the two options clash in either order.
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; it cannot be used with --headless";
            return false;
        }
        return true;
    }

    private bool Apply(string name, string value, out string error)
    {
        error = "";
        // Catches both "--frames=" and an empty separate argument, before any case looks at the
        // value.
        if (value.Length == 0) { error = $"{name} needs a value"; return false; }
        switch (name)
        {
            case "--data-dir":
                DataDir = value;
                return true;
            case "--remote-config":
                RemoteConfigPath = value;
                return true;
            case "--screenshot":
                if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                {
                    error = $"--screenshot writes PNG files; '{value}' does not end in .png";
                    return false;
                }
                ScreenshotPath = value;
                return true;
            case "--frames":
                if (!TryPositive(value, out int frames)) { error = $"--frames needs a positive whole number, not '{value}'"; return false; }
                Frames = frames;
                return true;
            // Only --window-size gets here, since TryParse passes on five names and the other four
            // have cases above. A new option with a value needs its own case, or it would be read
            // as a size.
            default:
                var parts = value.Split('x', 'X');
                // "540x960" splits into two parts, while "540" gives one and "1x2x3" three, and
                // both are refused. Each side must lie between 1 and 16384. Width and height are
                // stored only once both have passed, so a bad size changes neither.
                if (parts.Length != 2 || !TryPositive(parts[0], out int w) || !TryPositive(parts[1], out int h) || w > 16384 || h > 16384)
                {
                    error = $"--window-size needs WIDTHxHEIGHT in pixels, such as 540x960, not '{value}'";
                    return false;
                }
                WindowWidth = w;
                WindowHeight = h;
                return true;
        }
    }

    /// <summary>
    /// NumberStyles.None admits digits only: "60" passes, while "+60", " 60" and "6.0" fail. A
    /// number too large for an int makes TryParse return false instead of throwing.
    /// </summary>
    private static bool TryPositive(string s, out int n) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;

    /// <summary>Whether the game runs without a network: the option, or PIBO_OFFLINE set to 1.</summary>
    public static bool IsOffline(AppOptions options, Func<string, string?> environment) =>
        options.Offline || environment("PIBO_OFFLINE") == "1";

    /// <summary>The data folder: the option, else PIBO_DATA_DIR, else $XDG_DATA_HOME/pibo, else ~/.local/share/pibo.</summary>
    public static string ResolveDataDir(string? option, Func<string, string?> environment, string home)
    {
        // A relative path is resolved against the current directory here, so a later change of
        // directory does not move the data folder. A blank option or variable counts as not given
        // and falls through to the next source.
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var fromEnv = environment("PIBO_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        // XDG asks that a relative XDG_DATA_HOME be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "pibo");
        return Path.Combine(home, ".local", "share", "pibo");
    }

    /// <summary>Creates the data folder and checks it can be written; false with one line when it cannot.</summary>
    public static bool TryPrepareDataDir(string path, out string error)
    {
        error = "";
        try
        {
            Directory.CreateDirectory(path);
            // Creating a folder that already exists succeeds even when it is read-only, so only
            // writing a file shows that saving will work. The probe is deleted straight away.
            var probe = Path.Combine(path, ".write-check");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"the data folder '{path}' cannot be used: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// On Linux the window needs an X display: without DISPLAY the window library would crash the
    /// process with nothing said. One line saying so and how to run under a virtual screen, or null.
    /// </summary>
    public static string? FindDisplayProblem(Func<string, string?> environment, bool isLinux)
    {
        // A blank DISPLAY counts as unset. Other systems return null without the variable being
        // looked up.
        if (!isLinux || !string.IsNullOrWhiteSpace(environment("DISPLAY"))) return null;
        return "no display was found (DISPLAY is not set); run it under a virtual screen with "
               + "xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run --project src/App, or pass --headless";
    }

    /// <summary>The nearest folder named assets holding fonts, from the start folder up; null when there is none.</summary>
    public static string? FindAssets(string startDir)
    {
        // Parent is null at the root, which ends the climb. Starting in /a/b/c, with fonts only in
        // /a/assets/fonts, the result is /a/assets.
        for (var dir = new DirectoryInfo(startDir); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            // Testing for the fonts folder inside lets the search pass an unrelated folder that
            // merely has the name assets.
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return null;
    }
}
