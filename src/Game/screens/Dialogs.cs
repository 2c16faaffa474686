using Pibo.Engine;

namespace Scenes;

/// <summary>The shared message box, as the meta screens open it.</summary>
public static class Dialogs
{
    public static void ShowMessage(string title, string message)
    {
        Log.Info($"Dialogs: no message box in this build for \"{title}\"");
    }
}
