namespace Scenes.Popups;

/// <summary>The shared dialogs and the small popups any screen may open, registered as scenes.</summary>
public static class DialogScenes
{
    public static void Register()
    {
        MessageBox.Register();
        YesNoController.Register();
        Rates.Register();
        CrossPromo.Register();
        Pause.Register();
        TryCharacter.Register();
        RetentionGift.Register();
        BonusGold.Register();
    }
}
