using System.Numerics;
using Pibo.Engine;
using Utils;
using ZZ;

namespace Scenes.Popups;

/// <summary>
/// Asks in the game's own words whether reminders may be sent, before the system's own prompt. Being
/// shown already counts as a "not now", so the question waits ten game overs unless the player says yes.
/// It never closes itself: the opener's actions close it.
/// </summary>
public class RequestPermission : Controller
{
    public class Data : ZZ.Data
    {
        public Action? OnYes;
        public Action? OnNo;
    }

    public XButton? YesBtn;
    public XButton? NoBtn;

    private Data? _data;

    public override string SceneName() => C.Scenes.Popups.RequestPermission;

    public override void OnActive(ZZ.Data? data)
    {
        PopupLayout.RefreshTexts(this);
        // Another payload is ignored, and then the buttons do nothing.
        _data = data as Data;
    }

    public override void OnShown()
    {
        if (YesBtn is not null) YesBtn.OnClicked += _ => Yes();
        if (NoBtn is not null) NoBtn.OnClicked += _ => No();
        PlayerPrefs.SetInt(C.PlayerPrefKeys.PushNotif.HasShowRequestPushNotif, 1);
        UserHelper.SetShowPushNotifPermissionResult(false);
        PlayerPrefs.Save();
    }

    public override void OnHidden()
    {
        YesBtn?.RemoveAllListeners();
        NoBtn?.RemoveAllListeners();
    }

    public void Yes()
    {
        TrackingManager.TrackTapButton("btn_accept_push_noti");
        if (_data?.OnYes is not { } yes) return;
        yes();
        UserHelper.SetShowPushNotifPermissionResult(true);
    }

    public void No()
    {
        if (_data?.OnNo is not { } no) return;
        UserHelper.SetShowPushNotifPermissionResult(false);
        no();
    }

    public static void Register() => PopupLayout.Register<RequestPermission>(C.Scenes.Popups.RequestPermission, new Vector2(880, 900), (popup, panel) =>
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), "permission.title");
        var bell = PopupLayout.Picture(panel, "Bell", PopupArt.CatFace(false), new Vector2(0, 200));
        bell.localScale = new Vector2(0.9f);
        var content = PopupLayout.Text(panel, "Content", new Vector2(0, -20), new Vector2(760, 200), 44);
        PopupLayout.Keyed(content, "permission.content.text");
        (popup.NoBtn, popup.YesBtn) = PopupLayout.ButtonPair(panel, -290, "permission.no.button", "permission.yes.button");
    });
}
