/*
 * Reads the command line, boots the game loop on a Raylib window and builds a Stage of heroes,
 * then either plays a fixed time and saves a picture or follows the arrow keys until the loop is
 * told to quit. Main owns the window and the loop, while Stage holds the heroes, their labels and
 * the current state and skin. Changes reach the heroes through Stage.Show, which NextSkin also
 * calls. The assets path and the font characters are set before the window is created, and the
 * loop is booted before Stage creates its objects.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Raylib;
using Color = Pibo.Engine.Color;

namespace Pibo.HeroDemo;

/// <summary>
/// Shows the hero in a window: all six skins side by side in one state, or one skin large. Left and right
/// change the state, up and down the skin; with --shot the run advances a fixed time and saves a picture.
/// </summary>
/// <example>
/// dotnet run --project tests/HeroDemo -- --state Dancing --at 0.6 --shot dancing.png
/// dotnet run --project tests/HeroDemo -- --state Idle --skin 3
/// </example>
internal static class Program
{
    /// <summary>
    /// Shot mode ticks by this fixed amount, so a given time plays the same number of frames on a
    /// slow or a fast machine. The interactive loop uses the window's real frame time instead.
    /// </summary>
    private const float Step = 1f / 60f;
    private const string Usage =
        "HeroDemo [--state NAME] [--skin 0-5] [--at SECONDS] [--shot FILE.png] [--width W --height H]\n" +
        "  --state  a hero state (Idle, Action1, ..., LickingFoot); Sad plays the panic first\n" +
        "  --skin   one hero large instead of all six\n" +
        "  --at     game seconds to play before the picture (with --shot)\n" +
        "  --shot   save a screenshot and quit\n";

    /// <summary>
    /// Holds the states in the order of their enum values, which is the order the left and right
    /// keys step through.
    /// </summary>
    private static readonly MainCharacter.CharacterState[] States = Enum.GetValues<MainCharacter.CharacterState>();

    private static int Main(string[] args)
    {
        var state = MainCharacter.CharacterState.Idle;
        int? skin = null;
        float at = 1f;
        string? shot = null;
        int width = 540, height = 960;
        for (int i = 0; i < args.Length; i++)
        {
            // Takes the word after the current option and moves the loop's own index onto it, so
            // the loop's increment lands on the next option. For "--skin 3" at index 0 it returns
            // args[1] and leaves i at 1. An option at the very end has no value and throws.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            switch (args[i])
            {
                case "--state": state = Enum.Parse<MainCharacter.CharacterState>(Next(), ignoreCase: true); break;
                case "--skin": skin = int.Parse(Next()); break;
                // The invariant culture makes 0.6 read the same on a machine whose decimal sign is
                // a comma.
                case "--at": at = float.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                case "--shot": shot = Next(); break;
                case "--width": width = int.Parse(Next()); break;
                case "--height": height = int.Parse(Next()); break;
                default: Console.Error.Write(Usage); return 2;
            }
        }

        var assets = AppOptions.FindAssets(AppContext.BaseDirectory);
        // Leaves with code 1 before a window opens; an unknown option leaves with 2 in the same
        // way.
        if (assets is null)
        {
            Console.Error.WriteLine("HeroDemo: no assets folder with fonts found above " + AppContext.BaseDirectory);
            return 1;
        }
        Log.AddSink(new ConsoleLogSink());
        Application.assetsPath = assets;
        // State and skin names are what the title and the labels show, so their characters are
        // registered before the window is created.
        foreach (var s in States) FontCodepoints.Add(s.ToString());
        foreach (var s in Enum.GetValues<MainCharacter.Skin>()) FontCodepoints.Add(s.ToString());
        FontCodepoints.Add("←→ state   ↑↓ skin");

        using var window = new RaylibBackend(new RaylibBackendOptions
        {
            Width = width, Height = height, Title = "Pibo hero", TargetFps = shot is null ? 60 : 0,
            FontsFolder = Path.Combine(assets, "fonts"), Audio = false,
        });
        GameLoop.Boot(window);
        var stage = new Stage(skin);
        stage.Show(state);

        if (shot is not null)
        {
            // For a time of 0.6 this makes about 36 ticks. The extra tick after the loop means
            // that even a time of 0 has a frame to save.
            for (float t = 0; t < at; t += Step) GameLoop.Tick(Step);
            GameLoop.Tick(Step);
            bool saved = window.SaveScreenshot(shot);
            GameLoop.Shutdown();
            Console.WriteLine(saved ? "HeroDemo: saved " + Path.GetFullPath(shot) : "HeroDemo: the screenshot failed");
            return saved ? 0 : 1;
        }

        while (!GameLoop.ShouldQuit)
        {
            // The remainder wraps the last state round to the first.
            if (Input.GetKeyDown(KeyCode.RightArrow)) stage.Show(States[(Array.IndexOf(States, stage.State) + 1) % States.Length]);
            // Adding Length - 1 steps back by one without going negative: from index 0 it gives
            // Length - 1, the last state.
            if (Input.GetKeyDown(KeyCode.LeftArrow)) stage.Show(States[(Array.IndexOf(States, stage.State) + States.Length - 1) % States.Length]);
            if (Input.GetKeyDown(KeyCode.UpArrow)) stage.NextSkin(1);
            if (Input.GetKeyDown(KeyCode.DownArrow)) stage.NextSkin(-1);
            GameLoop.Tick(window.FrameTime);
        }
        GameLoop.Shutdown();
        return 0;
    }

    /// <summary>The heroes on a backdrop, each with its name underneath.</summary>
    private sealed class Stage
    {
        private readonly List<(MainCharacter Hero, Text Label)> _heroes = new();
        private readonly Text _title;
        /// <summary>
        /// Null means that each hero wears the skin of its own index; a number is the skin of the
        /// single large hero.
        /// </summary>
        private int? _skin;

        public Stage(int? skin)
        {
            _skin = skin;
            var root = GameObject.CreateUI("HeroDemo");
            root.AddComponent<Canvas>();
            root.rectTransform!.Stretch();
            var backdrop = GameObject.CreateUI("Backdrop", root.transform);
            backdrop.rectTransform!.Stretch();
            backdrop.AddComponent<Image>().sprite = new Sprite("demo/backdrop", 1080, 1920,
                new VectorArt().RoundedRect(new Rect(0, 0, 1080, 1920), 0, Color.Hex("F7D9A8"), gradientTop: Color.Hex("BFE3F2")));
            _title = Label(root.transform, new Vector2(540, 1860), 54);

            // The number of heroes is settled here once; later calls only change their skin and
            // state.
            int count = skin is null ? 6 : 1;
            float scale = skin is null ? 0.62f : 1.5f;
            for (int i = 0; i < count; i++)
            {
                // Fills two columns and three rows from the top, with integer division giving the
                // row. Hero 3 is in column 1 and row 1, so it stands at x = 270 + 540 = 810 and y
                // = 1250 - 600 = 650.
                var cell = skin is null ? new Vector2(270 + (i % 2) * 540, 1250 - (i / 2) * 600) : new Vector2(540, 360);
                var hero = MainCharacterBuilder.Create(root.transform, "Hero" + i);
                var rect = hero.gameObject.rectTransform!;
                // Anchoring to the parent's lower left corner makes the cell numbers plain canvas
                // coordinates with y going up, the same as in Label.
                rect.anchorMin = rect.anchorMax = Vector2.Zero;
                rect.anchoredPosition = cell;
                hero.transform.localScale = new Vector2(scale, scale);
                _heroes.Add((hero, Label(root.transform, cell - new Vector2(0, 30), 34)));
            }
        }

        public MainCharacter.CharacterState State { get; private set; }

        /// <summary>
        /// Applies skin and state together to each hero, so both kinds of change can go through
        /// here. State is stored first because NextSkin passes it back in to redraw.
        /// </summary>
        public void Show(MainCharacter.CharacterState state)
        {
            State = state;
            _title.text = state.ToString();
            for (int i = 0; i < _heroes.Count; i++)
            {
                var (hero, label) = _heroes[i];
                // With --skin 3 the only hero, index 0, gets skin 3; without the option hero 4
                // gets skin 4.
                var skin = (MainCharacter.Skin)(_skin ?? i);
                hero.Init(skin);
                // Sad is where a panic ends; set on its own it plays nothing new.
                hero.SetState(state == MainCharacter.CharacterState.Sad ? MainCharacter.CharacterState.Panic : state, true);
                label.text = skin.ToString();
            }
        }

        public void NextSkin(int step)
        {
            // With all six skins on show there is nothing to step through, so the up and down keys
            // do nothing.
            if (_skin is null) return;
            // Adding 6 keeps the sum from going negative: stepping down from skin 0 gives (0 - 1 +
            // 6) % 6 = 5, and stepping up from 5 gives 12 % 6 = 0.
            _skin = (_skin.Value + step + 6) % 6;
            Show(State);
        }

        private static Text Label(Transform parent, Vector2 position, int size)
        {
            var go = GameObject.CreateUI("Label", parent);
            var rect = go.rectTransform!;
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.anchoredPosition = position;
            // The width stays under the 540 between the two columns, so the names of neighbouring
            // heroes do not run into each other.
            rect.sizeDelta = new Vector2(520, 70);
            var text = go.AddComponent<Text>();
            text.fontSize = size;
            text.fontStyle = FontStyle.Bold;
            text.color = Color.Hex("4A2F23");
            text.alignment = TextAnchor.MiddleCenter;
            text.raycastTarget = false;
            return text;
        }
    }
}
