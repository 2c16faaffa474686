using System.Diagnostics;

namespace Pibo.Engine;

/// <summary>Per-frame cost figures: update (everything but the backend's drawing), draw, and bytes allocated.</summary>
public sealed class FrameStats
{
    public double UpdateMs;
    public double DrawMs;
    public long AllocatedBytes;
}

/// <summary>
/// The frame loop. One <see cref="Tick"/> does input and taps, fixed steps (with the 2D physics step), Start and Update calls,
/// routines, tweens, LateUpdate, scene operations, drawing, end-of-frame routines and deferred destroys.
/// </summary>
public static class GameLoop
{
    private static double _fixedAccumulator;
    private static readonly DrawList Draw = new();
    private static readonly Stopwatch Watch = new();

    public static IBackend Backend { get; private set; } = new NullBackend();
    public static DrawList LastDrawList => Draw;
    public static FrameStats LastFrame { get; } = new();
    public static bool IsRunning { get; private set; }
    /// <summary>Most fixed steps run in one frame, so a long stall does not snowball.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Called once per frame right after the pointer events, before Start and Update.</summary>
    public static event Action? AfterInput;

    public static void Boot(IBackend backend)
    {
        Backend = backend;
        AudioSource.Device = backend.Audio;
        IsRunning = true;
        Application.isPlaying = true;
    }

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public static void Tick(float realSeconds)
    {
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        Watch.Restart();
        Time.BeginFrame(realSeconds);

        Input.State.ClearEdges();
        Backend.PollInput(Input.State);
        if (Backend.HasFocus != Application.isFocused) Application.SetFocus(Backend.HasFocus);
        EventSystem.Process();
        AfterInput?.Invoke();

        World.RunStarts();
        _fixedAccumulator += Time.deltaTime;
        int steps = 0;
        while (_fixedAccumulator >= Time.fixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= Time.fixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            World.RunCall(World.Call.FixedUpdate);
            if (Physics2D.autoSimulation) Physics2D.Simulate(Time.fixedDeltaTime);
            Coroutines.RunPhase(Coroutine.Wait.FixedStep);
            Time.InFixedStep = false;
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0;

        World.RunStarts();
        World.RunCall(World.Call.Update);
        Coroutines.RunPhase(Coroutine.Wait.NextFrame);
        Tweening.TweenManager.Update(Time.deltaTime, Time.unscaledDeltaTime);
        World.RunCall(World.Call.LateUpdate);
        SceneManagement.RunPending();
        WebRequests.Update();

        UiFrame.Build(Draw);
        var updateMs = Watch.Elapsed.TotalMilliseconds;
        Watch.Restart();
        Backend.Render(Draw);
        var drawMs = Watch.Elapsed.TotalMilliseconds;
        Watch.Restart();
        Backend.Audio.Update();

        Coroutines.RunPhase(Coroutine.Wait.EndOfFrame);
        World.RunDestroys();

        if (Backend.QuitRequested) Application.Quit();
        LastFrame.UpdateMs = updateMs + Watch.Elapsed.TotalMilliseconds;
        LastFrame.DrawMs = drawMs;
        LastFrame.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
    }

    /// <summary>True once something asked to quit.</summary>
    public static bool ShouldQuit => Application.QuitRequested;

    /// <summary>Tells behaviours the application quits, then stops.</summary>
    public static void Shutdown()
    {
        if (!IsRunning) return;
        Application.RaiseQuit();
        IsRunning = false;
        Application.isPlaying = false;
    }

    /// <summary>Forgets every object, scene, routine and tween, for a clean start in tests.</summary>
    public static void Reset()
    {
        Coroutines.Reset();
        Tweening.TweenManager.Reset();
        SceneManagement.Reset();
        World.Reset();
        UiFrame.Reset();
        EventSystem.Reset();
        InputField.ResetFocus();
        Clipboard.Reset();
        Physics2D.Reset();
        Input.Reset();
        Time.Reset();
        ScreenOpening.Reset();
        Application.Reset();
        Resources.Reset();
        WebRequests.Reset();
        WebRequestScript.Reset();
        AssetBundle.UnloadAllAssetBundles(false);
        Random.Reset();
        _fixedAccumulator = 0;
        AfterInput = null;
        Backend = new NullBackend();
        AudioSource.Device = Backend.Audio;
        IsRunning = false;
    }
}
