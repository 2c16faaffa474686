using System.Numerics;
using Pibo.Engine;
using Object = Pibo.Engine.Object;

namespace Pibo.Sdks.Ads;

/// <summary>The banners: a strip per unit at the bottom (or top) centre, shown while loaded and asked for; a tap is a click.</summary>
internal sealed class BannerViews
{
    public const float StripHeight = 170;
    private static readonly Vector2 AdSize = new(960, 150);

    private readonly RectTransform _canvas;
    private readonly Dictionary<string, (AdUnit Unit, GameObject Strip, bool Wanted)> _banners = new(StringComparer.Ordinal);

    public BannerViews(RectTransform canvas) => _canvas = canvas;

    /// <summary>A new strip for the unit; an older one of the same unit goes, shown or not.</summary>
    public void Replace(AdUnit unit, BannerPosition position)
    {
        bool wanted = false;
        if (_banners.Remove(unit.Id, out var old))
        {
            wanted = old.Wanted;
            Object.Destroy(old.Strip);
        }
        var anchor = position == BannerPosition.TopCenter ? new Vector2(0.5f, 1) : new Vector2(0.5f, 0);
        var strip = AdArt.Box(_canvas, "BannerStrip", anchor, Vector2.Zero, new Vector2(1080, StripHeight));
        strip.pivot = anchor;
        strip.gameObject.AddComponent<Image>().color = AdArt.Backdrop;
        var ad = AdArt.Box(strip, "BannerAd", new Vector2(0.5f, 0.5f), Vector2.Zero, AdSize);
        ad.gameObject.AddComponent<Image>().sprite = AdArt.Pill(AdSize.X, AdSize.Y, AdArt.Ink);
        ad.gameObject.AddComponent<Button>().onClick.AddListener(() => AdsSdk.NotifyClicked(unit));
        AdArt.Label(ad, "BannerLabel", new Vector2(-370, 0), new Vector2(170, 60), 28, AdArt.Muted);
        AdArt.Label(ad, "BannerText", new Vector2(90, 0), new Vector2(730, 100), 36, AdArt.Backdrop);
        WriteTexts(strip.gameObject);
        strip.gameObject.SetActive(false);
        _banners[unit.Id] = (unit, strip.gameObject, wanted);
    }

    /// <summary>Writes every strip's texts again, for a player who changed the language.</summary>
    public void RefreshTexts()
    {
        foreach (var banner in _banners.Values) WriteTexts(banner.Strip);
    }

    private static void WriteTexts(GameObject strip)
    {
        foreach (var label in strip.GetComponentsInChildren<Text>(true))
            label.text = label.gameObject.name == "BannerLabel"
                ? AdsSdk.Text("ads.label", "Advertisement")
                : AdsSdk.Text("ads.sample.title", "Sample advertisement") + " · " + AdsSdk.Text("ads.cta", "Tap to learn more");
    }

    public void SetBackground(string unitId, Color color)
    {
        if (_banners.TryGetValue(unitId, out var banner)) banner.Strip.GetComponent<Image>()!.color = color;
    }

    public void SetWanted(string unitId, bool wanted)
    {
        if (_banners.TryGetValue(unitId, out var banner)) _banners[unitId] = banner with { Wanted = wanted };
        Tick();
    }

    public bool IsShowing(string unitId) => _banners.TryGetValue(unitId, out var banner) && banner.Strip.activeSelf;

    public void Tick()
    {
        foreach (var (unit, strip, wanted) in _banners.Values)
        {
            bool show = wanted && unit.State == AdUnitState.Ready;
            if (strip.activeSelf == show) continue;
            // Written again at each showing too: the language may have changed while the strip was hidden.
            if (show) WriteTexts(strip);
            strip.SetActive(show);
        }
    }
}
