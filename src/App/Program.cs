using System.Runtime.InteropServices;
using Entrances;
using Pibo.Engine;
using Pibo.Engine.Raylib;

namespace Pibo.App;

internal static class Program
{
    private const float HeadlessStep = 1f / 60f;
    private const int WarmupFrames = 60;

    private static int Main(string[] args)
    {
        CHeap.Configure();
        if (!AppOptions.TryParse(args, out var options, out var error)) return BadInput(error);
        if (options.Help)
        {
            Console.Out.Write(AppOptions.Usage);
            return 0;
        }
        if (!options.Headless && AppOptions.FindDisplayProblem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux()) is { } noDisplay)
            return BadInput(noDisplay);
        var home = Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataDir = AppOptions.ResolveDataDir(options.DataDir, Environment.GetEnvironmentVariable, home);
        if (!AppOptions.TryPrepareDataDir(dataDir, out error)) return BadInput(error);
        if (options.RemoteConfigPath is { } remoteConfig && !File.Exists(remoteConfig))
            return BadInput($"--remote-config: there is no file '{remoteConfig}'");
        var assets = AppOptions.FindAssets(AppContext.BaseDirectory);
        if (assets is null && !options.Headless)
        {
            Console.Error.WriteLine("pibo: no assets folder with fonts was found beside the program or in a folder above it");
            return 1;
        }

        FileLogSink log;
        try { log = new FileLogSink(Path.Combine(dataDir, "pibo.log")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return BadInput($"the log file in '{dataDir}' cannot be written: {e.Message}");
        }
        Log.ClearSinks();
        Log.AddSink(new ConsoleLogSink());
        Log.AddSink(log);
        // What the start-up compiled last time is compiled ahead while the window opens.
        var startupJit = options.Headless ? null : StartupJit.Start(AppContext.BaseDirectory, dataDir);
        try
        {
            return Run(options, dataDir, assets, startupJit);
        }
        catch (Exception e)
        {
            Log.Exception(e, "App: stopped by an error");
            Pibo.Sdks.Cloud.CrashReporter.WriteReport(e);
            Console.Error.WriteLine($"pibo: stopped by an error: {e.Message} (details in {Path.Combine(dataDir, "pibo.log")})");
            return 1;
        }
        finally
        {
            startupJit?.Abandon();
            Log.RemoveSink(log);
            log.Dispose();
        }
    }

    /// <summary>
    /// The localisation table and the other content files hold every text the game shows in every language,
    /// so their characters go to the font builder before the window opens.
    /// </summary>
    private static void AddContentTexts(string dataFolder)
    {
        if (!Directory.Exists(dataFolder)) return;
        foreach (var file in Directory.EnumerateFiles(dataFolder))
        {
            if (!file.EndsWith(".csv", StringComparison.OrdinalIgnoreCase) && !file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) continue;
            try { FontCodepoints.Add(File.ReadAllText(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"App: cannot read {file} for the fonts: {e.Message}");
            }
        }
    }

    private static void OpenStartScreen(IBackend backend)
    {
        GameLoop.Boot(backend);
        GameStart.Begin();
    }

    private static int BadInput(string problem)
    {
        Console.Error.WriteLine("pibo: " + problem);
        return 2;
    }

    private static int Run(AppOptions options, string dataDir, string? assets, StartupJit? startupJit)
    {
        Log.Info($"Pibo {Application.version}: data in {dataDir}, assets in {assets ?? "(none)"}");
        GameStart.Prepare(dataDir, assets, Environment.GetEnvironmentVariable);
        // Saves go to disk from a worker, so a save costs its frame only the making of the text.
        AtomicFile.WriteBehind = true;
        Application.SimulateOffline = AppOptions.IsOffline(options, Environment.GetEnvironmentVariable);
        if (Application.SimulateOffline) Log.Info("Offline: no stand-in sees a network this run");
        if (options.RemoteConfigPath is { } remoteConfig) Pibo.Sdks.Cloud.RemoteConfig.ProjectPath = Path.GetFullPath(remoteConfig);

        foreach (var text in StartScene.Texts()) FontCodepoints.Add(text);
        if (assets is not null) AddContentTexts(Path.Combine(assets, "Data"));

        RaylibBackend? window = null;
        IBackend backend;
        if (options.Headless) backend = new NullBackend();
        else
        {
            var windowOptions = new RaylibBackendOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                // Measured and scripted runs go as fast as they can; a player's run is paced.
                TargetFps = options.Profile || options.Frames.HasValue ? 0 : 60,
                FontsFolder = Path.Combine(assets!, "fonts"),
                TimeThread = options.Profile,
            };
            // The start screen is built while the window opens: the system keeps this thread waiting meanwhile.
            try { window = new RaylibBackend(windowOptions, OpenStartScreen); }
            catch
            {
                // What the start-up wrote before it failed still goes to disk.
                AtomicFile.Flush();
                throw;
            }
            backend = window;
        }
        // Ctrl+C and a polite kill end the loop normally, so settings are saved on the way out.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; Application.Quit(); };
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => { signal.Cancel = true; Application.Quit(); });
        Task? recorded = null;
        try
        {
            if (window is null) OpenStartScreen(backend);
            SmokeSession? session = null;
            if (Environment.GetEnvironmentVariable("PIBO_SMOKE_DIR") is { Length: > 0 } smoke)
                session = SmokeSession.Begin(smoke, SmokeSession.PlaySecondsFrom(Environment.GetEnvironmentVariable("PIBO_SMOKE_PLAY_SECONDS")));
            // Only a player's own window run opens pages in the desktop's browser; scripted and measured runs just record them.
            else Pibo.Sdks.Pages.PageOpener.LaunchBrowser = window is not null && !options.Frames.HasValue && !options.Profile;

            // Only a scripted session has a stretch of play to report apart: in any other run its per-frame lists
            // would be most of a megabyte of the very resident figure the profile prints.
            var profile = options.Profile ? new FrameProfile(WarmupFrames, options.Frames ?? 3600, window is null ? null : () => window.LastPrepareMs, window is null ? null : () => window.LastPrepareDetail,
                window is null ? null : () => window.LastPrepareDidWork, session is null ? null : SmokeSession.PlayingLabel, window is null ? null : () => window.LastPrepareCpuMs,
                window is null ? null : () => window.LastPresentMs, window is null ? null : () => window.ThreadCpuMs) : null;
            int frames = 0;
            while (!GameLoop.ShouldQuit)
            {
                GameLoop.Tick(window?.FrameTime ?? HeadlessStep);
                frames++;
                // The first frame is shown: what was compiled up to it is the record for the next launch.
                if (frames == 1 && startupJit is not null) recorded = Task.Run(startupJit.Stop);
                profile?.Add(GameLoop.LastFrame);
                if (options.Frames is { } limit && frames >= limit) break;
            }

            int code = 0;
            if (options.ScreenshotPath is { } shot && window is not null)
            {
                if (window.SaveScreenshot(shot)) Log.Info($"Screenshot written to {Path.GetFullPath(shot)}");
                else code = 1;
            }
            // Taken while the game still stands, so the memory figures are those of a running game.
            var report = profile?.Report(window is null ? "headless" : $"window {window.View.WindowWidth}x{window.View.WindowHeight}");
            if (report is not null && window is not null) report += window.TextureInventory;
            GameLoop.Shutdown();
            PlayerPrefs.Save();
            if (report is not null) Console.Out.Write(report);
            Log.Info($"Pibo stopped after {frames} frames");
            return code;
        }
        finally
        {
            recorded?.Wait();
            AtomicFile.Flush();
            window?.Dispose();
        }
    }
}
