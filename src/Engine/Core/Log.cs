namespace Pibo.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log. Lines go to every sink; a failing sink never breaks the caller.</summary>
public static class Log
{
    public interface ISink { void Write(LogLevel level, string message); }

    private static readonly List<ISink> Sinks = new();
    private static readonly object Gate = new();

    public static void AddSink(ISink sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(ISink sink) { lock (Gate) Sinks.Remove(sink); }
    public static void ClearSinks() { lock (Gate) Sinks.Clear(); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string context = "") =>
        Write(LogLevel.Error, (context.Length > 0 ? context + ": " : "") + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            foreach (var sink in Sinks)
            {
                try { sink.Write(level, message); }
                catch { /* logging never throws */ }
            }
        }
    }
}

/// <summary>Writes to standard output.</summary>
public sealed class ConsoleLogSink : Log.ISink
{
    public void Write(LogLevel level, string message) =>
        Console.Out.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
}

/// <summary>
/// Writes a log file, each line straight to disk so a crash loses nothing. The previous run's log is kept
/// beside the new one. A line that cannot be written (a full disk) is dropped, said once on the error
/// stream, and counted in the file once writing works again; nothing here ever throws at the game.
/// </summary>
public sealed class FileLogSink : Log.ISink, IDisposable
{
    private readonly Stream _file;
    private int _lost;

    public FileLogSink(string path) : this(Open(path)) { }

    /// <summary>Writes to a stream the caller opened; the sink owns it from now on.</summary>
    public FileLogSink(Stream file) => _file = file;

    /// <summary>Where the previous run's log is kept: "pibo.log" gives "pibo.previous.log".</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));

    private static FileStream Open(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var mode = FileMode.Create;
        if (File.Exists(path))
        {
            try { File.Move(path, PreviousPath(path), true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Rather one long file than a lost one.
                Console.Error.WriteLine($"pibo: the previous log could not be kept aside ({e.Message}); appending to it");
                mode = FileMode.Append;
            }
        }
        // Unbuffered: a line either reaches the file or fails at once, and nothing is left to fail at exit.
        return new FileStream(path, mode, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    public void Write(LogLevel level, string message)
    {
        try
        {
            if (_lost > 0)
            {
                WriteLine($"[Warning] {_lost} log lines before this one could not be written");
                _lost = 0;
            }
            WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            if (_lost++ == 0) Console.Error.WriteLine($"pibo: the log file cannot be written ({e.Message}); lines are dropped until it can");
        }
    }

    private void WriteLine(string line) => _file.Write(System.Text.Encoding.UTF8.GetBytes(line + "\n"));

    public void Dispose()
    {
        try { _file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the lines are out already or lost */ }
    }
}

/// <summary>Keeps lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : Log.ISink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
    public bool Contains(string part) => Lines.Any(l => l.Message.Contains(part, StringComparison.Ordinal));
    public int ErrorCount => Lines.Count(l => l.Level == LogLevel.Error);
    public void Clear() { lock (_lines) _lines.Clear(); }
}
