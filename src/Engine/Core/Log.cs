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

/// <summary>Appends to a log file, flushing each line so a crash loses nothing.</summary>
public sealed class FileLogSink : Log.ISink, IDisposable
{
    private readonly StreamWriter _writer;
    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }
    public void Write(LogLevel level, string message) =>
        _writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    public void Dispose() => _writer.Dispose();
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
