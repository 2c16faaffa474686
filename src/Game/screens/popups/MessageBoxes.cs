using Utils;

namespace Scenes.Popups;

/// <summary>Opens the shared "MessageBox" the way the screens and popups open it: a view over the top, animated.</summary>
public static class MessageBoxes
{
    public static void Show(string title, string message, bool useOkButton, Action? onHidden = null) =>
        Views.Open(C.Scenes.Popups.MessageBox, true, new MessageBox.MessageBoxData
        {
            Title = title,
            Message = message,
            UseOkButton = useOkButton,
            OnHidden = onHidden is null ? null : _ => onHidden(),
        });

    /// <summary>The box a purchase or restore meets offline or after its time-out; it has only the close cross.</summary>
    public static void ShowOffline() =>
        Show(TextHelper.GetTextByKey("noads.network_unavailable"), TextHelper.GetTextByKey("noads.network_content.text"), useOkButton: false);

    /// <summary>The box of a purchase the store failed or the player cancelled.</summary>
    public static void ShowPurchaseFailed() =>
        Show(TextHelper.GetTextByKey("purchase.oops.title"), TextHelper.GetTextByKey("noads.network_content.text2"), useOkButton: false);
}
