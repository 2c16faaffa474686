using Pibo.Engine;
using Profile;
using ZZ;

namespace Scenes.Popups;

/// <summary>Shows the chosen progress record and confirms the choice.</summary>
public class ConfimSyncSaveGame : Controller
{
    public class ConfimSyncSaveGameData : ZZ.Data
    {
        public CloudData? CloudData;
        public Action? OnConfirmClicked;
    }

    private ConfimSyncSaveGameData? _data;

    public override string SceneName() => C.Scenes.Popups.ConfimSyncSaveGame;

    public override void OnActive(ZZ.Data? data) => _data = data as ConfimSyncSaveGameData;

    public void Confirm()
    {
        _data?.OnConfirmClicked?.Invoke();
        SceneManager.Close(true);
    }

    public void Dismiss() => SceneManager.Close(true);

    public static void Register() => PopupLayout.Register<ConfimSyncSaveGame>(C.Scenes.Popups.ConfimSyncSaveGame, (popup, panel) =>
    {
        PopupLayout.Label(panel, "Title", "Use this progress?", 250, 64);
        PopupLayout.Button(panel, "Confirm", "Yes", -190, popup.Confirm);
        PopupLayout.Button(panel, "Close", "No", 190, popup.Dismiss);
    });
}
