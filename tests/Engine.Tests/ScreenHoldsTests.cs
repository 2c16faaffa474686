/*
 * Plays small scenes through the headless engine and checks which art a texture store lets go when
 * a scene is unloaded or an ArtHold is hidden. Each test registers scene builders, loads them,
 * then calls Frames, which runs an engine frame and hands its draw list to the Store. The Store
 * stamps each drawn texture with its owner and frame number, then asks ScreenHolds which textures
 * to release. That order matters: stamping comes first, so art still on screen elsewhere counts as
 * drawn when the closed screens are collected. The last test skips the Store and gives ScreenHolds
 * frame numbers by hand.
 */
using Pibo.Engine.Raylib;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>
/// The textures of a closed screen go with it, through real scenes and the frame's real draw list: a store
/// of stand-in textures is kept the way the window's texture store keeps its own, by art name.
/// </summary>
public class ScreenHoldsTests
{
    private sealed class Held : ScreenHeld
    {
        public required string Name;
        public bool Released;
    }

    /// <summary>Every frame: each sprite drawn holds a texture (made when missing), then the closed screens' ones go.</summary>
    private sealed class Store
    {
        /// <summary>
        /// Keyed by sprite name, so images in different scenes that show the same art share one
        /// Held.
        /// </summary>
        public readonly Dictionary<string, Held> Live = new();
        /// <summary>
        /// Logs that only grow: a name appears once for each time it was made or released, which is
        /// how the tests tell art that was kept from art that was made again.
        /// </summary>
        public readonly List<string> Made = new(), Released = new();
        private readonly ScreenHolds _holds = new();
        /// <summary>
        /// Goes up at the end of AfterFrame, so Drawn and Collect see the same number within one
        /// pass.
        /// </summary>
        private long _frame;
        private readonly List<Held> _release = new();

        /// <summary>
        /// A scene unloading and an ArtHold being hidden both feed Closed, so the next Collect
        /// treats them alike.
        /// </summary>
        public Store()
        {
            SceneManagement.sceneUnloaded += _holds.Closed;
            ArtHold.Hidden += _holds.Closed;
        }

        /// <summary>
        /// Call it once after each engine frame: it reads only the last draw list, so art drawn in
        /// a skipped frame would go unstamped.
        /// </summary>
        public void AfterFrame()
        {
            var list = GameLoop.LastDrawList;
            var owners = list.Owners();
            var items = list.Items;
            for (int i = 0; i < items.Length; i++)
            {
                if (items[i].Sprite is not { } sprite) continue;
                if (!Live.TryGetValue(sprite.name, out var held))
                {
                    Live[sprite.name] = held = new Held { Name = sprite.name };
                    Made.Add(sprite.name);
                }
                Assert.False(held.Released, $"{sprite.name} was drawn after it was released");
                // Owners run parallel to the items: index i in both speaks of the same drawn
                // image.
                ScreenHolds.Drawn(held, owners.At(i), _frame);
            }
            // Collect only fills the list; Live is changed in the loop below, once the walk over
            // its values is over.
            _holds.Collect(Live.Values, _frame, _release);
            foreach (var h in _release)
            {
                h.Released = true;
                Live.Remove(h.Name);
                Released.Add(h.Name);
            }
            _release.Clear();
            _frame++;
        }
    }

    private static readonly Dictionary<string, Sprite> Sprites = new();
    private static Sprite Art(string name) => Sprites.TryGetValue(name, out var s) ? s : Sprites[name] = new Sprite(name, 10, 10);

    /// <summary>
    /// Registers a builder that runs when the scene is loaded. The images stand at x 0, 20, 40 and
    /// so on, each 10 wide, so they do not overlap.
    /// </summary>
    private static void Screen(string name, params string[] art)
    {
        SceneManagement.Register(name, _ =>
        {
            var canvas = UiKit.Canvas(name);
            for (int i = 0; i < art.Length; i++) UiKit.Image(art[i], canvas, i * 20, 0, 10, 10).sprite = Art(art[i]);
        });
    }

