using System.Globalization;
using Pibo.Engine;

namespace Pibo.Sdks.Cloud;

/// <summary>
/// The crash reporter. Log lines go to "crash/log.txt" under the data folder, trimmed to the latest
/// <see cref="MaxLines"/>; an unhandled exception writes "crash/report-&lt;utc&gt;.txt" with its stack and
/// the latest lines, as the report the real reporter would upload on the next launch.
/// </summary>
public static class CrashReporter
{
    public const string FolderName = "crash";
    public const string LogFileName = "log.txt";
    public const int MaxLines = 500;

    private static readonly object Gate = new();
    private static readonly Queue<string> Latest = new();
    private static string? _loadedFrom;
    private static int _linesInFile;
    private static bool _installed;

    /// <summary>When set, every log call raises it: a reporter that has gone wrong.</summary>
    public static Exception? ThrowOnLog { get; set; }

    public static string LogPath => SdkFiles.PathOf(FolderName, LogFileName);

    /// <summary>Reports the process's unhandled exceptions from now on; once per process.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (_installed) return;
            _installed = true;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error) WriteReport(error);
        };
    }

    public static void Log(string message)
    {
        if (ThrowOnLog is { } error) throw error;
        var line = WallClock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + " " + message.Replace('\n', ' ');
        lock (Gate)
        {
            LoadLatest();
            Latest.Enqueue(line);
            while (Latest.Count > MaxLines) Latest.Dequeue();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
                // Appends are cheap; the file is rewritten whole, atomically, only when it has grown well past the cap.
                if (_linesInFile + 1 > MaxLines + MaxLines / 2)
                {
                    AtomicFile.WriteAllText(LogPath, string.Join("\n", Latest) + "\n");
                    _linesInFile = Latest.Count;
                }
                else
                {
                    File.AppendAllText(LogPath, line + "\n");
                    _linesInFile++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Pibo.Engine.Log.Warning("Crash reporter: cannot write its log: " + e.Message);
            }
        }
    }

    /// <summary>Writes the report of an exception that ended the program; the path, or null when it could not be written.</summary>
    public static string? WriteReport(Exception error)
    {
        try
        {
            string[] lines;
            lock (Gate)
            {
                LoadLatest();
                lines = Latest.ToArray();
            }
            var now = WallClock.UtcNow;
            var path = SdkFiles.PathOf(FolderName, "report-" + now.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture) + ".txt");
            var text = "Unhandled exception at " + now.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + "\n"
                       + error + "\n\nLatest log lines:\n" + string.Join("\n", lines) + "\n";
            AtomicFile.WriteAllText(path, text);
            return path;
        }
        catch (Exception e)
        {
            try { Pibo.Engine.Log.Error("Crash reporter: the crash report could not be written: " + e.Message); } catch { /* nothing left to tell */ }
            return null;
        }
    }

    /// <summary>Forgets the lines held in memory, so the next call reads the data folder's log afresh.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Latest.Clear();
            _loadedFrom = null;
            _linesInFile = 0;
            ThrowOnLog = null;
        }
    }

    private static void LoadLatest()
    {
        var path = LogPath;
        if (_loadedFrom == path) return;
        _loadedFrom = path;
        Latest.Clear();
        _linesInFile = 0;
        try
        {
            if (!File.Exists(path)) return;
            var lines = File.ReadAllLines(path);
            _linesInFile = lines.Length;
            foreach (var line in lines.Skip(Math.Max(0, lines.Length - MaxLines))) Latest.Enqueue(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Pibo.Engine.Log.Warning("Crash reporter: cannot read its log: " + e.Message);
        }
    }
}
