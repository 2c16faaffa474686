/*
 * Plays a short scripted session on the real play screen and exits with a code that tells whether
 * the pictures were written. Main first sets the folders and fonts, then boots the loop on a
 * window, starts the services, writes a mid-game save and hands over to Play. That order matters:
 * the services must exist before the save can be written, and the save must be there before the
 * play screen opens and restores it. Time moves only through GameLoop.Tick at a fixed step, mostly
 * by way of Shots, which also counts the screenshots for the exit code.
 */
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
    private static int Main(string[] args)
    {
        var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "board-demo-shots");
        // Climbs from the program's own folder, so the assets are found whatever the working
        // directory; the output folder, by contrast, is resolved against the working directory.
        if (FindUp(AppContext.BaseDirectory, Path.Combine("assets", "fonts")) is not { } fonts)
        {
            Console.Error.WriteLine("board demo: no assets/fonts folder above " + AppContext.BaseDirectory);
            return 1;
        }
        Application.assetsPath = Path.GetDirectoryName(fonts)!;
        // Also creates the output folder itself, as the parent of data, so the screenshots have
        // somewhere to go.
        PrepareDataFolder(Path.Combine(outDir, "data"));
        Log.AddSink(new ConsoleLogSink());
        FontCodepoints.Add("0123456789 Slide a block sideways.\nFill a row to clear it!");

        using var window = new RaylibBackend(new RaylibBackendOptions { TargetFps = 0, FontsFolder = fonts, Audio = false, Title = "Board demo" });
        GameLoop.Boot(window);
        StartServices();
        GameplayScene.Register();
        BoardPopupScenes.Register();
        // Needs the data service that StartServices brings up, and must come before Play, which
        // opens the screen on this save.
        SaveMidGame(G.GameDataService!.GetGameData());

        var shots = new Shots(window, outDir);
        Play(shots);
        GameLoop.Shutdown();
        // A run that took no picture at all counts as failed, which covers Play returning early.
        return shots.Taken > 0 && shots.Failed == 0 ? 0 : 1;
    }

    /// <summary>A fresh data folder for each run, and a save-file key of the demo's own.</summary>
    private static void PrepareDataFolder(string data)
    {
        // Deletes the whole data subfolder of the output folder; screenshots beside it stay until
        // overwritten.
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        Application.persistentDataPath = data;
        Environment.SetEnvironmentVariable(DeploymentSettings.EnvironmentVariableFor("save_file_key"), "pibo-demo-key-0123456789ABCDEFGH");
    }

    /// <summary>The first start-up stage, as the start screen runs it, then a player some games in.</summary>
    private static void StartServices()
    {
        // The start-up coroutine only advances while the loop ticks. The wait ends when it is done
        // or after 600 ticks, ten seconds of game time.
        var startup = ZTask.TaskManager.StartCoroutine(G.Init());
        for (int i = 0; i < 600 && startup is { IsDone: false }; i++) GameLoop.Tick(1f / 60f);
        Pibo.Sdks.Ads.AdsSdk.Script.FillNow(Pibo.Sdks.Ads.AdFormat.Rewarded, AdsService.REWARDED_AD_ID);
        var profile = G.ProfileService!;
        profile.PassTutorial(true);
        profile.SetBestScore(4200);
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
        // x is the block's leftmost column and y its row, so a block at x 2 with 3 cells covers
        // columns 2 to 4.
        void Add(int x, int y, int cells, BlockType type, bool ice = false, bool shackle = false, int bomb = 0) =>
            game.Blocks.Add(new GameData.Block { Type = (int)type, CellCount = cells, PositionX = x, PositionY = y, IsIceBlock = ice, IsShackleBlock = shackle, BomCountdown = bomb });

        // Row 0 is the waiting strip, the rows from 1 up are in play. Each row leaves a gap in its
        // eight columns, so none is complete on restore: row 1 covers 0-2, 3-4 and 6-7 and leaves
        // column 5 free.
        Add(0, 0, 2, BlockType.NormalB); Add(2, 0, 3, BlockType.NormalA, ice: true); Add(6, 0, 1, BlockType.NormalC, shackle: true); Add(7, 0, 1, BlockType.Bomb);
        Add(0, 1, 3, BlockType.NormalA); Add(3, 1, 2, BlockType.NormalC); Add(6, 1, 2, BlockType.NormalA, ice: true);
        Add(0, 2, 1, BlockType.NormalC); Add(1, 2, 4, BlockType.NormalB); Add(6, 2, 1, BlockType.Bomb, bomb: 3); Add(7, 2, 1, BlockType.NormalC);
        Add(0, 3, 2, BlockType.Gift); Add(2, 3, 1, BlockType.NormalA, shackle: true); Add(3, 3, 3, BlockType.NormalC); Add(7, 3, 1, BlockType.NormalB);
        Add(0, 4, 1, BlockType.NormalB); Add(1, 4, 2, BlockType.Lighting); Add(3, 4, 2, BlockType.NormalA); Add(6, 4, 2, BlockType.NormalB);
        Add(1, 5, 3, BlockType.NormalC, ice: true); Add(4, 5, 2, BlockType.NormalA); Add(6, 5, 1, BlockType.NormalC);
        Add(1, 6, 2, BlockType.NormalB); Add(4, 6, 1, BlockType.NormalA, shackle: true);
    }

    /// <summary>Opens the play screen, waits for the restored board, then plays a few careless moves.</summary>
    private static void Play(Shots shots)
    {
        SceneManager.Scene(C.Scenes.Gameplay, true, new GameplayController.Data());
        GameController? game = null;
        // The controller is looked up again before each tick because it may not exist yet while
        // the scene opens; the lookup also fills the local used below.
        shots.RunUntil(() => (game = (SceneManager.GetController(C.Scenes.Gameplay) as GameplayController)?.GameController) is { State: GameController.GameState.Ready });
        if (game is null) return;
        shots.Run(90);
        shots.Take("1-restored-mid-game.png");

        // The fixed seed picks the same moves on each run as long as the board offers the same
        // choices.
        var random = new System.Random(5);
        for (int move = 0; move < 6; move++)
        {
            // Pairs each movable block above the strip with every column it can slide to, its own
            // left out. With limits 2 and 5 and the block at 3, Range(2, 4) gives 2, 3, 4, 5, and
            // 2, 4, 5 remain. The draw is over pairs, so a block with more room is picked more
            // often.
            var choices = game.Blocks.Where(b => b.BoardPosition.y >= 1 && b.CanMove).SelectMany(b =>
                Enumerable.Range(game.getLeftColumnEmpty(b), game.getRightColumnEmpty(b) - game.getLeftColumnEmpty(b) + 1)
                    .Where(c => c != b.BoardPosition.x).Select(c => (b, c))).ToList();
            if (choices.Count == 0) break;
            var (block, column) = choices[random.Next(choices.Count)];
            // Imitates a drag without pointer events: begin, move the block by hand, then end. The
            // block has to stand at its new column before onEndDrag runs.
            game.onBeginDrag(block, null);
            block.SetAnchorPosition(Block.AnchorFor(column, block.BoardPosition.y));
            if (move == 0)
            {
                shots.Run(2);
                shots.Take("2-dragging.png");
            }
            game.onEndDrag(block, null);
            if (move == 0)
            {
                shots.Run(20);
                shots.Take("3-turn-resolving.png");
            }
            // A new move may start only once the turn has left Waiting and the controller is no
            // longer busy. Any state but Ready then ends the moves, though the last picture is
            // still taken.
            shots.RunUntil(() => game.State != GameController.GameState.Waiting && !game.IsBusy);
            if (game.State != GameController.GameState.Ready) break;
        }
        shots.Run(60);
        shots.Take("4-after-moves.png");
    }

    private static string? FindUp(string start, string relative)
    {
        // The nearest match wins; past the root Parent is null and the search ends.
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Frames at the demo's fixed step, and screenshots of the frame just drawn.</summary>
    private sealed class Shots(RaylibBackend window, string folder)
    {
        private const float Step = 1f / 60f;

        public int Taken { get; private set; }
        public int Failed { get; private set; }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) GameLoop.Tick(Step);
        }

        /// <summary>
        /// Tests the condition before each tick, so one that already holds costs no frame. The
        /// default limit of 1800 ticks is 30 seconds of game time, after which it returns just as
        /// it does on success.
        /// </summary>
        public void RunUntil(Func<bool> done, int limit = 1800)
        {
            for (int i = 0; i < limit && !done(); i++) GameLoop.Tick(Step);
        }

        /// <summary>
        /// Saves the last frame drawn, so callers run frames first. A failed write is only counted,
        /// and the run goes on to the next picture.
        /// </summary>
        public void Take(string name)
        {
            var path = Path.Combine(folder, name);
            if (window.SaveScreenshot(path))
            {
                Taken++;
                Console.Out.WriteLine($"{path} (frame {Time.frameCount})");
            }
            else
            {
                Failed++;
                Console.Error.WriteLine("board demo: could not write " + path);
            }
        }
    }
}
