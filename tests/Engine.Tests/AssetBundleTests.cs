/*
 * Follows a bundle from a JSON file on disk through loading, opening its scene and reading its
 * assets to unloading. `LoadFromFile` makes the listed scenes openable, and a script registered
 * separately under the scene's name builds the content when the scene is loaded. Loaded bundles
 * and registered scenes are reached through static members, so the tests check that an unload or a
 * failed load leaves nothing behind there. Each test writes its bundle into the data folder of its
 * own `HeadlessEngine`.
 */
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class AssetBundleTests
{
    private const string Bundle = """
        {"format": "pibo-bundle/1", "name": "scene_room", "scenes": ["Room"], "assets": {"room_art": {"colour": "red"}}}
        """;

    private static string Write(HeadlessEngine engine, string text, string name = "scene_room")
    {
        var path = Path.Combine(engine.DataPath, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Loading_makes_the_bundled_scene_openable_with_the_application_script_until_unloaded()
    {
        using var engine = new HeadlessEngine();
        string? artSeen = null;
        // Registering the script does not make the scene openable by itself, as the check before
        // loading shows. The callback runs during `LoadScene`, which is why artSeen can only be
        // compared after that call.
        AssetBundle.RegisterSceneScript("Room", (_, bundle) =>
        {
            artSeen = bundle.LoadAsset("room_art")?.text;
            new GameObject("room");
        });
        Assert.False(SceneManagement.IsRegistered("Room"));

        var loaded = AssetBundle.LoadFromFile(Write(engine, Bundle))!;
        Assert.Equal("scene_room", loaded.name);
        Assert.Equal(new[] { "Room" }, loaded.GetAllScenePaths());
        Assert.True(AssetBundle.ProvidesScene("Room"));
        SceneManagement.LoadScene("Room");
        Assert.NotNull(GameObject.Find("room"));
        Assert.Equal("""{"colour": "red"}""", artSeen);
        Assert.Null(loaded.LoadAsset("missing"));

        // Unloading withdraws the registration and also closes the scene that was opened from the
        // bundle.
        loaded.Unload(true);
        Assert.False(SceneManagement.IsRegistered("Room"));
        Assert.False(AssetBundle.ProvidesScene("Room"));
        Assert.Null(SceneManagement.GetSceneByName("Room"));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    // Each asset's text is handed over exactly as it stands in the file, as the old reader's raw text was.
    [Theory]
    [InlineData("{\"a\": {\"colour\": \"red\"}}")]
    [InlineData("{ \"a\" :\r\n  {\r\n    \"k\": [1, 2.50, -0e3, {\"x\": null}],\r\n    \"s\": \"\\u00e9\\\"\\n\"\r\n  } ,\"b\":[ ]\n,\"c\":\t\"text \\\" with quote\"}")]
    [InlineData("{\"n\": 12.5e-1, \"t\": true, \"f\": false, \"z\": null, \"e\": {}, \"u\": \"日本\"}")]
    [InlineData("{\r\"a\":\r[\r\"x\"\r]\r}")]
    public void Assets_keep_their_text_as_written(string assets)
    {
        using var engine = new HeadlessEngine();
        // The text is joined by hand rather than serialized, so that odd spacing, escapes and
        // number spellings reach the file unchanged.
        var text = "{\"format\": \"pibo-bundle/1\", \"name\": \"scene_room\", \"scenes\": [\"Room\"], \"assets\": " + assets + "}";
        var loaded = AssetBundle.LoadFromFile(Write(engine, text))!;
        // `GetRawText` serves as the reference: it returns the source slice, quotes of strings
        // included. In the third row n must therefore read 12.5e-1, not 1.25.
        using var old = System.Text.Json.JsonDocument.Parse(text);
        foreach (var asset in old.RootElement.GetProperty("assets").EnumerateObject())
            Assert.Equal(asset.Value.GetRawText(), loaded.LoadAsset(asset.Name)?.text);
        loaded.Unload(true);
    }

    /// <summary>
    /// Broken syntax, wrong kinds of value, missing or empty names and trailing content must all
    /// surface as `InvalidDataException`. The row with "Room" before a null scene shows that a
    /// valid entry is not registered when a later one is bad.
    /// </summary>
    [Theory]
    [InlineData("{\"format\": \"pibo-bundle/1\", \"name\": \"scene_room\", \"scen")]
    [InlineData("{\"format\": \"other\", \"name\": \"scene_room\", \"scenes\": []}")]
    [InlineData("{\"format\": \"pibo-bundle/1\", \"name\": \"\", \"scenes\": []}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"format\": \"pibo-bundle/1\", \"name\": \"scene_room\", \"scenes\": [\"Room\"], \"assets\": []}")]
    [InlineData("{\"format\": \"pibo-bundle/1\", \"name\": \"scene_room\", \"scenes\": [\"Room\", null]}")]
    [InlineData("{\"format\": \"pibo-bundle/1\", \"scenes\": [\"Room\"]}")]
    [InlineData("{\"format\": 1, \"name\": \"scene_room\", \"scenes\": []}")]
    [InlineData("{\"format\": \"pibo-bundle/1\", \"name\": \"scene_room\", \"scenes\": [\"Room\"]} {}")]
    public void An_unreadable_bundle_raises_and_registers_nothing(string text)
    {
        using var engine = new HeadlessEngine();
        Assert.Throws<InvalidDataException>(() => AssetBundle.LoadFromFile(Write(engine, text)));
        Assert.False(SceneManagement.IsRegistered("Room"));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_missing_file_gives_none_and_a_second_load_of_the_same_bundle_raises()
    {
        using var engine = new HeadlessEngine();
        // A missing file is an ordinary outcome and gives null, unlike a malformed one, which
        // raises.
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(engine.DataPath, "nothing")));
        var path = Write(engine, Bundle);
        AssetBundle.LoadFromFile(path);
        Assert.Throws<InvalidDataException>(() => AssetBundle.LoadFromFile(path));
        // The refused second load must leave the first bundle loaded, and listed once.
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles());
    }
}
