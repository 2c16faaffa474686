using Data;
using Framework;
using Framework.Service.Ads;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Raylib;
using Scenes.Popups;
using Utils;
using ZZ;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.BoardDemo;

/// <summary>
/// Opens the play screen in a real window on a saved game in mid-play (every kind of block and cover on
/// the board, the next row in the strip), lets a careless player make a few moves, and writes screenshots.
/// Run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project tests/BoardDemo -- [output folder]
/// </summary>
internal static class Program
{
    private const float Step = 1f / 60f;

    private static int Main(string[] args)
    {
        var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "board-demo-shots");
        var fonts = FindUp(AppContext.BaseDirectory, Path.Combine("assets", "fonts"));
        if (fonts is null)
        {
            Console.Error.WriteLine("board demo: no assets/fonts folder found above " + AppContext.BaseDirectory);
            return 1;
        }
        Directory.CreateDirectory(outDir);
        var data = Path.Combine(outDir, "data");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        Application.persistentDataPath = data;
        Environment.SetEnvironmentVariable(DeploymentSettings.EnvironmentVariableFor("save_file_key"), "pibo-demo-key-0123456789ABCDEFGH");
        Log.AddSink(new ConsoleLogSink());
        FontCodepoints.Add("0123456789 Slide a block sideways.\nFill a row to clear it!");

        using var window = new RaylibBackend(new RaylibBackendOptions { TargetFps = 0, FontsFolder = fonts, Audio = false, Title = "Board demo" });
        GameLoop.Boot(window);
        StartServices();
        GameplayScene.Register();
        BoardPopupScenes.Register();
        SaveMidGame(G.GameDataService!.GetGameData());

        int shots = 0;
        foreach (var shot in Script())
        {
            if (shot is null)
            {
                GameLoop.Tick(Step);
                continue;
            }
            var path = Path.Combine(outDir, shot);
            if (!window.SaveScreenshot(path))
            {
                Console.Error.WriteLine("board demo: could not write " + path);
                return 1;
            }
            Console.Out.WriteLine($"{path} (frame {Time.frameCount})");
            shots++;
        }
        GameLoop.Shutdown();
        return shots > 0 ? 0 : 1;
    }

    private static void StartServices()
    {
        if (G.AdsService is AdsService ads) ads.RewardedAdReady = true;
        var profile = G.CreateProfileService();
        var init = profile.Init();
        while (init.MoveNext()) { }
        profile.PassTutorial(true);
        profile.SetBestScore(4200);
        G.CreateGameDataService();
        G.CreateAudioPlayer();
        PlayerPrefs.SetInt(C.PlayerPrefKeys.TotalGameCount, 5);
    }

    /// <summary>A game at level 9 with plain, gift, lightning, bomb, ice and shackled blocks.</summary>
    private static void SaveMidGame(GameData game)
    {
        game.HasSaved = true;
        game.CurrentScore = 3380;
        game.BlockCount = 1500;
        game.GameDuration = 412;
        game.TotalGiftCount = 1;
        game.CharacterState = (int)MainCharacter.CharacterState.Idle;
        game.Blocks = new List<GameData.Block>();
        void Add(int x, int y, int cells, BlockType type, bool ice = false, bool shackle = false, int bomb = 0) =>
            game.Blocks.Add(new GameData.Block { Type = (int)type, CellCount = cells, PositionX = x, PositionY = y, IsIceBlock = ice, IsShackleBlock = shackle, BomCountdown = bomb });

        Add(0, 0, 2, BlockType.NormalB); Add(2, 0, 3, BlockType.NormalA, ice: true); Add(6, 0, 1, BlockType.NormalC, shackle: true); Add(7, 0, 1, BlockType.Bomb);
        Add(0, 1, 3, BlockType.NormalA); Add(3, 1, 2, BlockType.NormalC); Add(6, 1, 2, BlockType.NormalA, ice: true);
        Add(0, 2, 1, BlockType.NormalC); Add(1, 2, 4, BlockType.NormalB); Add(6, 2, 1, BlockType.Bomb, bomb: 3); Add(7, 2, 1, BlockType.NormalC);
        Add(0, 3, 2, BlockType.Gift); Add(2, 3, 1, BlockType.NormalA, shackle: true); Add(3, 3, 3, BlockType.NormalC); Add(7, 3, 1, BlockType.NormalB);
        Add(0, 4, 1, BlockType.NormalB); Add(1, 4, 2, BlockType.Lighting); Add(3, 4, 2, BlockType.NormalA); Add(6, 4, 2, BlockType.NormalB);
        Add(1, 5, 3, BlockType.NormalC, ice: true); Add(4, 5, 2, BlockType.NormalA); Add(6, 5, 1, BlockType.NormalC);
        Add(1, 6, 2, BlockType.NormalB); Add(4, 6, 1, BlockType.NormalA, shackle: true);
    }

    /// <summary>Null runs one frame; a name takes a screenshot of the frame just drawn.</summary>
    private static IEnumerable<string?> Script()
    {
        SceneManager.Scene(C.Scenes.Gameplay, true, new GameplayController.Data());
        GameController? game = null;
        foreach (var f in Until(() => (game = (SceneManager.GetController(C.Scenes.Gameplay) as GameplayController)?.GameController) is { State: GameController.GameState.Ready })) yield return f;
        foreach (var f in Frames(90)) yield return f;
        yield return "1-restored-mid-game.png";

        var random = new System.Random(5);
        for (int move = 0; move < 6 && game is not null; move++)
        {
            var choices = game.Blocks.Where(b => b.BoardPosition.y >= 1 && b.CanMove).SelectMany(b =>
                Enumerable.Range(game.getLeftColumnEmpty(b), game.getRightColumnEmpty(b) - game.getLeftColumnEmpty(b) + 1)
                    .Where(c => c != b.BoardPosition.x).Select(c => (b, c))).ToList();
            if (choices.Count == 0) break;
            var (block, column) = choices[random.Next(choices.Count)];
            game.onBeginDrag(block, null);
            block.SetAnchorPosition(Block.AnchorFor(column, block.BoardPosition.y));
            if (move == 0)
            {
                foreach (var f in Frames(2)) yield return f;
                yield return "2-dragging.png";
            }
            game.onEndDrag(block, null);
            if (move == 0)
            {
                foreach (var f in Frames(20)) yield return f;
                yield return "3-turn-resolving.png";
            }
            foreach (var f in Until(() => game.State != GameController.GameState.Waiting && !game.IsBusy)) yield return f;
            if (game.State != GameController.GameState.Ready) break;
        }
        foreach (var f in Frames(60)) yield return f;
        yield return "4-after-moves.png";
    }

    private static IEnumerable<string?> Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    private static IEnumerable<string?> Until(Func<bool> condition, int limit = 1800)
    {
        for (int i = 0; i < limit && !condition(); i++) yield return null;
    }

    private static string? FindUp(string start, string relative)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(path)) return path;
        }
        return null;
    }
}
