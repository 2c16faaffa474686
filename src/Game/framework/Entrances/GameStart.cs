using System.Globalization;
using Framework;
using Gameplay;
using Pibo.Engine;
using Scenes;
using Scenes.Popups;

namespace Entrances;

/// <summary>
/// What the desktop app does before the first frame, in one place so the real-start-up tests do exactly the
/// same: the data folder, the settings file, the desktop's language and every scene of the build. The start
/// scene then brings the services up (<see cref="DebugBuild"/>, <see cref="G"/>).
/// </summary>
public static class GameStart
{
    public const string SettingsFileName = "settings.json";

    /// <summary>Every scene this build has; the start scene opens the rest by name. A new screen is added here.</summary>
    public static void RegisterScenes()
    {
        StartScene.Register();
        LoadingScene.Register();
        GameplayScene.Register();
        BoardPopupScenes.Register();
        DialogScenes.Register();
        ShopScenes.Register();
        MetaScenes.Register();
    }

    /// <summary>Points the engine at the data and assets folders, reads the settings and the language, registers the scenes.</summary>
    public static void Prepare(string dataDir, string? assetsDir, Func<string, string?> environment)
    {
        Application.persistentDataPath = dataDir;
        if (assetsDir is not null) Application.assetsPath = assetsDir;
        DeploymentSettings.Reload();
        PlayerPrefs.Store = new FileSettingsStore(Path.Combine(dataDir, SettingsFileName));
        var (language, source) = SystemLocale.Detect(environment, CultureInfo.CurrentUICulture, OperatingSystem.IsLinux());
        Application.systemLanguage = language;
        Log.Info($"System language: {language} ({source})");
        RegisterScenes();
    }

    /// <summary>Opens the start scene; the start-up runs from there.</summary>
    public static void Begin() => SceneManagement.LoadScene(StartScene.Name);
}
