namespace Framework.Service;

/// <summary>The haptics plugin: a switch and impacts. Counts the pulses it gives, for the HUD and tests.</summary>
public static class Haptics
{
    public static bool Enabled { get; set; } = true;
    public static int MediumImpactCount { get; private set; }

    public static void MediumImpact()
    {
        if (Enabled) MediumImpactCount++;
    }

    internal static void Reset()
    {
        Enabled = true;
        MediumImpactCount = 0;
    }
}
