/*
 * Runs a fixed sequence of board effects and saves a picture at chosen moments of each. Main loads
 * the texts, boots a window, builds one DemoBoard and walks the Script iterator, where a null
 * means one tick and a string means a screenshot. All the effects share that board and play in
 * order, so a step finds the blocks as earlier steps left them; moving or removing a step can
 * change what later lookups by cell return. Speak switches the language between steps, and Seconds
 * turns a wait into a number of frames.
 */
using Data;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Raylib;
using Utils;

namespace Pibo.EffectsDemo;

/// <summary>
/// Fires each board effect over a plain board in a real window at a fixed step and writes screenshots
/// mid-effect, in several languages. Not part of the game.
/// Run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project tests/EffectsDemo -- [output folder]
/// </summary>
internal static class Program
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// Returns 0 when the script ran through with at least one picture, and 1 when the assets are
    /// missing or as soon as one picture can't be written.
    /// </summary>
    private static int Main(string[] args)
    {
        var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "effects-demo-shots");
        var assets = FindAssets(AppContext.BaseDirectory);
        if (assets is null)
        {
            Console.Error.WriteLine("effects demo: no assets folder found above " + AppContext.BaseDirectory);
            return 1;
        }
        Directory.CreateDirectory(outDir);
        Log.AddSink(new ConsoleLogSink());
        Application.assetsPath = assets;
        var content = LoadContent();
        foreach (var text in EffectTemplates.Texts()) FontCodepoints.Add(text);
        // The script changes language while the window is open, so the characters of all seven
        // tables are registered before the window and its fonts are set up.
        foreach (var table in new[] { content.TextEN, content.TextJA, content.TextRU, content.TextCN, content.TextFR, content.TextDE, content.TextKOR })
            foreach (var text in table.Values) FontCodepoints.Add(text);

        using var window = new RaylibBackend(new RaylibBackendOptions
        {
            TargetFps = 0, FontsFolder = Path.Combine(assets, "fonts"), Audio = false, Title = "Effects demo",
        });
        GameLoop.Boot(window);
        // Hands the tables loaded above to the text lookup directly, since this demo doesn't start
        // the game's services.
        TextHelper.Content = () => content;
        var board = new DemoBoard();
        board.FillSampleRows();

        int shots = 0;
        // The iterator is lazy: code after a yield runs only once the tick or screenshot it asked
        // for is done. Effects are therefore started between frames, and a picture shows the state
        // after the last null.
        foreach (var shot in Script(board))
        {
            if (shot is null)
            {
                GameLoop.Tick(Step);
                continue;
            }
            var path = Path.Combine(outDir, shot);
            if (!window.SaveScreenshot(path))
            {
                Console.Error.WriteLine("effects demo: could not write " + path);
                return 1;
            }
            Console.Out.WriteLine($"{path} (frame {Time.frameCount}, {Time.time:0.00} s)");
            shots++;
        }
        GameLoop.Shutdown();
        return shots > 0 ? 0 : 1;
    }

    /// <summary>Null runs one frame; a name takes a screenshot of the frame just drawn.</summary>
    private static IEnumerable<string?> Script(DemoBoard board)
    {
        var fx = board.Effects;
        Speak(SystemLanguage.English);
        // Each wait has to be yielded on frame by frame, because an iterator can't hand over
        // another sequence whole.
        foreach (var f in Seconds(0.1f)) yield return f;

        // Row 2 is the one full row of the sample board: 3 + 1 + 4 cells make 8. Later steps still
        // look up its blocks, so they must outlive this effect.
        fx.ShowEffectClearRow(2, board.Row(2), 4, 1, 3);
        foreach (var f in Seconds(0.3f)) yield return f;
        yield return "01-row-clear.png";
        foreach (var f in Seconds(1.6f)) yield return f;

        var centre = board.At(3, 3);
        // The targets are the neighbours of the block at (3, 3): left, right, above and below. At
        // accepts any cell a block covers, so (3, 4) finds the four-cell block that starts at
        // column 2.
        fx.ShowLightingEffect(centre, new List<Block> { board.At(1, 3), board.At(5, 3), board.At(3, 4), board.At(3, 2) }, null);
        fx.ShowEndLighting(board.At(7, 1).AnchorPosition.X, board.At(7, 1).AnchorPosition.Y, 1);
        foreach (var f in Seconds(0.25f)) yield return f;
        yield return "02-lightning.png";
        foreach (var f in Seconds(1.4f)) yield return f;

        foreach (var (language, combo, name) in new[]
        {
            (SystemLanguage.English, 3, "03-combo-en.png"), (SystemLanguage.Japanese, 2, "04-combo-ja.png"),
            (SystemLanguage.Russian, 5, "05-combo-ru.png"), (SystemLanguage.Korean, 9, "06-combo-ko.png"),
        })
        {
            // The language is set before the effect starts, so that its words are looked up in it.
            Speak(language);
            fx.PlayEffectCombo(combo);
            foreach (var f in Seconds(0.45f)) yield return f;
            yield return name;
            foreach (var f in Seconds(1.2f)) yield return f;
        }

        Speak(SystemLanguage.German);
        fx.PlayBestScoreEffect(1200);
        foreach (var f in Seconds(0.8f)) yield return f;
        yield return "07-best-score-de.png";
        foreach (var f in Seconds(2.3f)) yield return f;

        Speak(SystemLanguage.French);
        // One effect gives two pictures, 1.3 and 2.6 seconds after its start.
        fx.PlayStartGameEffect(4820);
        foreach (var f in Seconds(1.3f)) yield return f;
        yield return "08-start-best-fr.png";
        foreach (var f in Seconds(1.3f)) yield return f;
        yield return "09-start-go-fr.png";
        foreach (var f in Seconds(1.2f)) yield return f;

        foreach (var (language, name) in new[] { (SystemLanguage.English, "10-praise-en.png"), (SystemLanguage.ChineseSimplified, "11-praise-zh.png") })
        {
            Speak(language);
            fx.PlayGameOverTextEffect();
            foreach (var f in Seconds(1.2f)) yield return f;
            yield return name;
            foreach (var f in Seconds(1.6f)) yield return f;
        }

        Speak(SystemLanguage.English);
        fx.ShowHintEffect(board.At(2, 4), -2);
        foreach (var f in Seconds(0.7f)) yield return f;
        yield return "12-hint-left.png";
        // Asked for while the first hint is still up; the hint is removed only after this second
        // picture.
        fx.ShowHintEffect(board.At(1, 5), 1);
        foreach (var f in Seconds(0.65f)) yield return f;
        yield return "13-hint-right.png";
        fx.RemoveHintEffectIfAny();

        fx.PlayWarningEffect(true);
        foreach (var f in Seconds(0.35f)) yield return f;
        yield return "14-warning.png";
        // The same method switches the warning off, and the half second after it lets the board
        // settle before the next effect.
        fx.PlayWarningEffect(false);
        foreach (var f in Seconds(0.5f)) yield return f;

        Speak(SystemLanguage.Japanese);
        fx.PlayLevelUpEffect(5);
        foreach (var f in Seconds(0.9f)) yield return f;
        yield return "15-level-up-ja.png";
        foreach (var f in Seconds(1.3f)) yield return f;

        Speak(SystemLanguage.English);
        var target = board.At(4, 2);
        // Waits add up within one effect: the pictures fall 0.95, 1.9 and 2.7 seconds after this
        // call.
        fx.ShowLightingBooster(target, new List<Block> { board.At(3, 2), board.At(5, 3) }, null);
        foreach (var f in Seconds(0.95f)) yield return f;
        yield return "16-booster-rise.png";
        foreach (var f in Seconds(0.95f)) yield return f;
        yield return "17-booster-dive.png";
        foreach (var f in Seconds(0.8f)) yield return f;
        yield return "18-booster-strike.png";
        foreach (var f in Seconds(1.2f)) yield return f;

        var gift = board.At(0, 4);
        var reward = new C.GameplayConfig.Reward(3, C.GameplayConfig.RewardType.Thunderball);
        // The block at (0, 4) is a plain one, so it's given its reward by hand before the gift
        // effect reads it. The same reward object then goes through the two moves below, first to
        // the holder and then to the inventory slot.
        gift.SetGiftData(reward);
        fx.ShowGiftBlockReward(new List<Block> { gift });
        foreach (var f in Seconds(0.2f)) yield return f;
        yield return "19-gift-burst.png";
        foreach (var f in Seconds(0.8f)) yield return f;
        yield return "20-card-centre.png";
        fx.MoveGiftBlockRewardToCache(new List<C.GameplayConfig.Reward> { reward });
        foreach (var f in Seconds(0.4f)) yield return f;
        yield return "21-card-to-holder.png";
        fx.MoveRewardGiftBlockHolderToInventory(new List<C.GameplayConfig.Reward> { reward });
        foreach (var f in Seconds(0.5f)) yield return f;
        yield return "22-card-to-slot.png";
        fx.ShowGiftBoxReward(12);
        foreach (var f in Seconds(0.6f)) yield return f;
        yield return "23-gift-box-card.png";
        foreach (var f in Seconds(1.2f)) yield return f;

        // The scratched blocks go as the board lets them go, so the bursts show where they stood.
        fx.ShowScratchingBooster(board.Row(3).Concat(board.Row(5)).ToList(), block => block.DestroyIt(false));
        // The pictures come 0.45, 1.9, 2.5 and 3.5 seconds into the scratch effect.
        foreach (var f in Seconds(0.45f)) yield return f;
        yield return "24-scratch-rise.png";
        foreach (var f in Seconds(1.45f)) yield return f;
        yield return "25-mid-scratch.png";
        foreach (var f in Seconds(0.6f)) yield return f;
        yield return "26-scratch-glow.png";
        foreach (var f in Seconds(1.0f)) yield return f;
        yield return "27-scratch-bursts.png";
        foreach (var f in Seconds(1.2f)) yield return f;

        // The scratch effect was given rows 3 and 5 with a callback that destroys the blocks, so
        // from here on the sample blocks are taken from rows 1, 2 and 4. At skips destroyed blocks
        // and throws when no living one covers the cell.
        fx.ShowPurringBooster(new List<Block> { board.At(4, 2), board.At(2, 4), board.At(3, 1) }, null);
        foreach (var f in Seconds(0.42f)) yield return f;
        yield return "28-butterflies.png";
        foreach (var f in Seconds(0.5f)) yield return f;
        yield return "29-purr-glow.png";
        foreach (var f in Seconds(0.5f)) yield return f;
        yield return "30-purr-bursts.png";
        foreach (var f in Seconds(1.2f)) yield return f;

        // Comes from the game's own bomb template, where AddBlock would give only a coloured body.
        // Row 6 is above the sample rows, so nothing overlaps it.
        var bomb = board.AddGameBlock(6, 6, 2, Block.BlockType.Bomb);
        var frozen = new List<Block> { board.At(0, 2), board.At(4, 2), board.At(3, 1) };
        foreach (var f in Seconds(0.6f)) yield return f;
        yield return "31-bomb-idle.png";
        // Takes aim points instead of blocks for the bombs. The callback does nothing, so the
        // blocks that are hit get no further change from this script.
        fx.ShowBomAutoExplosion(new List<System.Numerics.Vector2> { EffectSpace.AimPoint(bomb) }, frozen, _ => { });
        foreach (var f in Seconds(0.8f)) yield return f;
        yield return "32-bomb-gusts.png";
        foreach (var f in Seconds(0.95f)) yield return f;
        yield return "33-bomb-flakes.png";
        foreach (var f in Seconds(0.5f)) yield return f;
        bomb.DestroyBlockBom();
        fx.ShowBomExplosion(new List<Block> { bomb }, new List<Block> { board.At(2, 4) }, _ => { });
        foreach (var f in Seconds(0.2f)) yield return f;
        yield return "34-bomb-streak.png";
        foreach (var f in Seconds(1.2f)) yield return f;

        // Made without ice and iced two lines below, so that the ice can be seen forming; the
        // chained block has its shackle from the start.
        var iced = board.AddGameBlock(0, 7, 3, Block.BlockType.NormalB);
        var chained = board.AddGameBlock(4, 7, 4, Block.BlockType.NormalC, shackle: true);
        iced.SetBlockIce();
        foreach (var f in Seconds(0.25f)) yield return f;
        yield return "35-ice-forming.png";
        foreach (var f in Seconds(1.2f)) yield return f;
        yield return "36-ice-and-chain.png";
        // The iced block is used again one second later for the snowflake picture, so the script
        // relies on this call leaving the object alive.
        iced.DestroyIt(false);
        chained.BreakChain();
        foreach (var f in Seconds(0.2f)) yield return f;
        yield return "37-ice-and-chain-break.png";
        foreach (var f in Seconds(0.8f)) yield return f;
        iced.SetBlockDestroyByBom();
        foreach (var f in Seconds(0.25f)) yield return f;
        yield return "38-snowflakes-destroy.png";
        foreach (var f in Seconds(1f)) yield return f;

        // The source and both targets lie in row 4, which the scratch effect left alone.
        fx.PlayElectricSkill(board.At(2, 4), new List<Block> { board.At(0, 4), board.At(6, 4) }, null);
        foreach (var f in Seconds(2.25f)) yield return f;
        yield return "39-electric-orb.png";
        foreach (var f in Seconds(0.45f)) yield return f;
        yield return "40-electric-strike.png";
        foreach (var f in Seconds(1.5f)) yield return f;

        fx.PlayFreezeSkill();
        // At 60 frames a second 2.26 rounds to 136 frames, one more than the 135 that 2.25 gives
        // for the electric orb.
        foreach (var f in Seconds(2.26f)) yield return f;
        yield return "41-freeze-orb.png";
        foreach (var f in Seconds(0.6f)) yield return f;
        yield return "42-freeze-cover.png";
        // The cover is broken by hand here, 2.86 seconds after the skill began.
        fx.BreakFreezeSkill();
        foreach (var f in Seconds(0.25f)) yield return f;
        yield return "43-freeze-break.png";
        foreach (var f in Seconds(1.5f)) yield return f;

        // Nothing in the game starts the fish flights; here each kind flies once.
        var parent = fx.transform;
        // Moves 220 to the right after each fish, so the three start at x 300, 520 and 740. The
        // loop has no wait in it, so they all set off in the same frame.
        var start = new System.Numerics.Vector3(300, 500, 0);
        foreach (var (type, direction, landing) in new[]
        {
            (Effect.Type.GENERATE_GOLD_FISH, 1, new System.Numerics.Vector3(854, 1845, 0)),
            (Effect.Type.GENERATE_SILVER_FISH, 0, new System.Numerics.Vector3(604, 1845, 0)),
            (Effect.Type.GENERATE_HEART, 1, new System.Numerics.Vector3(540, 1500, 0)),
        })
        {
            var fish = ZPool.Assets.Clone(BoosterTemplates.Load(BoosterTemplates.Fish(type)))!.GetComponent<GenerateFishEffect>()!;
            fish.transform.SetParent(parent, false);
            // Set after SetParent, since changing the parent with false keeps the local placement
            // and would shift a position given earlier.
            fish.transform.position = new System.Numerics.Vector2(start.X, start.Y);
            fish.JumpToTarget(4f, start, landing, 0f, direction, useCanvas: true, isPlayOneStep: false);
            start += new System.Numerics.Vector3(220, 0, 0);
        }
        // Still no wait since the fish, so this coin and the arc below fly along with them and
        // both last pictures show five flights begun together.
        var coin = ZPool.Assets.Clone(BoosterTemplates.Load(BoosterTemplates.Fish(Effect.Type.COLLECT_GOLD)))!.GetComponent<GenerateFishEffect>()!;
        coin.transform.SetParent(parent, false);
        coin.transform.position = new System.Numerics.Vector2(900, 600);
        coin.JumpToTarget(3f, new System.Numerics.Vector3(900, 600, 0), new System.Numerics.Vector3(700, 1200, 0), 0f);
        // This template carries a different component, GenerateFishEffect2, so it can't share the
        // loop above.
        var arc = ZPool.Assets.Clone(BoosterTemplates.Load(BoosterTemplates.Fish2))!.GetComponent<GenerateFishEffect2>()!;
        arc.transform.SetParent(parent, false);
        arc.transform.position = new System.Numerics.Vector2(200, 700);
        arc.JumpToTarget(6f, new System.Numerics.Vector3(200, 700, 0), new System.Numerics.Vector3(900, 900, 0), 0f);
        foreach (var f in Seconds(0.3f)) yield return f;
        yield return "44-fish-hop.png";
        foreach (var f in Seconds(0.8f)) yield return f;
        // The script ends on a picture, 1.1 seconds into the flights; Main shuts the loop down
        // next without waiting for them to land.
        yield return "45-fish-swing.png";
    }

    /// <summary>
    /// Replaces the function the text lookup asks for the language, so it holds for every later
    /// effect until the next call.
    /// </summary>
    private static void Speak(SystemLanguage language) => TextHelper.CurrentLanguage = () => language;

    private static IEnumerable<string?> Seconds(float seconds)
    {
        // Rounds to the nearest whole frame: 0.65 s gives 39 and 0.42 s, which is 25.2 frames,
        // gives 25. Anything under half a frame gives no wait at all.
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++) yield return null;
    }

    private static DataService LoadContent()
    {
        var content = new DataService();
        // The loader only steps between its files, so it can run to its end without frames.
        var load = content.Init();
        while (load.MoveNext()) { }
        return content;
    }

    /// <summary>
    /// Climbs from the start folder to the root and returns the nearest assets folder, or null if
    /// there is none.
    /// </summary>
    private static string? FindAssets(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            // An assets folder without fonts in it is passed over and the climb goes on, because
            // the window needs that subfolder.
            if (Directory.Exists(Path.Combine(assets, "fonts"))) return assets;
        }
        return null;
    }
}
