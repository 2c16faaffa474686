using Pibo.Engine;
using ZZ;

namespace Scenes;

/// <summary>
/// Opens the views of the home and meta screens. A view this build does not have opens nothing and says
/// so in one log line, so a button never leaves the player behind a half-open screen.
/// </summary>
public static class Views
{
    /// <summary>A view over the screen (not full screen), loaded asynchronously; false when the build has no such view.</summary>
    public static bool Open(string sceneName, bool hasAnimation, ZZ.Data? data = null)
    {
        if (!SceneManagement.IsRegistered(sceneName))
        {
            Log.Info($"Views: '{sceneName}' is not in this build; nothing opens");
            return false;
        }
        SceneManager.View(sceneName, false, hasAnimation, data, true);
        return true;
    }
}
