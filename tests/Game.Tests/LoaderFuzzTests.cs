using Gameplay;
using Pibo.Engine;
using Pibo.Game.Tests.Board;
using Scenes.Popups;
using Xunit;
using Xunit.Abstractions;
using ZUserData;
using ZZ;

namespace Pibo.Game.Tests;

/// <summary>
/// Files a real run left behind (settings, profile, saved game, statistics database) and the packaged
/// content, damaged at random from a seed, then the real start-up, the game it resumes or starts, that
/// game played to its end with the experience it earns, and one more launch on what that run wrote.
/// PIBO_FUZZ_RUNS sets how many damaged launches (a few by default), PIBO_FUZZ_SEED the first seed.
/// </summary>
public class LoaderFuzzTests(ITestOutputHelper output)
{
    private static int Runs => int.TryParse(Environment.GetEnvironmentVariable("PIBO_FUZZ_RUNS"), out int n) && n > 0 ? n : 4;
    private static int FirstSeed => int.TryParse(Environment.GetEnvironmentVariable("PIBO_FUZZ_SEED"), out int n) ? n : 1;

    // By name: the game's own paths are full paths inside the data folder of the run that made them.
    private static readonly string[] DataFiles = [GameStartSettings, Path.GetFileName(C.FilePaths.Profile), Path.GetFileName(C.FilePaths.GameData), G.DatabaseName];
    private const string GameStartSettings = Entrances.GameStart.SettingsFileName;
    private static readonly string[] ContentFiles = ["TextLocaliza.csv", "Text.json", "Sticker.json", "DailyReward.json", "LuckyDraw.json", "LocalNotifications.json"];

    [Fact]
    public void Damaged_files_never_stop_the_start_up_a_game_or_the_next_launch()
    {
        var template = Path.Combine(Path.GetTempPath(), "pibo-fuzz-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteTemplate(template);
            for (int seed = FirstSeed; seed < FirstSeed + Runs; seed++) RunOne(seed, template);
        }
        finally
        {
            try { Directory.Delete(template, true); } catch { /* a leftover temp folder is harmless */ }
        }
    }

    private void RunOne(int seed, string template)
    {
        var damage = new FileDamage(seed);
        var damaged = new List<string>();
        string? assets = damage.Next(3) == 0 ? DamagedContent(damage, damaged) : null;
        try
        {
            using var f = new RealGameFixture(seed: seed, assets: assets);
            f.Relaunch(dir =>
            {
                foreach (var name in DataFiles)
                {
                    var from = Path.Combine(template, name);
                    var to = Path.Combine(dir, name);
                    if (damage.Next(3) == 0)
                    {
                        File.Copy(from, to, true);
                        continue;
                    }
                    damaged.Add(name);
                    if (name == G.DatabaseName) File.WriteAllBytes(to, damage.Damage(File.ReadAllBytes(from)));
                    else if (name == GameStartSettings) File.WriteAllText(to, damage.Damage(File.ReadAllText(from)));
                    // Mostly damage inside the encryption, where the record's own loader meets it.
                    else if (damage.Next(4) == 0) File.WriteAllText(to, damage.Damage(File.ReadAllText(from)));
                    else
                    {
                        var json = damage.Damage(EncryptionUtil.Decrypt(File.ReadAllText(from)));
                        File.WriteAllText(to, json.Length == 0 ? "" : EncryptionUtil.Encrypt(json));
                    }
                }
            });
            string what = $"seed {seed}, damaged {string.Join(", ", damaged)}";
            output.WriteLine(what);

            f.RunToFirstScreen();
            ToThePlayScreen(f, what);
            PlayToTheEnd(f, what);
            // The game-over popup grants the game's experience and plays the rank bar, rank-ups included.
            f.RealSeconds(8);
            _ = G.ProfileService!.GetStickerUnlockString();
            _ = G.SQLiteHelper!.GetWeeklyScore(out _, out _);

            f.Relaunch();
            f.RunToFirstScreen();
            ToThePlayScreen(f, what);
            f.Until(() => f.Board.State == GameController.GameState.Ready && !f.Board.IsBusy, $"{what}: the next launch never became playable");
            AssertNothingBroke(f, what, contentDamaged: assets is not null);
        }
        finally
        {
            if (assets is not null) try { Directory.Delete(assets, true); } catch { /* harmless */ }
        }
    }

    /// <summary>From the first screen to the play screen, as a player goes: past any popup, then Play on the home screen.</summary>
    private static void ToThePlayScreen(RealGameFixture f, string what)
    {
        for (int frames = 0; frames < 60 * 60; frames++)
        {
            var top = SceneManager.Top();
            if (top is GameplayController) return;
            if (!SceneManager.ActiveShield())
            {
                if (top is Scenes.Home) f.Tap("PlayBtn");
                else if (top is not null) SceneManager.Close(false);
            }
            f.Engine.Frames();
        }
        Assert.Fail($"{what}: the play screen never opened; top is {SceneManager.Top()?.SceneName()}");
    }

