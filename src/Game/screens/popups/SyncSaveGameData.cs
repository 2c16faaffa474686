/*
 * Shows one cloud record on a card and reports a tap on its load button. FillData keeps the record
 * and writes the texts; the tap passes no data, so a handler of OnLoadDataClick reads the record
 * from Data.
 */
using System.Globalization;
using Pibo.Engine;
using Profile;

namespace UI;

/// <summary>One progress record on a card: currencies, best score, boosters and rank, with a load button.</summary>
public class SyncSaveGameData : Behaviour
{
    public Action? OnLoadDataClick;
    public XText? silverText, goldText, bestScoreText, lightningText, scratchingText, purringText, rankText;
    public XButton? buttonLoad;
    private CloudData? _data;

    public CloudData? Data => _data;

    /// <summary>
    /// Hooks the button only if buttonLoad is already set; OnDisable clears it, so enabling again
    /// doesn't double the tap.
    /// </summary>
    protected override void OnEnable()
    {
        if (buttonLoad is not null) buttonLoad.OnClicked += tapped;
    }

    protected override void OnDisable() => buttonLoad?.RemoveAllListeners();

    /// <summary>
    /// A null record is allowed and shows as zeros, with boosters as "x0".
    /// </summary>
    public void FillData(CloudData? data)
    {
        _data = data;
        var inv = CultureInfo.InvariantCulture;
        silverText?.Value = (data?.Silver ?? 0).ToString(inv);
        goldText?.Value = (data?.Gold ?? 0).ToString(inv);
        bestScoreText?.Value = (data?.BestScore ?? 0).ToString(inv);
        lightningText?.Value = string.Format(inv, "x{0}", data?.Booster1 ?? 0);
        // Scratching shows Booster3 and purring Booster2, so the numbers don't follow the order of
        // the texts.
        scratchingText?.Value = string.Format(inv, "x{0}", data?.Booster3 ?? 0);
        purringText?.Value = string.Format(inv, "x{0}", data?.Booster2 ?? 0);
        rankText?.Value = (data?.Rank ?? 0).ToString(inv);
    }

    public void onButtonLoadDataClick() => OnLoadDataClick?.Invoke();

    private void tapped(XButton _) => onButtonLoadDataClick();
}
