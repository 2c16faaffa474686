/*
 * Covers the order and visibility of stacked scenes: which sorting orders each level gets, when a
 * lower scene is hidden or brought back, and who holds the event system. Tests open screens, views
 * and popups over each other through the fixture, then read the canvases, the active flags and the
 * call log. A scene that has left the stack without clear-all stays loaded but inactive, which is
 * why it can still be looked up.
 */
using Pibo.Engine;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

public sealed class SceneStackTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public SceneStackTests()
    {
        _f.RegisterScreen("Home", canvases: 2);
        _f.RegisterScreen("Gameplay");
        _f.RegisterView("Shop");
        _f.RegisterView("Settings");
        _f.RegisterView("StickerCollection");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Expects the scene to be loaded and every slot of its canvas array to be filled.
    /// </summary>
    private static int[] Orders(string scene) =>
        SceneFixture.Probe(scene).Supporter!.m_CanvasArray.Select(c => c!.sortingOrder).ToArray();

    [Fact]
    public void Each_stack_level_owns_ten_sorting_orders_and_popups_sit_sixty_above_their_level()
    {
        _f.OpenScreen("Home");
        Assert.Equal(new[] { 0, 1 }, Orders("Home"));

        _f.OpenView("Shop");
        Assert.Equal(new[] { 10 }, Orders("Shop"));
        _f.OpenView("Settings");
        Assert.Equal(new[] { 20 }, Orders("Settings"));
        Assert.Equal(20, SceneFixture.Probe("Settings").SceneData.MinDepth);

        _f.CloseTop();
        SceneManager.Popup("StickerCollection", false, null, true);
        _f.SettleShield();
        // Settings has closed, so the popup takes the third level: 2 levels of 10 plus 60 for a
        // popup gives 80.
        Assert.Equal(new[] { 80 }, Orders("StickerCollection"));
        Assert.Equal(SceneType.POPUP, SceneFixture.Probe("StickerCollection").SceneData.SceneType);
    }

    [Fact]
    public void Canvases_are_numbered_from_the_minimum_in_the_order_of_their_own_orders_and_equal_ones_keep_theirs()
    {
        var root = new GameObject("Root");
        Canvas Add(string name, int order)
        {
            var c = GameObject.CreateUI(name, root.transform).AddComponent<Canvas>();
            c.sortingOrder = order;
            return c;
        }
        Canvas a = Add("A", 5), b = Add("B", 1), c = Add("C", 5);
        // The empty slot must be skipped without using up a number. B has the lowest order and
        // gets 60. A and C are equal at 5, so they keep their array order and get 61 and 62.
        var supporter = new ControllerSupporter { m_CanvasArray = new Canvas?[] { a, null, b, c } };
        root.AddComponent(supporter);

        supporter.ResortCanvasList(60);

        Assert.Equal((60, 61, 62), (b.sortingOrder, a.sortingOrder, c.sortingOrder));
    }

    [Fact]
    public void A_popup_gets_one_dimming_shield_per_canvas_behind_its_content_only_on_its_first_opening()
    {
        _f.OpenScreen("Home");
        SceneManager.ShieldColor = new Color(0, 0, 0, 0.6f);
        // The second round reuses the loaded scene, so a shield added on every opening would show
        // up as two children.
        for (int i = 0; i < 2; i++)
        {
            SceneManager.Popup("Shop", false, null, true);
            _f.SettleShield();
            _f.CloseTop();
        }

        var canvas = SceneFixture.Probe("Shop").Supporter!.m_CanvasArray[0]!.transform;
        var shields = canvas.Children.Where(t => t.gameObject.name == "Shield").ToList();
        var shield = Assert.Single(shields);
        // Index 0 is drawn first, which puts the shield behind the content of the popup.
        Assert.Equal(0, shield.GetSiblingIndex());
        Assert.Equal(new Color(0, 0, 0, 0.6f), shield.gameObject.GetComponent<Image>()!.color);
        var rect = ((RectTransform)shield).WorldRect();
        // The shield reaches 2 units past each edge of a 1080 by 1920 canvas: it starts at -2 and
        // measures 1080 + 4 by 1924.
        Assert.Equal((-2f, -2f, 1084f, 1924f), (rect.x, rect.y, rect.width, rect.height));
    }

    [Fact]
    public void Switching_to_the_current_screen_without_clear_all_closes_every_view_above_it_and_opens_nothing()
    {
        _f.OpenScreen("Home");
        _f.OpenView("Shop");
        _f.OpenView("Settings");
        _f.Calls.Clear();

        SceneManager.Scene("Home", false, null);
        _f.SettleShield();

        Assert.Same(SceneFixture.Probe("Home"), SceneManager.Top());
        Assert.Equal(1, SceneManager.StackCount);
        // Shop lies under Settings and is hidden at once, without a Hide call. Settings is the
        // visible top view, so it leaves with its hide animation.
        Assert.Equal(new[] { "Shop.OnFocus(False)", "Shop.OnHidden", "Settings.Hide(True)" }, _f.Calls.Take(3));
        Assert.DoesNotContain("Home.OnActive", _f.Calls);
        Assert.False(SceneFixture.Probe("Shop").gameObject.activeSelf);
        Assert.False(SceneFixture.Probe("Settings").gameObject.activeSelf);
    }

    [Fact]
    public void A_full_screen_view_hides_the_screen_beneath_once_shown_and_brings_it_back_when_closed()
    {
        _f.OpenScreen("Home");
        var home = SceneFixture.Probe("Home");
        _f.OpenView("StickerCollection", hasAnimation: true, fullScreen: true);
        Assert.False(home.gameObject.activeSelf);
        Assert.Contains("Home.OnHidden", _f.Calls);

        _f.Calls.Clear();
        SceneManager.Close(true);
        // No frame has run since Close, so the screen is already back behind the view as it moves
        // out. Its focus and shown calls come only when the view is gone.
        Assert.True(home.gameObject.activeSelf);
        Assert.DoesNotContain(_f.Calls, c => c.StartsWith("Home."));
        _f.SettleShield();
        Assert.Equal(new[] { "Home.OnFocus(True)", "Home.OnShown" }, _f.Calls.Where(c => c.StartsWith("Home.")));
    }

    [Fact]
    public void A_screen_switch_without_clear_all_hides_everything_below_and_takes_over_the_one_event_system()
    {
        _f.OpenScreen("Home");
        _f.OpenView("Shop");
        // Kept from before the switch to prove that the same object is handed on and not replaced
        // by a new one.
        var events = SceneFixture.Probe("Home").Supporter!.m_EventSystem;

        SceneManager.Scene("Gameplay", false, null);
        _f.SettleShield();

        Assert.Same(SceneFixture.Probe("Gameplay"), SceneManager.Top());
        // Home and Shop have left the stack although both are still loaded.
        Assert.Equal(1, SceneManager.StackCount);
        Assert.False(SceneFixture.Probe("Home").gameObject.activeSelf);
        Assert.False(SceneFixture.Probe("Shop").gameObject.activeSelf);
        Assert.Same(events, SceneFixture.Probe("Gameplay").Supporter!.m_EventSystem);
        Assert.Equal(1, SceneEventSystem.EnabledCount);
        _f.Engine.TapOn("GameplayButton");
        Assert.Equal(1, _f.TapsOn("Gameplay"));
    }

    [Fact]
    public void One_event_system_serves_every_open_scene_and_taps_reach_the_top_view()
    {
        _f.OpenScreen("Home");
        _f.OpenView("Shop");
        _f.OpenView("Settings");
        _f.CloseTop();

        Assert.Single(World_EventSystems());
        Assert.True(EventSystem.current.enabled);
        _f.Engine.TapOn("ShopButton");
        Assert.Equal(1, _f.TapsOn("Shop"));
        Assert.Equal(0, _f.TapsOn("Home"));
    }

    private static List<SceneEventSystem> World_EventSystems()
    {
        var found = new List<SceneEventSystem>();
        // Walks the roots of the loaded scenes and includes inactive objects, so an event system
        // left in a hidden scene is counted too.
        foreach (var scene in SceneManagement.LoadedScenes)
            foreach (var root in scene.Roots)
                found.AddRange(root.GetComponentsInChildren<SceneEventSystem>(true));
        return found;
    }
}