    /// <summary>Plays with random moves until the game is over, answering whatever popup comes up.</summary>
    private static void PlayToTheEnd(RealGameFixture f, string what)
    {
        var bot = new BoardBot(what.GetHashCode());
        for (int frames = 0; frames < 60 * 60 * 20; frames++)
        {
            var top = SceneManager.Top();
            if (top is GameOver) return;
            switch (top)
            {
                case ClaimGiftPopups gift: gift.No(); break;
                case OMC continueOffer: continueOffer.Close(); break;
                case TutorialComplete done: done.Ok(); break;
                case RewardReceive reward: reward.Claim(); break;
                case RequestPermission permission: permission.No(); break;
                case GameplayController when f.Board.State == GameController.GameState.Ready && !f.Board.IsBusy && !SceneManager.ActiveShield():
                    // The tutorial takes only its own moves; a damaged profile may well start it again.
                    if (f.Board.TutorialController is { CanPlay: true }) return;
                    Assert.True(bot.TryPickMove(f.Board, out var block, out int column), $"{what}: nothing to move\n" + BoardInvariants.Draw(f.Board));
                    Move(f.Board, block, column);
                    break;
                case GameplayController:
                    break;
                // Any other popup (a notice, an offer) is closed, as the back key closes it.
                case not null when !SceneManager.ActiveShield():
                    SceneManager.Close(false);
                    break;
            }
            f.Engine.Frames();
        }
        Assert.Fail($"{what}: the game did not end; top is {SceneManager.Top()?.SceneName()}\n" + BoardInvariants.Draw(f.Board));
    }

    private static void Move(GameController board, Block block, int column)
    {
        var data = new PointerEventData { position = new System.Numerics.Vector2(540, 900) };
        board.onBeginDrag(block, data);
        data.position = new System.Numerics.Vector2(540 + (column - block.BoardPosition.x) * Block.GameSizePerUnit, 900);
        board.onDrag(block, data);
        board.onEndDrag(block, data);
    }

    /// <summary>
    /// No routine or handler failed with an exception, and no error was logged but the content loader's own
    /// about content that was damaged on purpose.
    /// </summary>
    private static void AssertNothingBroke(RealGameFixture f, string what, bool contentDamaged)
    {
        foreach (var problem in f.Problems)
        {
            Assert.False(problem.Contains("\n   at ", StringComparison.Ordinal), $"{what}: {problem}");
            if (!problem.StartsWith("[Error]", StringComparison.Ordinal)) continue;
            Assert.True(contentDamaged && problem.StartsWith("[Error] DataService:", StringComparison.Ordinal), $"{what}: {problem}");
        }
    }

    /// <summary>The files of a real run: a returning player's profile, a game played a while and quit, games in the statistics.</summary>
    private static void WriteTemplate(string template)
    {
        using var f = new RealGameFixture(seed: 3);
        f.WriteReturningPlayer();
        f.WriteProfile(p =>
        {
            p.Gold = 340;
            p.Rank = 4;
            p.Exp = 900;
            p.Stickers = [new(3), new(12)];
            p.ListCharacterUnlocked = [1, 3];
            p.UnlockBoosters = [1, 2];
            p.RankRewardUnclaim = [4];
            p.AmountSkillLightning = 2;
            p.LastClaimDailyRewardItemId = 5;
        });
        f.RunToFirstScreen();
        f.Until(() => f.Board.State == GameController.GameState.Ready && !f.Board.IsBusy, "the template game never became playable");
        var bot = new BoardBot(3);
        for (int moves = 0; moves < 3 && bot.TryPickMove(f.Board, out var block, out int column); moves++)
        {
            Move(f.Board, block, column);
            f.Until(() => f.Board.State == GameController.GameState.Ready && !f.Board.IsBusy, "a template move never settled");
        }
        G.SQLiteHelper!.AddGameData(WallClock.Now.AddDays(-1), 420, 6, 1, 2);
        G.SQLiteHelper.AddGameData(WallClock.Now, 180, 3, 0, 1);
        f.Relaunch(dir =>
        {
            Directory.CreateDirectory(template);
            foreach (var name in DataFiles) File.Copy(Path.Combine(dir, name), Path.Combine(template, name), true);
        });
    }

    /// <summary>A copy of the packaged assets with one or two content files damaged.</summary>
    private static string DamagedContent(FileDamage damage, List<string> damaged)
    {
        var source = Path.Combine(ContentFixture.RepositoryRoot, "assets");
        var copy = Path.Combine(Path.GetTempPath(), "pibo-fuzz-assets-" + Guid.NewGuid().ToString("N"));
        // Everything but the fonts, which a headless run does not draw with.
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            if (relative.StartsWith("fonts" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(copy, relative))!);
            File.Copy(file, Path.Combine(copy, relative));
        }
        for (int n = 1 + damage.Next(2); n > 0; n--)
        {
            var name = ContentFiles[damage.Next(ContentFiles.Length)];
            var path = Path.Combine(copy, "Data", name);
            File.WriteAllText(path, damage.Damage(File.ReadAllText(path)));
            damaged.Add("content " + name);
        }
        return copy;
    }
}
