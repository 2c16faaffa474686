namespace Pibo.Engine;

/// <summary>The one source of wall-clock time, so tests can fix the date.</summary>
public interface IWallClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A wall clock that only moves when told to.</summary>
public sealed class FixedWallClock : IWallClock
{
    public FixedWallClock(DateTime now) { Now = now; }
    public DateTime Now { get; set; }
    public DateTime UtcNow => Now.Kind == DateTimeKind.Utc ? Now : DateTime.SpecifyKind(Now, DateTimeKind.Local).ToUniversalTime();
    public void Advance(TimeSpan span) => Now += span;
}

public static class WallClock
{
    public static IWallClock Source { get; set; } = new SystemWallClock();
    public static DateTime Now => Source.Now;
    public static DateTime UtcNow => Source.UtcNow;
}
