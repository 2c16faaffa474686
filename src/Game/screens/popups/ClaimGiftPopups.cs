using System.Globalization;
using System.Numerics;
using Pibo.Engine;
using ZZ;
using static C.GameplayConfig;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

/// <summary>
/// The offer of a cleared gift block's reward: yes claims it with a video, no keeps it for later. It never
/// closes itself: the board's actions close it, and a missing action leaves its button doing nothing.
/// </summary>
public class ClaimGiftPopups : Controller
{
    public class Data : ZZ.Data
    {
        public Reward? Reward;
        public Action? OnYes;
        public Action? OnNo;
    }

    public XButton? YesBtn;
    public XButton? NoBtn;
    /// <summary>The reward card: the reward type's icon and "x" with the amount.</summary>
    public Image? GiftIcon;
    public Text? GiftAmount;

    private Data? _data;

    public override string SceneName() => C.Scenes.Popups.ClaimGift;

    public override void OnActive(ZZ.Data? data)
    {
        PopupLayout.RefreshTexts(this);
        _data = data as Data;
        YesBtn?.RemoveAllListeners();
        NoBtn?.RemoveAllListeners();
        if (YesBtn is not null) YesBtn.OnClicked += _ => Yes();
        if (NoBtn is not null) NoBtn.OnClicked += _ => No();
        if (_data?.Reward is { } reward)
        {
            if (GiftIcon is not null) GiftIcon.sprite = PopupArt.IconOf(reward.Type) ?? PopupArt.Present();
            if (GiftAmount is not null) GiftAmount.text = "x" + reward.Amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void OnHidden()
    {
        YesBtn?.RemoveAllListeners();
        NoBtn?.RemoveAllListeners();
    }

    /// <summary>Claims with a video; the opener closes the popup.</summary>
    public void Yes() => _data?.OnYes?.Invoke();

    /// <summary>Keeps the gift for later; the opener closes the popup.</summary>
    public void No() => _data?.OnNo?.Invoke();

    /// <summary>A finished video also claims; nothing calls it.</summary>
    public void onWatchVideoAdsFinish(string _) => Yes();

    public static void Register() => PopupLayout.Register<ClaimGiftPopups>(C.Scenes.Popups.ClaimGift, new Vector2(860, 900), (popup, panel) =>
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), "claimgift.title");
        var card = GameObject.CreateUI("Gift", panel).rectTransform!;
        card.anchoredPosition = new Vector2(0, 150);
        card.sizeDelta = new Vector2(320, 320);
        PopupLayout.Picture(card, "Glow", PopupArt.Glow(PopupArt.GoldLight, 320), Vector2.Zero);
        var icon = PopupLayout.Picture(card, "GiftIcon", PopupArt.Present(), new Vector2(0, 20));
        icon.localScale = new Vector2(1.2f);
        popup.GiftIcon = icon.GetComponent<Image>();
        popup.GiftAmount = PopupLayout.Text(card, "GiftAmount", new Vector2(0, -130), new Vector2(300, 80), 60, PopupArt.OrangeDeep, bold: true);
        var content = PopupLayout.Text(panel, "Content", new Vector2(0, -110), new Vector2(760, 120), 42);
        PopupLayout.Keyed(content, "claimgift.content.text");
        (popup.NoBtn, popup.YesBtn) = PopupLayout.ButtonPair(panel, -300, "common.no_thanks.button", "common.yes.button");
    });
}
