using Pibo.Engine;
using ZZ;

namespace Scenes.Popups;

/// <summary>Asks whether to keep this device's progress or the cloud's; closes itself, then calls the choice.</summary>
public class ProgressSyncSaveGame : Controller
{
    public class ProgressSyncSaveGameData : ZZ.Data
    {
        public Action? OnLoadDataFromCloudClicked;
        public Action? OnLoadDataFromLocalClicked;
    }

    private ProgressSyncSaveGameData? _data;

    public override string SceneName() => C.Scenes.Popups.ProgressSyncSaveGame;

    public override void OnActive(ZZ.Data? data) => _data = data as ProgressSyncSaveGameData;

    public void UseCloud()
    {
        var choice = _data?.OnLoadDataFromCloudClicked;
        SceneManager.Close(true);
        choice?.Invoke();
    }

    public void UseLocal()
    {
        var choice = _data?.OnLoadDataFromLocalClicked;
        SceneManager.Close(true);
        choice?.Invoke();
    }

    public static void Register() => PopupLayout.Register<ProgressSyncSaveGame>(C.Scenes.Popups.ProgressSyncSaveGame, (popup, panel) =>
    {
        PopupLayout.Label(panel, "Title", "Which progress?", 250, 64);
        PopupLayout.Button(panel, "Cloud", "Cloud", -190, popup.UseCloud);
        PopupLayout.Button(panel, "Local", "This device", 190, popup.UseLocal);
    });
}
