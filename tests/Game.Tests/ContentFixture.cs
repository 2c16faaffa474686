using System.Collections;
using Data;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

/// <summary>
/// A headless engine reading content from the game's own assets folder or from a scratch folder a test
/// fills, with the text lookup pointed at the service under test.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    private sealed class Host : Behaviour { }

    private readonly string _oldAssetsPath = Application.assetsPath;

    public ContentFixture(bool realAssets = true, DateTime? wallClock = null)
    {
        Engine = new HeadlessEngine(wallClock: wallClock);
        AssetsPath = realAssets ? Path.Combine(RepositoryRoot, "assets") : Path.Combine(Engine.DataPath, "assets");
        Directory.CreateDirectory(Path.Combine(AssetsPath, "Data"));
        Application.assetsPath = AssetsPath;
        Resources.UnloadUnusedAssets();
        TextHelper.Reset();
        TextHelper.Content = () => Service;
    }

    public HeadlessEngine Engine { get; }
    public string AssetsPath { get; }
    public DataService Service { get; } = new();

    public static string RepositoryRoot { get; } = FindRepositoryRoot();

    /// <summary>Writes a scratch asset such as "Data/Sticker.json".</summary>
    public void WriteAsset(string relativePath, string text) =>
        File.WriteAllText(Path.Combine(AssetsPath, relativePath), text);

    /// <summary>Runs the service's loading routine to its end, frame by frame.</summary>
    public DataService Load()
    {
        Run(Service.Init());
        return Service;
    }

    public void Run(IEnumerator routine)
    {
        bool done = false;
        IEnumerator Whole() { yield return routine; done = true; }
        new GameObject("content-host").AddComponent<Host>().StartCoroutine(Whole());
        Assert.True(Engine.Until(() => done, maxSeconds: 5f), "the routine did not finish");
    }

    public void Dispose()
    {
        TextHelper.Reset();
        Application.assetsPath = _oldAssetsPath;
        Resources.UnloadUnusedAssets();
        Engine.Dispose();
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pibo.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Pibo.slnx) is not above the test folder");
    }
}
