using System.Numerics;

namespace Pibo.Engine.Testing;

/// <summary>
/// Boots the engine with no window: a fixed clock, a temp data folder, a null backend and an
/// in-memory settings store. Frames advance only when told, by a fixed step.
/// </summary>
public sealed class HeadlessEngine : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessEngine(float step = DefaultStep, DateTime? wallClock = null, string? assetsPath = null)
    {
        GameLoop.Reset();
        Step = step;
        DataPath = Path.Combine(Path.GetTempPath(), "pibo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Application.persistentDataPath = DataPath;
        if (assetsPath is not null) Application.assetsPath = assetsPath;
        Clock = new FixedWallClock(wallClock ?? new DateTime(2026, 12, 26, 10, 0, 0, DateTimeKind.Local));
        WallClock.Source = Clock;
        Settings = new MemorySettingsStore();
        PlayerPrefs.Store = Settings;
        Log.ClearSinks();
        Log.AddSink(LogLines);
        GameLoop.Boot(Backend);
    }

    public float Step { get; }
    public string DataPath { get; }
    public NullBackend Backend { get; } = new();
    public FixedWallClock Clock { get; }
    public MemorySettingsStore Settings { get; }
    public MemoryLogSink LogLines { get; } = new();

    /// <summary>Runs frames; the wall clock moves with real time.</summary>
    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            GameLoop.Tick(Step);
            Clock.Advance(TimeSpan.FromSeconds(Step));
        }
    }

    /// <summary>Runs frames until at least the given seconds of real time have passed.</summary>
    public void Seconds(float seconds) => Frames((int)Math.Ceiling(seconds / Step - 1e-4));

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool Until(Func<bool> condition, float maxSeconds = 30f)
    {
        int limit = (int)Math.Ceiling(maxSeconds / Step);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Frames();
        }
        return condition();
    }

    /// <summary>Presses and releases at a canvas point: down in one frame, up in the next.</summary>
    public void Tap(Vector2 canvasPoint)
    {
        PointerDown(canvasPoint);
        PointerUp(canvasPoint);
    }

    public void PointerDown(Vector2 p)
    {
        Backend.QueueInput(s => { s.PointerPosition = p; s.PointerHeld = true; s.PointerPressed = true; });
        Frames();
    }

    public void PointerMove(Vector2 p)
    {
        Backend.QueueInput(s => s.PointerPosition = p);
        Frames();
    }

    public void PointerUp(Vector2 p)
    {
        Backend.QueueInput(s => { s.PointerPosition = p; s.PointerHeld = false; s.PointerReleased = true; });
        Frames();
    }

    /// <summary>Drags from one point to another in the given number of moves, one per frame.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 6)
    {
        PointerDown(from);
        for (int i = 1; i <= moves; i++) PointerMove(Vector2.Lerp(from, to, i / (float)moves));
        PointerUp(to);
    }

    /// <summary>The canvas-space centre of a named active UI object.</summary>
    public static Vector2 CenterOf(string objectName)
    {
        var go = GameObject.Find(objectName) ?? throw new InvalidOperationException($"No active object named '{objectName}'");
        return CenterOf(go);
    }

    public static Vector2 CenterOf(GameObject go) =>
        go.transform is RectTransform rt ? rt.WorldRect().center : go.transform.position;

    public void TapOn(string objectName) => Tap(CenterOf(objectName));

    /// <summary>Presses and releases a key, with modifier keys held around it (Ctrl for a paste).</summary>
    public void KeyPress(KeyCode key, params KeyCode[] held)
    {
        Backend.QueueInput(s => { foreach (var h in held) s.KeysHeld.Add(h); s.Press(key); s.KeysHeld.Add(key); });
        Frames();
        Backend.QueueInput(s => { s.KeysHeld.Remove(key); foreach (var h in held) s.KeysHeld.Remove(h); });
        Frames();
    }

    /// <summary>Types the text in one frame, as the keyboard's character input.</summary>
    public void Type(string text)
    {
        Backend.QueueInput(s => s.Type(text));
        Frames();
    }

    public void Dispose()
    {
        GameLoop.Shutdown();
        GameLoop.Reset();
        AtomicFile.FailAfterTempWrite = null;
        WallClock.Source = new SystemWallClock();
        Log.ClearSinks();
        try { Directory.Delete(DataPath, true); } catch { /* a leftover temp folder is harmless */ }
    }
}
