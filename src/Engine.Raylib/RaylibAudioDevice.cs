using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Sound through the window's audio device: one stream that the device's own thread fills from the
/// game's mixer, so loops, caps and the limiter work sample by sample whatever the frame rate. The
/// start-up says in one log line which device was found, or that there is none; without a device every
/// call does nothing.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>The rate the mix runs at; the device converts it to its own if that differs.</summary>
    public const int MixRate = 48000;

    // The device's thread reaches the mixer through these; there is one device at a time.
    private static AudioMixer? s_mixer;
    private static volatile string? s_mixFailure;
    private static List<string>? s_startLines;
    private static int s_openingThread;

    private readonly AudioMixer? _mixer;
    private readonly AudioStream _stream;
    private bool _mixFailureLogged;

    /// <param name="logLevel">The native log level to return to once the device has started.</param>
    private RaylibAudioDevice(TraceLogLevel logLevel)
    {
        var alsa = QuietNativeAudioErrors();
        var lines = new List<string>();
        try
        {
            // The device's start-up report is caught rather than printed: it becomes the one line below.
            s_startLines = lines;
            s_openingThread = Environment.CurrentManagedThreadId;
            RL.SetTraceLogCallback(&CatchStartLine);
            RL.SetTraceLogLevel(TraceLogLevel.Info);
            RL.InitAudioDevice();
            IsReady = RL.IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            lines.Add(e.Message);
        }
        finally
        {
            // The catcher stays until the other thread is done with the library (see Take).
            RL.SetTraceLogLevel(logLevel);
            s_startLines = null;
        }

        if (!IsReady)
        {
            var reason = lines.FirstOrDefault(l => l.Contains("fail", StringComparison.OrdinalIgnoreCase));
            Log.Info($"Audio: no sound device found{(reason is null ? "" : $" ({reason.Replace("AUDIO: ", "")})")}, the game plays silently");
            // Nothing calls the sound libraries again in this run, so the ALSA library need not stay mapped.
            if (alsa != 0) NativeLibrary.Free(alsa);
            return;
        }

        _mixer = new AudioMixer(MixRate);
        s_mixer = _mixer;
        _stream = RL.LoadAudioStream(MixRate, 32, 1);
        RL.SetAudioStreamCallback(_stream, &Fill);
        RL.PlayAudioStream(_stream);
        Log.Info("Audio: sound device found: " + DescribeDevice(lines) + $"; the game mixes at {MixRate} Hz");
    }

    public bool IsReady { get; }

    /// <summary>
    /// Opens the device on a worker while the caller goes on: opening the window and opening the device each
    /// wait tens of milliseconds on the system, and they need not wait in turn. Native lines of the caller's
    /// thread meanwhile are not part of the device's report: warnings among them go to the log.
    /// </summary>
    public static Task<RaylibAudioDevice> OpenAside(TraceLogLevel logLevel) => Task.Run(() => new RaylibAudioDevice(logLevel));

    /// <summary>
    /// The device opened aside, once the thread that went on no longer calls the library: only then is the
    /// catcher of native lines taken away, since the library reads it unguarded on every line.
    /// </summary>
    public static RaylibAudioDevice Take(Task<RaylibAudioDevice> opening)
    {
        try { return opening.GetAwaiter().GetResult(); }
        finally { RL.SetTraceLogCallback(null); }
    }

    public int Play(AudioClip clip, float volume, bool loop) => _mixer?.Play(clip, volume, loop) ?? 0;
    public void Stop(int voice) => _mixer?.Stop(voice);
    public void Pause(int voice) => _mixer?.Pause(voice);
    public void Resume(int voice) => _mixer?.Resume(voice);
    public void SetVolume(int voice, float volume) => _mixer?.SetVolume(voice, volume);

    public void Update()
    {
        if (s_mixFailure is { } failure && !_mixFailureLogged)
        {
            _mixFailureLogged = true;
            Log.Error($"Audio: the mix failed and the game went silent ({failure})");
        }
    }

    /// <summary>"PulseAudio, 48000 Hz, 2 channels" from the device's report, or what there is of it.</summary>
    public static string DescribeDevice(IEnumerable<string> report)
    {
        string? backend = null, rate = null, channels = null;
        foreach (var line in report)
        {
            var parts = line.Split(':', 2);
            if (parts.Length < 2) continue;
            // "Backend: miniaudio / PulseAudio", "Sample rate: 48000 -> 48000", "Channels: 2 -> 2": the
            // part after the last separator is what the device itself runs at.
            var value = parts[1].Split(["->", "/", "|"], StringSplitOptions.TrimEntries)[^1];
            switch (parts[0].Trim().TrimStart('>').Trim())
            {
                case "Backend": backend = value; break;
                case "Sample rate": rate = value + " Hz"; break;
                case "Channels": channels = value + (value == "1" ? " channel" : " channels"); break;
            }
        }
        var known = new[] { backend, rate, channels }.Where(s => !string.IsNullOrEmpty(s)).ToArray();
        return known.Length > 0 ? string.Join(", ", known) : "an unnamed device";
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void CatchStartLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (s_startLines is { } lines && Environment.CurrentManagedThreadId == s_openingThread) lock (lines) lines.Add(line);
            else if (level >= (int)TraceLogLevel.Warning) Log.Warning("Native: " + line);
        }
        catch { /* a line that cannot be read is left out */ }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (s_mixer is { } mixer) mixer.Mix(output);
            else output.Clear();
        }
        catch (Exception e)
        {
            // An exception must not cross into the device's thread: play silence, and say so once.
            output.Clear();
            s_mixer = null;
            s_mixFailure = e.Message;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreNativeError() { }

    /// <summary>
    /// The ALSA library prints every failed probe of a missing sound card straight to the terminal, dozens of
    /// lines on a machine without one; its error handler is pointed at a function that drops them.
    /// </summary>
    /// <returns>The library's handle, held while the device is tried so the handler stays set; 0 when there is none.</returns>
    private static nint QuietNativeAudioErrors()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return 0;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<void>, int>)setHandler)(&IgnoreNativeError);
        return alsa;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        RL.StopAudioStream(_stream);
        // Unloading waits for the device's thread, so no fill runs after it.
        RL.UnloadAudioStream(_stream);
        s_mixer = null;
        RL.CloseAudioDevice();
    }
}
