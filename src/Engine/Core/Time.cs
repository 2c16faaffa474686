namespace Pibo.Engine;

/// <summary>Game time (scaled) and real time (unscaled), advanced once per frame by the loop.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds since start; stands still at time scale 0.</summary>
    public static double TimeAsDouble { get; private set; }
    public static float time => (float)TimeAsDouble;
    /// <summary>Unscaled seconds since start.</summary>
    public static double UnscaledTimeAsDouble { get; private set; }
    public static float unscaledTime => (float)UnscaledTimeAsDouble;
    public static float realtimeSinceStartup => (float)UnscaledTimeAsDouble;
    /// <summary>Scaled seconds since the last single scene load.</summary>
    public static double TimeSinceLevelLoadAsDouble => TimeAsDouble - LevelLoadTime;
    public static float timeSinceLevelLoad => (float)TimeSinceLevelLoadAsDouble;
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static int frameCount { get; private set; }
    /// <summary>True while the fixed-step calls run, so a fixed-step reader sees the fixed delta.</summary>
    public static bool InFixedStep { get; internal set; }

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal static double LevelLoadTime;

    internal static void BeginFrame(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        unscaledDeltaTime = realSeconds;
        deltaTime = Math.Min(realSeconds, maximumDeltaTime) * _timeScale;
        UnscaledTimeAsDouble += realSeconds;
        TimeAsDouble += deltaTime;
        frameCount++;
    }

    internal static void MarkLevelLoaded() => LevelLoadTime = TimeAsDouble;

    public static void Reset()
    {
        _timeScale = 1f;
        TimeAsDouble = UnscaledTimeAsDouble = LevelLoadTime = 0;
        deltaTime = unscaledDeltaTime = 0;
        fixedDeltaTime = 0.02f;
        frameCount = 0;
        InFixedStep = false;
    }
}
