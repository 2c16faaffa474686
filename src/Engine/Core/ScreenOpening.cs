namespace Pibo.Engine;

/// <summary>
/// A screen's first second, on the frame clock (<see cref="Time.UnscaledTimeAsDouble"/>, which stands for the
/// whole frame): from the frame a scene loads, or the frame a screen or part of one held loaded is shown
/// again (a popup brought back, an <see cref="ArtHold"/> activated). The player sees a screen open when it
/// shows, not when its objects were made. The renderer waits for a screen's art in it and the profile counts
/// texture work after it as play's; both read this one clock, so no frame is an opening for one and play for
/// the other (a wall clock read part-way through the frame drifted from the frame's own time by the load's
/// frame and the update before the drawing).
/// </summary>
public static class ScreenOpening
{
    public const double Seconds = 1;

    private static double _loadedAt, _shownAt = double.NegativeInfinity;

    /// <summary>A scene loaded in this frame.</summary>
    internal static void Loaded() => _loadedAt = Time.UnscaledTimeAsDouble;

    /// <summary>
    /// A screen or a part of one held loaded is shown again in this frame: told by whatever shows screens
    /// (the screens' manager, an art hold), not by any object at a scene's root coming on, since effects
    /// kept for reuse there come and go all through play.
    /// </summary>
    public static void Shown() => _shownAt = Time.UnscaledTimeAsDouble;

    /// <summary>True in the first second of the scene loaded last (spare pages and compaction are for these).</summary>
    public static bool Loading => Time.UnscaledTimeAsDouble - _loadedAt < Seconds;

    /// <summary>True in the first second of a screen loaded or shown again: what it shows is waited for.</summary>
    public static bool Now => Loading || Time.UnscaledTimeAsDouble - _shownAt < Seconds;

    /// <summary>Seconds since the last screen loaded or was shown again.</summary>
    public static double Since => Time.UnscaledTimeAsDouble - Math.Max(_loadedAt, _shownAt);

    /// <summary>As at start: the first second of the game is the first screen's.</summary>
    internal static void Reset()
    {
        _loadedAt = Time.UnscaledTimeAsDouble;
        _shownAt = double.NegativeInfinity;
    }
}
