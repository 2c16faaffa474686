namespace Scenes.Popups;

/// <summary>The popups the board and its tutorial open by name, registered as scenes.</summary>
public static class BoardPopupScenes
{
    public static void Register()
    {
        ClaimGiftPopups.Register();
        TutorialComplete.Register();
        RewardReceive.Register();
        ProgressSyncSaveGame.Register();
        ConfimSyncSaveGame.Register();
    }
}
