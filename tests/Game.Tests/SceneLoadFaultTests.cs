/*
 * Checks that a scene which fails to load or open leaves the game usable. The faults are a name
 * nobody registered, a builder that throws halfway, a second request during loading, a scene
 * unloaded from outside and a controller that throws in OnActive. After each fault the fixture
 * waits for the shield to come down, and the tests look at the stack and the loaded scenes. Most
 * of them end with a tap, which shows that input gets through to the right scene.
 */
using Pibo.Engine;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

public sealed class SceneLoadFaultTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public SceneLoadFaultTests()
    {
        _f.RegisterScreen("Home");
        _f.RegisterView("Shop");
        // Lays out a full-screen image, then fails halfway through its scene.
        SceneManagement.Register("Broken", _ =>
        {
            // Order 500 lies above the Home canvas and the cover fills the screen, so a leftover
            // of this half-built scene would catch the taps meant for Home.
            var canvas = new GameObject("Canvas", true).AddComponent<Canvas>();
            canvas.sortingOrder = 500;
            canvas.gameObject.rectTransform!.Stretch();
            var cover = GameObject.CreateUI("Cover", canvas.transform);
            cover.rectTransform!.Stretch();
            cover.AddComponent<Image>();
            throw new InvalidOperationException("the builder broke");
        });
        _f.OpenScreen("Home");
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("Missing", "view")]
    [InlineData("Broken", "view")]
    [InlineData("Missing", "screen")]
    [InlineData("Missing", "clear-all screen")]
    public void A_scene_that_cannot_load_drops_its_command_and_gives_input_back(string scene, string openedAs)
    {
        // Every row has to end the same way. A clear-all switch to a name without a builder must
        // also leave Home in place.
        switch (openedAs)
        {
            case "view": SceneManager.View(scene, false, true, null, true); break;
            case "screen": SceneManager.Scene(scene, false, null); break;
            default: SceneManager.Scene(scene, true, null); break;
        }
        _f.SettleShield();

        // Only the start of the message is checked, since the text after it depends on the cause.
        Assert.Contains($"Failed Load Scene :{scene} Error: ", string.Join("\n", _f.Engine.LogLines.Lines.Select(l => l.Message)));
        Assert.Null(SceneManagement.GetSceneByName(scene));
        Assert.Same(SceneFixture.Probe("Home"), SceneManager.Top());
        Assert.Equal("Home", SceneManager.CurrentSceneName);
        _f.Engine.TapOn("HomeButton");
        Assert.Equal(1, _f.TapsOn("Home"));

        // Once the scene exists it opens with the payload of its new opener, not a stale one.
        _f.RegisterView(scene);
        // The failed request carried a null payload, so finding this very object proves that the
        // new request is the one that counts.
        var payload = new ZZ.Data();
        _f.OpenView(scene, data: payload);
        Assert.Same(payload, SceneFixture.Probe(scene).LastData);
    }

    [Fact]
    public void A_clear_all_screen_whose_builder_fails_still_brings_the_shield_down()
    {
        // Unlike an unregistered name, this scene has a builder, so the switch has already removed
        // Home by the time the builder throws. No scene is left at all, and the shield must still
        // come down.
        SceneManager.Scene("Broken", true, null);
        _f.SettleShield();

        Assert.True(_f.Engine.LogLines.Contains("Failed Load Scene :Broken Error: the scene registered no controller"));
        Assert.Empty(SceneManagement.LoadedScenes);
        Assert.False(SceneManager.Transition!.Active);

        _f.OpenScreen("Home");
        _f.Engine.TapOn("HomeButton");
        Assert.Equal(1, _f.TapsOn("Home"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_second_open_of_a_view_still_loading_leaves_no_second_copy(int framesBetween)
    {
        // The first payload is kept to tell the requests apart: the view has to open with this
        // one, and the second request is dropped.
        var first = new ZZ.Data();
        SceneManager.View("Shop", false, true, first, true);
        // With 0 both requests fall in the same frame, and with 1 the second arrives a frame
        // later.
        _f.Engine.Frames(framesBetween);
        SceneManager.View("Shop", false, true, new ZZ.Data(), true);
        _f.SettleShield();
        // Gives a late second load time to show up before the copies are counted.
        _f.Engine.Frames(10);

        Assert.Single(SceneManagement.LoadedScenes, s => s.name == "Shop");
        Assert.Equal(2, SceneManager.StackCount);
        Assert.Same(SceneFixture.Probe("Shop"), SceneManager.Top());
        Assert.Same(first, SceneFixture.Probe("Shop").LastData);
        Assert.Equal("Home", SceneManager.CurrentSceneName);
        Assert.Single(_f.Calls, c => c == "Shop.OnShown");
    }

    /// <summary>Opens and closes the view, then breaks it and opens it again.</summary>
    private SceneProbe ReopenBroken(Action<SceneProbe> breakIt)
    {
        _f.OpenView("Shop");
        // Closing hides the view but keeps it loaded, so the fault hits the copy that the next
        // opening would reuse.
        _f.CloseTop();
        var shop = SceneFixture.Probe("Shop");
        breakIt(shop);
        SceneManager.View("Shop", false, true, null, true);
        _f.SettleShield();
        _f.Engine.Frames(10);
        Assert.Single(SceneManagement.LoadedScenes, s => s.name == "Shop");
        // Returns the copy from before the fault, so the caller can tell whether it was replaced
        // or kept.
        return shop;
    }

    [Fact]
    public void A_view_unloaded_behind_the_managers_back_is_loaded_anew_and_opened()
    {
        var old = ReopenBroken(shop => SceneManagement.UnloadScene(shop.gameObject.scene!));

        // A different instance proves that the manager noticed the unloaded scene and did not
        // reuse its old controller.
        Assert.NotSame(old, SceneFixture.Probe("Shop"));
        Assert.Same(SceneFixture.Probe("Shop"), SceneManager.Top());
        _f.Engine.TapOn("ShopButton");
        Assert.Equal(1, _f.TapsOn("Shop"));
    }

    [Fact]
    public void A_loaded_view_failing_in_its_own_code_stays_one_hidden_copy_and_the_screen_keeps_the_taps()
    {
        // The flag makes OnActive throw after it has logged the call, so the failure comes from
        // the controller and not from loading.
        var shop = ReopenBroken(shop => shop.FailOnActive = true);

        Assert.True(_f.Engine.LogLines.Contains("SceneManager: opening the scene 'Shop' failed"));
        Assert.Same(SceneFixture.Probe("Home"), SceneManager.Top());
        Assert.False(shop.gameObject.activeSelf);
        _f.Engine.TapOn("HomeButton");
        Assert.Equal(1, _f.TapsOn("Home"));
    }
}
