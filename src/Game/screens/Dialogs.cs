using Scenes.Popups;

namespace Scenes;

/// <summary>The shared message box, as the meta screens open it.</summary>
public static class Dialogs
{
    public static void ShowMessage(string title, string message) => MessageBoxes.Show(title, message, useOkButton: true);
}
