using Utils;
using ZZ;

namespace Scenes.Popups;

/// <summary>Asks whether the game may send reminders; the opener's actions close it.</summary>
public class RequestPermission : Controller
{
    public class Data : ZZ.Data
    {
        public Action? OnYes;
        public Action? OnNo;
    }

    private Data? _data;

    public override string SceneName() => C.Scenes.Popups.RequestPermission;

    public override void OnActive(ZZ.Data? data) => _data = data as Data;

    public void Yes()
    {
        UserHelper.SetShowPushNotifPermissionResult(true);
        _data?.OnYes?.Invoke();
    }

    public void No()
    {
        UserHelper.SetShowPushNotifPermissionResult(false);
        _data?.OnNo?.Invoke();
    }

    public static void Register() => PopupLayout.Register<RequestPermission>(C.Scenes.Popups.RequestPermission, (popup, panel) =>
    {
        PopupLayout.Label(panel, "Title", "Can Pibo remind you to play?", 250, 56);
        PopupLayout.Button(panel, "Yes", "Yes", -190, popup.Yes);
        PopupLayout.Button(panel, "No", "Not now", 190, popup.No);
    });
}
