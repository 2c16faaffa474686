/*
 * Gives persistence tests an engine with its own data folder and control over both sources of the
 * save-file key. The assets path and the environment variable are process-wide, so Dispose puts
 * the path back and clears the variable.
 */
using Framework;
using Pibo.Engine;
using Pibo.Engine.Testing;

namespace Pibo.Game.Tests;

/// <summary>
/// A headless engine with an empty assets folder of its own and the save-file key given through the
/// environment, as a deployment would.
/// </summary>
public sealed class PersistenceFixture : IDisposable
{
    /// <summary>
    /// Exactly 32 ASCII characters, which makes a 256-bit AES key.
    /// </summary>
    public const string TestKey = "pibo-test-key-0123456789ABCDEFGH";
    public const string KeyVariable = "PIBO_SAVE_FILE_KEY";

    private readonly string _oldAssetsPath = Application.assetsPath;

    public PersistenceFixture(string? key = TestKey)
    {
        Engine = new HeadlessEngine();
        AssetsPath = Path.Combine(Engine.DataPath, "assets");
        Directory.CreateDirectory(AssetsPath);
        Application.assetsPath = AssetsPath;
        SetKey(key);
    }

    public HeadlessEngine Engine { get; }
    public string AssetsPath { get; }

    public string PathOf(string fileName) => Path.Combine(Engine.DataPath, fileName);

    public static void SetKey(string? key)
    {
        // The variable is written first and the settings reloaded after it, so that the next
        // lookup sees the new value; null removes the variable.
        Environment.SetEnvironmentVariable(KeyVariable, key);
        DeploymentSettings.Reload();
    }

    public void WriteDeploymentFile(string text)
    {
        File.WriteAllText(Path.Combine(AssetsPath, DeploymentSettings.FileName), text);
        DeploymentSettings.Reload();
    }

    public void AssertKeyNeverLogged()
    {
        foreach (var (_, message) in Engine.LogLines.Lines)
            Xunit.Assert.DoesNotContain(TestKey, message);
    }

    public void Dispose()
    {
        SetKey(null);
        // Restored before the last reload, so the settings no longer reflect this fixture's
        // folder.
        Application.assetsPath = _oldAssetsPath;
        DeploymentSettings.Reload();
        Engine.Dispose();
    }
}
