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

    public override string SceneName() => C.Scenes.Popups.ProgressSyncSaveGame;
}
