/*
 * Checks how Assets caches lookups by path and how it creates and destroys copies of templates.
 * The constructor points the static assets path at a folder inside the headless engine's data
 * path, so tests can write files there, and Dispose puts the old path back.
 */
using Pibo.Engine;
using Xunit;
using ZPool;

namespace Pibo.Game.Tests;

public sealed class AssetsTests : IDisposable
{
    private readonly PoolFixture _f = new();
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body overwrites the static
    /// path.
    /// </summary>
    private readonly string _oldAssetsPath = Application.assetsPath;

    public AssetsTests()
    {
        Application.assetsPath = Path.Combine(_f.Engine.DataPath, "assets");
        Directory.CreateDirectory(Path.Combine(Application.assetsPath, "Effects"));
    }

    public void Dispose()
    {
        Application.assetsPath = _oldAssetsPath;
        _f.Dispose();
    }

    [Fact]
    public void A_missing_path_gives_null_every_time_and_is_looked_up_once()
    {
        Assert.Null(Assets.GetAsset<TextAsset>("Data/Missing"));
        Resources.UnloadUnusedAssets();
        Assert.Null(Assets.GetAsset<TextAsset>("Data/Missing"));

        // The miss itself is cached, and unloading unused assets does not forget it.
        Assert.Equal(1, Resources.LoadCount);
    }

    [Fact]
    public void One_path_asked_for_as_two_kinds_of_asset_gives_each()
    {
        // Text file and template share one path, so a cache keyed by path alone would return the
        // wrong kind.
        File.WriteAllText(Path.Combine(Application.assetsPath, PoolFixture.SparkPath + ".txt"), "spark notes");

        Assert.Equal("spark notes", Assets.GetAsset<TextAsset>(PoolFixture.SparkPath)!.text);
        Assert.Same(_f.Spark, Assets.GetAsset<Template>(PoolFixture.SparkPath));
    }

    [Fact]
    public void Instantiating_by_path_goes_through_the_pool_of_a_pooled_template()
    {
        var copy = Assets.Instantiate(PoolFixture.SparkPath)!;
        Assets.Destroy(copy);

        // The destroyed copy went back to the pool, so the next request returns the same object.
        Assert.Same(copy, Assets.Instantiate<GameObject>(PoolFixture.SparkPath));
        Assert.Null(Assets.Instantiate("Effects/Nothing"));
    }

    [Fact]
    public void Clearing_the_cache_loads_again_and_sees_a_template_registered_since()
    {
        var before = Assets.GetAsset<Template>(PoolFixture.PlainPath);
        Resources.RegisterTemplate(PoolFixture.PlainPath, parent => new GameObject("Plain2", false, parent));
        // Registering again does not reach the cached template; only clearing the cache does.
        Assert.Same(before, Assets.GetAsset<Template>(PoolFixture.PlainPath));

        Assets.ClearAllCacheAssets();
        Assert.Equal("Plain2", Assets.Instantiate(PoolFixture.PlainPath)!.name);
    }
}
