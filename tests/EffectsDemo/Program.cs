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
        foreach (var table in new[] { content.TextEN, content.TextJA, content.TextRU, content.TextCN, content.TextFR, content.TextDE, content.TextKOR })
            foreach (var text in table.Values) FontCodepoints.Add(text);

        using var window = new RaylibBackend(new RaylibBackendOptions
        {
            TargetFps = 0, FontsFolder = Path.Combine(assets, "fonts"), Audio = false, Title = "Effects demo",
        });
        GameLoop.Boot(window);
        TextHelper.Content = () => content;
        var board = new DemoBoard();
        board.FillSampleRows();

        int shots = 0;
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
        foreach (var f in Seconds(0.1f)) yield return f;

        fx.ShowEffectClearRow(2, board.Row(2), 4, 1, 3);
        foreach (var f in Seconds(0.3f)) yield return f;
        yield return "01-row-clear.png";
        foreach (var f in Seconds(1.6f)) yield return f;

        var centre = board.At(3, 3);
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
        fx.ShowHintEffect(board.At(1, 5), 1);
        foreach (var f in Seconds(0.65f)) yield return f;
        yield return "13-hint-right.png";
        fx.RemoveHintEffectIfAny();

        fx.PlayWarningEffect(true);
        foreach (var f in Seconds(0.35f)) yield return f;
        yield return "14-warning.png";
        fx.PlayWarningEffect(false);
        foreach (var f in Seconds(0.5f)) yield return f;

        Speak(SystemLanguage.Japanese);
        fx.PlayLevelUpEffect(5);
        foreach (var f in Seconds(0.9f)) yield return f;
        yield return "15-level-up-ja.png";
        foreach (var f in Seconds(1.3f)) yield return f;

        Speak(SystemLanguage.English);
        var target = board.At(4, 2);
        fx.ShowLightingBooster(target, new List<Block> { board.At(3, 2), board.At(5, 3) }, null);
        foreach (var f in Seconds(0.95f)) yield return f;
        yield return "16-booster-rise.png";
        foreach (var f in Seconds(0.95f)) yield return f;
        yield return "17-booster-dive.png";
        foreach (var f in Seconds(0.8f)) yield return f;
        yield return "18-booster-strike.png";
        foreach (var f in Seconds(1.2f)) yield return f;

        fx.ShowGiftBlockReward(new List<Block> { board.At(0, 4) });
        foreach (var f in Seconds(0.2f)) yield return f;
        yield return "19-gift-burst.png";
    }

    private static void Speak(SystemLanguage language) => TextHelper.CurrentLanguage = () => language;

    private static IEnumerable<string?> Seconds(float seconds)
    {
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

    private static string? FindAssets(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(assets, "fonts"))) return assets;
        }
        return null;
    }
}