    private static void Frames(HeadlessEngine engine, Store store, int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            engine.Frames();
            store.AfterFrame();
        }
    }

    /// <summary>
    /// Both scenes draw "coin", so closing Shop releases "shop_card" alone. Opened again, Shop has
    /// "shop_card" made a second time, while "coin" was made just once in the whole run.
    /// </summary>
    [Fact]
    public void A_closed_popup_takes_only_its_own_art_and_brings_it_back_when_it_opens_again()
    {
        using var engine = new HeadlessEngine();
        var store = new Store();
        Screen("Home", "room", "coin");
        Screen("Shop", "shop_card", "coin");
        SceneManagement.LoadScene("Home");
        var shop = SceneManagement.LoadScene("Shop", LoadSceneMode.Additive);
        Frames(engine, store, 3);
        Assert.Equal(new[] { "coin", "room", "shop_card" }, store.Live.Keys.Order());

        SceneManagement.UnloadScene(shop);
        Frames(engine, store);
        Assert.Equal(new[] { "shop_card" }, store.Released);
        Assert.Equal(new[] { "coin", "room" }, store.Live.Keys.Order());

        SceneManagement.LoadScene("Shop", LoadSceneMode.Additive);
        Frames(engine, store, 2);
        Assert.Equal(new[] { "coin", "room", "shop_card" }, store.Live.Keys.Order());
        Assert.Equal(2, store.Made.Count(n => n == "shop_card"));
        Assert.Single(store.Made, n => n == "coin");
    }

    /// <summary>
    /// "hero" is drawn by both screens and survives the switch; "toast" hangs on a canvas kept
    /// across loads, so no scene's closing takes it. Released is compared unsorted here: "room"
    /// went with the first switch, "board" with the second.
    /// </summary>
    [Fact]
    public void The_next_screen_keeps_what_it_draws_of_the_last_one_and_persistent_art_stays()
    {
        using var engine = new HeadlessEngine();
        var store = new Store();
        Screen("Home", "room", "hero");
        Screen("Play", "board", "hero");
        var overlay = UiKit.Canvas("Overlay", sortingOrder: 5);
        Object.DontDestroyOnLoad(overlay.gameObject);
        UiKit.Image("toast", overlay, 0, 40, 10, 10).sprite = Art("toast");
        SceneManagement.LoadScene("Home");
        Frames(engine, store, 2);

        SceneManagement.LoadScene("Play");
        Frames(engine, store, 2);
        Assert.Equal(new[] { "room" }, store.Released);
        Assert.Equal(new[] { "board", "hero", "toast" }, store.Live.Keys.Order());
        Assert.Single(store.Made, n => n == "hero");

        SceneManagement.LoadScene("Home");
        Frames(engine, store);
        Assert.Equal(new[] { "room", "board" }, store.Released);
        Assert.Contains("toast", store.Live.Keys);
    }

    [Fact]
    public void A_hidden_part_of_a_screen_takes_only_its_own_art_and_brings_it_back_when_shown_again()
    {
        using var engine = new HeadlessEngine();
        var store = new Store();
        // Filled in by the scene builder, so it is null until the scene is loaded.
        ArtHold? hold = null;
        SceneManagement.Register("Home", _ =>
        {
            var canvas = UiKit.Canvas("Home");
            UiKit.Image("room", canvas, 0, 0, 10, 10).sprite = Art("room");
            UiKit.Image("hero_part", canvas, 20, 0, 10, 10).sprite = Art("hero_part");
            var panel = UiKit.Image("panel", canvas, 0, 40, 100, 100);
            panel.sprite = Art("panel");
            // The hold covers the panel's own sprite as well as its children, so "panel" is
            // released together with "card".
            hold = panel.gameObject.AddComponent<ArtHold>();
            UiKit.Image("card", panel, 10, 10, 10, 10).sprite = Art("card");
            // The same art as the image outside the panel, which goes on being drawn while the
            // panel is hidden. "hero_part" must therefore stay and be made only once.
            UiKit.Image("card_hero", panel, 30, 10, 10, 10).sprite = Art("hero_part");
            // Drawn after the panel: it is the screen's own again.
            UiKit.Image("coin", canvas, 40, 0, 10, 10).sprite = Art("coin");
        });
        SceneManagement.LoadScene("Home");
        Frames(engine, store, 2);
        Assert.Equal(new[] { "card", "coin", "hero_part", "panel", "room" }, store.Live.Keys.Order());

        hold!.gameObject.SetActive(false);
        Frames(engine, store, 2);
        Assert.Equal(new[] { "card", "panel" }, store.Released.Order());
        Assert.Equal(new[] { "coin", "hero_part", "room" }, store.Live.Keys.Order());

        hold.gameObject.SetActive(true);
        Frames(engine, store, 2);
        Assert.Equal(new[] { "card", "coin", "hero_part", "panel", "room" }, store.Live.Keys.Order());
        Assert.Equal(2, store.Made.Count(n => n == "panel"));
        Assert.Single(store.Made, n => n == "hero_part");
        // Hidden again, it lets go again.
        hold.gameObject.SetActive(false);
        Frames(engine, store);
        Assert.Equal(new[] { "coin", "hero_part", "room" }, store.Live.Keys.Order());
    }

    /// <summary>
    /// The art is last drawn by the popup in frame 10 and collected in frame 11. Drawn again in
    /// frame 11 by no owner, it stays (0 released); otherwise it goes (1 released).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Art_drawn_in_the_frame_being_prepared_is_never_released(bool drawnNow)
    {
        using var engine = new HeadlessEngine();
        // An empty scene is enough: it serves only as the owner passed to Drawn and Closed.
        SceneManagement.Register("Popup", _ => { });
        var popup = SceneManagement.LoadScene("Popup", LoadSceneMode.Additive);
        var holds = new ScreenHolds();
        var held = new ScreenHeld();
        ScreenHolds.Drawn(held, popup, frame: 10);
        // Something outside any scene's canvases draws the same art in the frame the popup closes.
        if (drawnNow) ScreenHolds.Drawn(held, null, frame: 11);
        holds.Closed(popup);
        var release = new List<ScreenHeld>();
        holds.Collect(new[] { held }, frame: 11, release);
        Assert.Equal(drawnNow ? 0 : 1, release.Count);
        // Collect uses up the closed screens in both cases, even when it releases nothing.
        Assert.False(holds.HasClosed);
    }
}
