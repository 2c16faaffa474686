using Utils;

namespace UI;

/// <summary>
/// The lucky draw's one waiting rule, shared by the wheel, the button and the prize popup: 150 s on the
/// lucky draw's clock after the profile's last stamped spin.
/// </summary>
public static class LuckyDrawCooldown
{
    public const float Seconds = 150;

    /// <summary>Seconds since the last stamped spin; very large when there never was one.</summary>
    public static double SecondsSinceLastSpin()
    {
        var last = G.ProfileService?.LastTimeSpinLuckyDraw ?? DateTime.MinValue;
        return (TimeHelper.GetNow() - last).TotalSeconds;
    }

    public static bool IsOver => SecondsSinceLastSpin() >= Seconds;

    /// <summary>Seconds left of the wait; 0 or less once it is over.</summary>
    public static float Remaining => (float)(Seconds - SecondsSinceLastSpin());

    /// <summary>Starts the wait now.</summary>
    public static void Stamp() => G.ProfileService?.SetLastTimeSpinLuckyDraw(TimeHelper.GetNow());

    /// <summary>"mm:ss" of the whole seconds left, never negative: 125.7 s reads 02:05.</summary>
    public static string Format(float seconds)
    {
        int whole = Math.Max(0, (int)seconds);
        int minutes = whole / 60;
        return minutes.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + ":" +
               (whole - 60 * minutes).ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
    }
}
