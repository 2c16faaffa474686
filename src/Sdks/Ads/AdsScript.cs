using System.Globalization;
using Pibo.Engine;

namespace Pibo.Sdks.Ads;

/// <summary>
/// How the advertisement stand-in behaves: how often a load fills, how long things take, and the
/// scripted turns a test asks for. A player can set the fill rate with PIBO_ADS_FILL (0 to 1).
/// </summary>
public sealed class AdsScript
{
    public const string FillVariable = "PIBO_ADS_FILL";

    private readonly Dictionary<AdFormat, string> _failNextLoad = new();
    private readonly Dictionary<AdFormat, string> _failNextShow = new();

    /// <summary>The share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; set; } = FillFromEnvironment();
    /// <summary>Frames from the start of initialisation to the ready notice.</summary>
    public int InitFrames { get; set; } = 3;
    /// <summary>When set, initialisation never reports ready, as with a broken SDK.</summary>
    public bool NeverInitialize { get; set; }
    /// <summary>Real seconds a load takes before it fills or fails.</summary>
    public float LoadSeconds { get; set; } = 1.5f;
    /// <summary>Real seconds before an interstitial's close button appears.</summary>
    public float InterstitialCountdownSeconds { get; set; } = 5f;
    /// <summary>Real seconds of a rewarded video; its end earns the reward.</summary>
    public float RewardedSeconds { get; set; } = 15f;
    /// <summary>Rewarded videos play to their end at once and close themselves.</summary>
    public bool AutoWatch { get; set; }
    /// <summary>Full-screen advertisements close themselves as soon as they are shown (a rewarded one early, so without reward).</summary>
    public bool AutoClose { get; set; }
    /// <summary>A closed advertisement's hidden notice is held back until <see cref="ReleaseClose"/>.</summary>
    public bool HoldClose { get; set; }

    internal readonly List<AdUnit> HeldCloses = new();

    public void FailNextLoad(AdFormat format, string code) => _failNextLoad[format] = code;
    public void FailNextShow(AdFormat format, string code) => _failNextShow[format] = code;

    /// <summary>The unit's load completes now and fills, whatever the fill rate; its loaded notice follows.</summary>
    public void FillNow(AdFormat format, string unitId) => AdsSdk.FillNow(format, unitId);

    /// <summary>A loaded unit's advertisement expires: it is no longer ready, and no notice says so.</summary>
    public void Expire(string unitId) => AdsSdk.Expire(unitId);

    /// <summary>Lets the held hidden notices through.</summary>
    public void ReleaseClose()
    {
        HoldClose = false;
        foreach (var unit in HeldCloses) AdsSdk.NotifyHidden(unit);
        HeldCloses.Clear();
    }

    internal string? TakeLoadFailure(AdFormat format) => Take(_failNextLoad, format);
    internal string? TakeShowFailure(AdFormat format) => Take(_failNextShow, format);

    private static string? Take(Dictionary<AdFormat, string> codes, AdFormat format) =>
        codes.Remove(format, out var code) ? code : null;

    /// <summary>The player's fill rate from the environment; anything but a number from 0 to 1 is said and ignored.</summary>
    internal static double FillFromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable(FillVariable);
        if (string.IsNullOrEmpty(text)) return 1;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var fill) && fill is >= 0 and <= 1) return fill;
        Log.Warning("Ads SDK: " + FillVariable + " must be a number from 0 to 1; every load fills");
        return 1;
    }
}
