/*
 * Offers another app and records how the player answered. OnActive wires the two buttons, OnShown
 * stores that the offer was seen together with a negative result, and openApp turns that result
 * positive. Because the negative result is written first, leaving by any way other than the open
 * button still counts as a refusal. Register builds the panel and hands its buttons to the
 * controller.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Sdks.Pages;
using Utils;
using ZZ;

namespace Scenes.Popups;

/// <summary>An invitation to the maker's other game; being shown counts as declined until the player opens it.</summary>
public class CrossPromo : Controller
{
    public class Data : ZZ.Data { }

    public XButton? CloseBtn;
    public XButton? OpenAppBt;

    public override string SceneName() => C.Scenes.Popups.CrossPromo;

    public override void OnActive(ZZ.Data? data)
    {
        PopupLayout.RefreshTexts(this);
        // Old handlers are cleared before new ones are added, so a repeated activation cannot make
        // one click act twice.
        CloseBtn?.RemoveAllListeners();
        OpenAppBt?.RemoveAllListeners();
        if (CloseBtn is not null) CloseBtn.OnClicked += _ => close();
        if (OpenAppBt is not null) OpenAppBt.OnClicked += _ => openApp();
    }

    public override void OnShown()
    {
        // This flag says only that the offer has been shown; the answer is kept apart, through
        // UserHelper.
        PlayerPrefs.SetInt(C.PlayerPrefKeys.CrossPromo.HasShowCrossPromo, 1);
        UserHelper.SetShowPromotionResult(false);
    }

    public override void OnHidden()
    {
        CloseBtn?.RemoveAllListeners();
        OpenAppBt?.RemoveAllListeners();
    }

    private static void openApp()
    {
        // Must come after OnShown, whose false it replaces; it is written before the page opens
        // and the popup closes.
        UserHelper.SetShowPromotionResult(true);
        TrackingManager.TrackCrossPromoClick();
        PageOpener.Open(C.Link.LinkCrossPromo);
        SceneManager.Close(false);
    }

    private static void close()
    {
        // Repeats the value OnShown stored, so closing leaves a refusal whatever was stored in
        // between.
        UserHelper.SetShowPromotionResult(false);
        SceneManager.Close(false);
    }

    public static void Register() => PopupLayout.Register<CrossPromo>(C.Scenes.Popups.CrossPromo, new Vector2(880, 920), (popup, panel) =>
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), "crosspromo.title");
        popup.CloseBtn = PopupLayout.CloseButton(panel, "CloseBtn");
        var icon = PopupLayout.Picture(panel, "AppIcon", PopupArt.Pill(260, 260, PopupArt.Plum), new Vector2(0, 170));
        PopupLayout.Picture(icon, "AppCat", PopupArt.CatFace(false), new Vector2(0, -6)).localScale = new Vector2(0.8f);
        var content = PopupLayout.Text(panel, "Content", new Vector2(0, -80), new Vector2(760, 160), 42);
        PopupLayout.Keyed(content, "crosspromo.content.text");
        popup.OpenAppBt = PopupLayout.PillButton(panel, "OpenAppBt", new Vector2(0, -290), new Vector2(460, 140), PopupArt.Green, 52);
        PopupLayout.Keyed(popup.OpenAppBt.OptText!, "crosspromo.get.button");
    });
}
