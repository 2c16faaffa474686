namespace Pibo.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class RaylibBackendOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Pibo";
    /// <summary>Frames per second to pace to; 0 runs as fast as the machine allows.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>The folder holding the font files.</summary>
    public required string FontsFolder { get; init; }
    public bool Audio { get; init; } = true;
    /// <summary>Reads the main thread's own CPU time around each frame's preparation and over each frame, for a profile's report.</summary>
    public bool TimeThread { get; init; }
    /// <summary>Reads the main thread's CPU clock around the drawing of each frame's list alone (no preparation, no present), for a bench's finer figure.</summary>
    public bool TimeDraw { get; init; }
}
