using Pibo.Engine;

namespace Scenes.Popups;

/// <summary>Writes every keyed label of the loaded scenes, and the advertisement banners, again in the player's language.</summary>
internal static class LocalizeTexts
{
    public static void RefreshAll()
    {
        foreach (var scene in SceneManagement.LoadedScenes)
            foreach (var root in scene.GetRootGameObjects())
                foreach (var label in root.GetComponentsInChildren<LocalizeText>(true))
                    label.Refesh();
        Pibo.Sdks.Ads.AdsSdk.RefreshTexts();
    }
}
