using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable portrait window with the design canvas letterboxed into it. The left
/// mouse button is the single touch, Escape is the back key, closing the window asks the game to quit.
/// </summary>
public sealed class RaylibBackend : IBackend, IDisposable
{
    private static readonly Raylib_cs.Color BarColor = new(11, 11, 16, 255);
    private const TraceLogLevel NativeLogLevel = TraceLogLevel.Warning;

    private readonly FontLibrary _fonts;
    private readonly SpriteTextures _textures = new();
    private readonly CanvasRenderer _renderer;
    private readonly RaylibAudioDevice? _audio;
    private IAudioDevice? _sound;
    private DrawList? _last;
    private int _renderFailures;
    private bool _disposed;
    private long _windowOpened;
    private bool _presented;
    private readonly bool _timeThread, _timeDraw;
    private ThreadTimes.Reading _prepareThread;

    /// <param name="whileWindowOpens">
    /// Work for a worker while this thread waits for the window to open (150-200 ms, nearly all of it in the
    /// system): it is given the backend with its fonts, text measurer and sound, but must not draw or ask the
    /// window anything. The constructor returns once both are done, and throws what the work threw.
    /// </param>
    public RaylibBackend(RaylibBackendOptions options, Action<RaylibBackend>? whileWindowOpens = null)
    {
        _timeThread = options.TimeThread;
        _timeDraw = options.TimeDraw && ThreadTimes.Available;
        // Fonts are read before the window opens, so a missing file fails early and plainly.
        _fonts = FontLibrary.Open(options.FontsFolder);
        TextMeasurer = new RaylibTextMeasurer(_fonts);
        RL.SetTraceLogLevel(NativeLogLevel);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        var audio = options.Audio ? RaylibAudioDevice.OpenAside(NativeLogLevel) : null;
        MouseButtonLatch.FindAhead();
        // Neither needs the window; both are in place before the work aside can open a screen.
        _renderer = new CanvasRenderer(_fonts, _textures);
        ArtHold.ArtMadeLater = true;
        // The size asked for stands until the window reports its own.
        Screen.width = options.Width;
        Screen.height = options.Height;
        var aside = whileWindowOpens is null ? null : Task.Run(() =>
        {
            // The device itself, once open: its native catcher stays until this thread is done (see Take).
            _sound = audio?.GetAwaiter().GetResult() ?? (IAudioDevice)new SilentAudioDevice();
            whileWindowOpens(this);
        });
        RL.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!RL.IsWindowReady())
        {
            try { aside?.Wait(); }
            catch (AggregateException) { /* the window's failure is the one reported */ }
            if (audio is not null) RaylibAudioDevice.Take(audio).Dispose();
            throw new InvalidOperationException("the window could not be opened");
        }
        _windowOpened = System.Diagnostics.Stopwatch.GetTimestamp();
        // Escape is the game's back key, not a way out.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(135, 240);
        MouseButtonLatch.Install();
        _renderer.Shader = QuadShader.Load();
        if (options.TargetFps > 0) RL.SetTargetFPS(options.TargetFps);
        if (audio is not null) _audio = RaylibAudioDevice.Take(audio);
        try { aside?.GetAwaiter().GetResult(); }
        catch
        {
            Dispose();
            throw;
        }
        _sound ??= _audio ?? (IAudioDevice)new SilentAudioDevice();
        _fonts.BuildPending();
        Clipboard.Provider = new SystemClipboard();
        Screen.width = RL.GetScreenWidth();
        Screen.height = RL.GetScreenHeight();
    }

    public ITextMeasurer TextMeasurer { get; }
    public IAudioDevice Audio => _sound!;
    public bool QuitRequested => RL.WindowShouldClose();
    public bool HasFocus => RL.IsWindowFocused();
    /// <summary>Seconds the last frame took.</summary>
    public float FrameTime => RL.GetFrameTime();
    public CanvasView View => new(RL.GetScreenWidth(), RL.GetScreenHeight());
    /// <summary>Milliseconds the last frame spent before drawing on making textures and glyphs it lacked.</summary>
    public double LastPrepareMs { get; private set; }
    /// <summary>True when the last preparation did any texture or glyph work; a slow one without is the thread held up.</summary>
    public bool LastPrepareDidWork => _renderer.LastDidWork;
    /// <summary>What the last preparation spent its time on, for a profile's report of a slow frame.</summary>
    public string LastPrepareDetail => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "sprites {0:0.00} ms, glyphs {1:0.00} ms, textures {2:0.00} ms: {3}", _renderer.LastSpritesMs, _renderer.LastGlyphsMs, _renderer.LastTexturesMs, _renderer.LastTextureWork)
        + (LastPrepareCpuMs is { } cpu ? string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "; the thread ran {0:0.00} ms of it ({1} waits, {2} times put off its core, {3} page faults)", cpu, _prepareThread.Waits, _prepareThread.Preempted, _prepareThread.Faults) : "");
    /// <summary>The main thread's own CPU time in the last preparation, when it is read (see <see cref="RaylibBackendOptions.TimeThread"/>).</summary>
    public double? LastPrepareCpuMs => _timeThread && ThreadTimes.Available ? _prepareThread.CpuMicroseconds / 1000.0 : null;

    /// <summary>
    /// Milliseconds the last frame spent handing its picture over (the batch's flush, the rasteriser, the swap):
    /// under a software rasteriser most of a frame, and the part a busy machine stretches.
    /// </summary>
    public double LastPresentMs { get; private set; }

    /// <summary>The main thread's own CPU clock now, in milliseconds, when it is read (see <see cref="RaylibBackendOptions.TimeThread"/>).</summary>
    public double? ThreadCpuMs => _timeThread && ThreadTimes.Available ? ThreadTimes.Now().CpuMicroseconds / 1000.0 : null;

    /// <summary>The main thread's CPU microseconds in the last frame's drawing of its list alone, when it is read (see <see cref="RaylibBackendOptions.TimeDraw"/>).</summary>
    public double? LastDrawCpuUs => _timeDraw ? _drawCpuNs / 1000.0 : null;
    private long _drawCpuNs;

    /// <summary>Every texture and glyph page held now, with its size, for a profile's report.</summary>
    public string TextureInventory => _textures.Inventory() + _fonts.Inventory();

    public void PollInput(InputState input)
    {
        var view = View;
        Screen.width = view.WindowWidth;
        Screen.height = view.WindowHeight;
        input.PointerPosition = view.ToCanvas(RL.GetMousePosition());
        var (latchedPress, latchedRelease) = MouseButtonLatch.Take();
        input.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        input.PointerPressed = RL.IsMouseButtonPressed(MouseButton.Left) || latchedPress;
        input.PointerReleased = RL.IsMouseButtonReleased(MouseButton.Left) || latchedRelease;
        // Released and pressed again since the last frame: the engine ends the old press before the new one.
        if (input.PointerHeld && input.PointerPressed) input.PointerReleased = false;
        KeyPoll.Read(new WindowKeys(), KeyMap.Pairs, input);
        for (int cp = RL.GetCharPressed(); cp > 0; cp = RL.GetCharPressed())
            input.Typed.Add(cp);
    }

    /// <summary>The window system's clipboard.</summary>
    private sealed class SystemClipboard : IClipboard
    {
        public string GetText() => RL.GetClipboardText_() ?? "";
        public void SetText(string text) => RL.SetClipboardText(text);
    }

    public void Render(DrawList list)
    {
        _last = list;
        DrawFrame(list, null);
    }

    /// <summary>
    /// Draws the last frame again and writes it down primitive by primitive into the folder, with the
    /// textures it uses (see <see cref="FrameDump"/>); false when there is nothing to write.
    /// </summary>
    public bool DumpFrame(string folder)
    {
        if (_last is null) return false;
        var dump = new FrameDump();
        _renderer.Dump = dump;
        try { DrawFrame(_last, null); }
        finally { _renderer.Dump = null; }
        dump.Write(folder);
        return true;
    }

    /// <summary>Draws the last frame again and writes it as a PNG before it is shown.</summary>
    public bool SaveScreenshot(string path)
    {
        if (_last is null) return false;
        return DrawFrame(_last, path);
    }

    private bool DrawFrame(DrawList list, string? capturePath)
    {
        var view = View;
        bool saved = false;
        var thread = _timeThread ? ThreadTimes.Now() : default;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { _renderer.Prepare(list, view); }
        catch (Exception e) { RenderFailed(e); }
        LastPrepareMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (_timeThread) _prepareThread = ThreadTimes.Now() - thread;
        RL.BeginDrawing();
        try
        {
            RL.ClearBackground(BarColor);
            if (_timeDraw)
            {
                long drawing = ThreadTimes.CpuNanoseconds();
                _renderer.Draw(list, view);
                _drawCpuNs = ThreadTimes.CpuNanoseconds() - drawing;
            }
            else _renderer.Draw(list, view);
            if (capturePath is not null) saved = Capture(capturePath);
        }
        catch (Exception e) { RenderFailed(e); }
        finally
        {
            long presenting = System.Diagnostics.Stopwatch.GetTimestamp();
            RL.EndDrawing();
            LastPresentMs = System.Diagnostics.Stopwatch.GetElapsedTime(presenting).TotalMilliseconds;
        }
        WorkerStarts.StartAll();
        if (!_presented)
        {
            _presented = true;
            Log.Info($"Window: first frame shown {System.Diagnostics.Stopwatch.GetElapsedTime(_windowOpened).TotalMilliseconds:0} ms after the window opened");
        }
        return saved;
    }

    // The screenshot call of the library writes only into the working folder, so the frame is read back here.
    private static bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, full);
            RL.UnloadImage(image);
            // Reading the frame back and encoding it churns megabytes of the C heap that no frame of the game
            // touches; they go back at once instead of staying resident until the next trim. A capture frame
            // is slow anyway (the encoding alone takes tens of milliseconds).
            NativeHeap.Trim();
            if (!ok) Log.Error($"Screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private void RenderFailed(Exception e)
    {
        // One bad frame should not flood the log at sixty lines a second.
        if (_renderFailures++ < 3) Log.Exception(e, "Drawing failed");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ArtHold.ArtMadeLater = false;
        _textures.Dispose();
        _fonts.Dispose();
        _audio?.Dispose();
        QuadShader.Unload(_renderer.Shader);
        RL.CloseWindow();
    }
}
