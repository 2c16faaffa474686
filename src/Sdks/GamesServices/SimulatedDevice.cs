namespace Pibo.Sdks.GamesServices;

/// <summary>
/// Makes this desktop appear as a second device of the same player: commits are stamped with the second
/// device's name and the attribution stand-in hands out the second device's id, so the saved games written
/// as the first device come from "another device". Starts from the environment variable
/// PIBO_SECOND_DEVICE ("1" turns it on).
/// </summary>
public static class SimulatedDevice
{
    public const string EnvironmentVariable = "PIBO_SECOND_DEVICE";
    public const string FirstDeviceName = "desktop";
    public const string SecondDeviceName = "desktop-2";

    private static bool? _isSecond;

    public static bool IsSecond
    {
        get => _isSecond ??= Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";
        set => _isSecond = value;
    }

    public static string Name => IsSecond ? SecondDeviceName : FirstDeviceName;

    /// <summary>Back to what the environment says.</summary>
    public static void Reset() => _isSecond = null;
}
