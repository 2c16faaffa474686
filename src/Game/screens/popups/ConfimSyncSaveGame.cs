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

    public override string SceneName() => C.Scenes.Popups.ConfimSyncSaveGame;
}
