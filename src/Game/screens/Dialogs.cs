using Scenes.Popups;

namespace Scenes;

/// <summary>The shared message box, as the meta screens open it.</summary>
public static class Dialogs
{
    public static void ShowMessage(string title, string message) =>
        Views.Open(C.Scenes.Popups.MessageBox, true, new MessageBox.MessageBoxData { Title = title, Message = message, UseOkButton = true });
}
