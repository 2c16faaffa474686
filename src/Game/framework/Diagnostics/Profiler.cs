using Pibo.Engine;

namespace Profiling;

/// <summary>
/// The developer's frame profiler: while on, it writes each frame's number and duration in milliseconds as
/// a text line to <see cref="logFile"/>, and with <see cref="enableBinaryLog"/> the same as raw records
/// (frame as a 32-bit integer, milliseconds as a 32-bit float) to the file of that name plus ".raw".
/// A new file name takes effect from the next frame, and a file is started afresh when opened.
/// </summary>
public static class Profiler
{
    private const int FlushEveryFrames = 60;

    private static string? _logFile;
    private static bool _enabled;
    private static StreamWriter? _text;
    private static BinaryWriter? _raw;
    private static bool _failed;
    private static int _unflushed;
    private static readonly char[] Line = new char[48];

    /// <summary>The file the frames go to; null or empty writes nothing.</summary>
    public static string? logFile
    {
        get => _logFile;
        set
        {
            if (_logFile == value) return;
            CloseFiles();
            _logFile = value;
            _failed = false;
        }
    }

    /// <summary>Also writes the frames as raw records.</summary>
    public static bool enableBinaryLog { get; set; }

    public static bool enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            // Subscribed afresh each time, as an engine restart forgets the hooks.
            GameLoop.AfterInput -= RecordFrame;
            Application.quitting -= CloseFiles;
            if (value)
            {
                GameLoop.AfterInput += RecordFrame;
                Application.quitting += CloseFiles;
            }
            else CloseFiles();
        }
    }

    /// <summary>Frames written to the current files.</summary>
    public static int FramesWritten { get; private set; }

    private static void RecordFrame()
    {
        if (!_enabled || _failed || string.IsNullOrEmpty(_logFile)) return;
        try
        {
            if (_text is null) Open(_logFile);
            int frame = Time.frameCount;
            float ms = Time.unscaledDeltaTime * 1000f;
            WriteLine(frame, ms);
            if (enableBinaryLog)
            {
                _raw ??= new BinaryWriter(new FileStream(_logFile + ".raw", FileMode.Create, FileAccess.Write, FileShare.Read));
                _raw.Write(frame);
                _raw.Write(ms);
            }
            FramesWritten++;
            if (++_unflushed >= FlushEveryFrames) Flush();
        }
        catch (Exception e)
        {
            _failed = true;
            Log.Warning($"Profiler: could not write '{_logFile}': {e.Message}");
            CloseFiles();
        }
    }

    private static void Open(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _text = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        FramesWritten = 0;
    }

    // Formatted into a fixed buffer, so a profiled frame allocates nothing.
    private static void WriteLine(int frame, float ms)
    {
        var span = Line.AsSpan();
        int n = 0;
        "frame ".AsSpan().CopyTo(span);
        n += 6;
        frame.TryFormat(span[n..], out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        n += written;
        span[n++] = ' ';
        ms.TryFormat(span[n..], out written, "0.000", System.Globalization.CultureInfo.InvariantCulture);
        n += written;
        " ms".AsSpan().CopyTo(span[n..]);
        n += 3;
        _text!.WriteLine(span[..n]);
    }

    private static void Flush()
    {
        _unflushed = 0;
        _text?.Flush();
        _raw?.Flush();
    }

    private static void CloseFiles()
    {
        try
        {
            _text?.Dispose();
            _raw?.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning($"Profiler: could not close '{_logFile}': {e.Message}");
        }
        _text = null;
        _raw = null;
        _unflushed = 0;
    }
}
