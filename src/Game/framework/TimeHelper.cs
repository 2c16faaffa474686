using Pibo.Engine;

namespace Utils;

/// <summary>The lucky draw's clock: the local time, shifted by two offsets for trying its timings out.</summary>
public static class TimeHelper
{
    private static int debugAdditionDays;
    private static int debugAdditionMinutes;

    public static int AddittionDays { get => debugAdditionDays; set => debugAdditionDays = value; }
    public static int AddittionMinutes { get => debugAdditionMinutes; set => debugAdditionMinutes = value; }

    public static DateTime GetNow() => WallClock.Now.AddDays(AddittionDays).AddMinutes(AddittionMinutes);

    /// <summary>Clears both offsets, for a clean start in tests.</summary>
    public static void Reset() => debugAdditionDays = debugAdditionMinutes = 0;
}
