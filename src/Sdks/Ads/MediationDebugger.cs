/*
 * Builds a full-canvas panel once, then rewrites its lines from the state of AdsSdk and its units.
 * AdsSdkRunner creates it on first request, calls Show to open it and Tick each frame to refresh
 * it. The close button only hides the panel, so the same objects serve the next Show. It reads the
 * units and does not change them.
 */
using System.Globalization;
using System.Numerics;
using Pibo.Engine;

namespace Pibo.Sdks.Ads;

/// <summary>The SDK's test screen: whether it is ready, the fill rate, and every unit with its state and last error.</summary>
internal sealed class MediationDebugger
{
    /// <summary>
    /// The lines are made in advance, and units beyond the first eight are left out.
    /// </summary>
    private const int MaxUnits = 8;

    private readonly GameObject _root;
    private readonly Text _sdk;
    private readonly Text _fill;
    private readonly List<Text> _units = new();

    public MediationDebugger(RectTransform canvas)
    {
        _root = GameObject.CreateUI("AdsDebugger", canvas);
        _root.rectTransform!.Stretch();
        _root.AddComponent<Image>().color = AdArt.Backdrop.WithAlpha(0.97f);
        AdArt.Label(_root.transform, "Title", new Vector2(0, 820), new Vector2(960, 100), 60, AdArt.Accent).text =
            AdsSdk.Text("ads.debugger.title", "Advertisement test screen");
        _sdk = AdArt.Label(_root.transform, "Sdk", new Vector2(0, 690), new Vector2(960, 70), 42, AdArt.Ink, TextAnchor.MiddleLeft);
        _fill = AdArt.Label(_root.transform, "Fill", new Vector2(0, 610), new Vector2(960, 70), 42, AdArt.Ink, TextAnchor.MiddleLeft);
        for (int i = 0; i < MaxUnits; i++)
        {
            // Lines run from 470 down to 470 - 7 * 150 = -580, which leaves room above the close
            // button at -820. A larger MaxUnits needs a smaller step.
            var line = AdArt.Label(_root.transform, "Unit" + i, new Vector2(0, 470 - i * 150), new Vector2(960, 130), 38, AdArt.Ink, TextAnchor.MiddleLeft);
            line.resizeTextMinSize = 16;
            _units.Add(line);
        }
        AdArt.PillButton(_root.transform, "AdsDebuggerClose", new Vector2(0.5f, 0.5f), new Vector2(0, -820), new Vector2(400, 120),
            AdsSdk.Text("ads.close", "Close"), () => _root.SetActive(false));
        // Starts hidden; the active flag is the only record of whether the screen is open.
        _root.SetActive(false);
    }

    public bool IsShowing => _root.activeSelf;

    public void Show()
    {
        _root.SetActive(true);
        // Moves the panel above siblings added to the canvas since it was built.
        _root.transform.SetAsLastSibling();
        // Fills the lines now, so texts from the last opening are not left standing until the
        // runner's next step.
        Tick();
    }

    public void Tick()
    {
        if (!IsShowing) return;
        var sdkState = AdsSdk.IsInitialized ? AdsSdk.Text("ads.state.ready", "Ready") : AdsSdk.Text("ads.state.starting", "Starting");
        // The looked-up text is a format string, so a translation must keep {0} to show the state.
        _sdk.text = string.Format(CultureInfo.InvariantCulture, AdsSdk.Text("ads.debugger.sdk", "SDK: {0}"), sdkState);
        // Rounds to a whole number, with halves going to the even one: a rate of 0.125 gives 12.5
        // and shows 12.
        _fill.text = string.Format(CultureInfo.InvariantCulture, AdsSdk.Text("ads.debugger.fill", "Fill rate: {0}%"),
            Math.Round(AdsSdk.Script.FillRate * 100));
        int i = 0;
        foreach (var unit in AdsSdk.AllUnits)
        {
            if (i == MaxUnits) break;
            // Gives two rows, such as "Banner  id" above "Failed (code)  · loads 2, shows 0"; the
            // brackets appear only when there is an error.
            var line = FormatName(unit.Format) + "  " + unit.Id + "\n" + StateName(unit.State)
                + (unit.LastError is { } error ? " (" + error + ")" : "") + "  · "
                + string.Format(CultureInfo.InvariantCulture, AdsSdk.Text("ads.debugger.counts", "loads {0}, shows {1}"), unit.Loads, unit.Shows);
            _units[i++].text = line;
        }
        for (; i < MaxUnits; i++) _units[i].text = "";
    }

    private static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Banner => AdsSdk.Text("ads.format.banner", "Banner"),
        AdFormat.Interstitial => AdsSdk.Text("ads.format.interstitial", "Interstitial"),
        _ => AdsSdk.Text("ads.format.rewarded", "Rewarded video"),
    };

    /// <summary>
    /// NotLoaded has no arm of its own and takes the last one, as would a state added later.
    /// </summary>
    private static string StateName(AdUnitState state) => state switch
    {
        AdUnitState.Loading => AdsSdk.Text("ads.state.loading", "Loading"),
        AdUnitState.Ready => AdsSdk.Text("ads.state.ready", "Ready"),
        AdUnitState.Showing => AdsSdk.Text("ads.state.showing", "Showing"),
        AdUnitState.Failed => AdsSdk.Text("ads.state.failed", "Failed"),
        _ => AdsSdk.Text("ads.state.not_loaded", "Not loaded"),
    };
}
