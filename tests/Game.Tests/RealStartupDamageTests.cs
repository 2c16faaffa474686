/*
 * Starts the real game through RealGameFixture on files that have been spoiled first, and checks
 * what the player then meets. A test writes a returning player, damages the settings, profile,
 * saved game or database, often inside the action handed to Relaunch, and then calls
 * RunToFirstScreen; the damage has to be in place before that call, because the start-up is what
 * reads it. Results are read from the scene stack, the board, the texts on screen and the
 * collected Problems, as well as from the static services in G. The last two tests cover the
 * notice shown when progress was lost or cannot be saved.
 */
using Data;
using Entrances;
using Gameplay;
using Microsoft.Data.Sqlite;
using Pibo.Engine;
using Profile;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

/// <summary>
/// The real start-up on settings, profiles, saved games and databases damaged as players' files get
/// damaged: each time the play screen opens on a board the player can play, and nothing is an error.
/// </summary>
public class RealStartupDamageTests
{
    /// <summary>
    /// Each string is both the test's display name and the key of a case in the switch below, so
    /// the two must stay identical. The switch has no default: a reworded entry would run the
    /// start-up undamaged and still pass the common checks. Two entries are also recognised by
    /// their opening words after the start-up, for their extra assertions.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "an empty purchase date and an empty open date in the settings",
        "a settings file that is not JSON",
        "a profile with a rank far below one, a null sticker and negative gold",
        "a profile file that cannot be read",
        "a saved game with a null block and blocks of no known kind or width",
        "a saved game with no block that can be placed",
        "a statistics database that opens read-only",
        "a statistics database whose table lacks its columns",
    };

    /// <summary>
    /// The common checks after the switch hold for all the damages; the two blocks at the end add
    /// what must survive from a partly readable saved game and profile.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void TheStartUpReachesAPlayableBoardWhateverTheDamage(string damage)
    {
        using var f = new RealGameFixture();
        f.WriteReturningPlayer();
        switch (damage)
        {
            case "an empty purchase date and an empty open date in the settings":
                f.WriteSetting(C.PlayerPrefKeys.Version104OpenDate, "");
                f.WriteSetting(C.PlayerPrefKeys.LastTimeBuyBundle1IAP, "");
                f.WriteSetting(C.PlayerPrefKeys.LastTimeBuySubscriptionIAP, "");
                break;
            case "a settings file that is not JSON":
                // The text breaks off inside the first entry, as a write cut short would leave it,
                // so the parser meets a plausible beginning and then the end of the file.
                f.Relaunch(dir => File.WriteAllText(Path.Combine(dir, GameStart.SettingsFileName), "{\"join_date\": {\"t\": \"s\", \"v\""));
                break;
            case "a profile with a rank far below one, a null sticker and negative gold":
                f.WriteProfile(p =>
                {
                    // The three bad values are repaired separately: the assertion at the end of
                    // the test expects rank 1, gold 0 and the one real sticker.
                    p.Rank = int.MinValue;
                    p.Stickers = [null!, new(3)];
                    p.Gold = -50;
                });
                break;
            case "a profile file that cannot be read":
                f.Relaunch(dir => File.WriteAllText(Path.Combine(dir, C.FilePaths.Profile), "this was a profile once"));
                break;
            case "a saved game with a null block and blocks of no known kind or width":
                // Of the six entries four must be refused: the null, the kind 9, the width 0 and
                // the width 5. The last two, three cells from column 0 in row 1 and two cells from
                // column 4 in row 2, are valid and do not overlap, so a game remains to be
                // resumed.
                f.WriteSavedGame(g => Resumable(g, null, Block(9, 1, 0, 1), Block(1, 0, 2, 1), Block(1, 5, 0, 1), Block(2, 3, 0, 1), Block(3, 2, 4, 2)));
                break;
            case "a saved game with no block that can be placed":
                // Nothing usable is left here: a null, a block of kind 0, and one of four cells
                // starting at column 6, which would reach column 9 and so pass the board's right
                // edge. The board must still come up with at least one row.
                f.WriteSavedGame(g => Resumable(g, null, Block(0, 1, 0, 1), Block(1, 4, 6, 1)));
                break;
            case "a statistics database that opens read-only":
                f.Relaunch(dir => DamageDatabase(dir, readOnly: true));
                break;
            case "a statistics database whose table lacks its columns":
                f.Relaunch(dir => DamageDatabase(dir, readOnly: false));
                break;
        }

        f.RunToFirstScreen();
        // The play screen must be the top scene, so a popup left standing over the board fails the
        // test as well.
        Assert.Equal(C.Scenes.Gameplay, SceneManager.Top()!.SceneName());
        // The scene is on top before its board has settled, so the row count is read only once the
        // board is ready and idle.
        f.Until(() => f.Board.State == GameController.GameState.Ready && !f.Board.IsBusy, "the board never became playable");
        Assert.True(f.Board.getCurrentRowCount() >= 1, "the board is empty");
        // Warnings are allowed, since repairs are reported that way; a line marked as an error is
        // not.
        Assert.DoesNotContain(f.Problems, p => p.StartsWith("[Error]", StringComparison.Ordinal));

        if (damage.StartsWith("a saved game with a null", StringComparison.Ordinal))
        {
            // The game itself came back, without the blocks that could not be placed.
            Assert.Equal(700, f.Board.GetScore());
            // One warning for each refused entry: null, kind 9, width 0 and width 5. A fifth would
            // mean that a valid block was dropped too, which the score alone would not show.
            Assert.Equal(4, f.Problems.Count(p => p.StartsWith("[Warning] Saved game: block ", StringComparison.Ordinal)));
        }
        if (damage.StartsWith("a profile with", StringComparison.Ordinal))
        {
            // The rank is raised from int.MinValue to 1 and the gold from -50 to 0, while the null
            // sticker is dropped without taking sticker 3 with it.
            Assert.Equal((1, 0, "Sticker003"), (G.ProfileService!.Rank, G.ProfileService.Gold, G.ProfileService.GetStickerUnlockString()));
        }
    }

    private static GameData.Block Block(int type, int cells, int x, int y) => new() { Type = type, CellCount = cells, PositionX = x, PositionY = y };

    /// <summary>
    /// Marks the snapshot as a game to resume and gives it a score of 700, which the test later
    /// uses to tell a resumed game from a new one. Null entries stay in the list on purpose; the
    /// null-forgiving mark only quiets the compiler.
    /// </summary>
    private static void Resumable(GameData game, params GameData.Block?[] blocks)
    {
        game.HasSaved = true;
        game.CurrentScore = 700;
        game.BlockCount = 40;
        game.Blocks = blocks.ToList()!;
    }

    /// <summary>
    /// Replaces the statistics database with one that is valid SQLite but unfit for use. Either the
    /// table has the wrong columns, or the table is complete and the file header forbids writing.
    /// </summary>
    private static void DamageDatabase(string dir, bool readOnly)
    {
        var path = Path.Combine(dir, G.DatabaseName);
        // The old file has to go first, or CREATE TABLE would fail on a Score table that already
        // exists. Deleting a file that is not there does nothing.
        File.Delete(path);
        // Without pooling, disposing the connection really closes the file. The block ends before
        // the bytes are read and rewritten below, so SQLite no longer holds the file at that
        // point.
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = readOnly
                ? "CREATE TABLE Score (Id integer PRIMARY KEY AUTOINCREMENT NOT NULL, Day integer, Month integer, Year integer, Value integer)"
                : "CREATE TABLE Score (Id integer PRIMARY KEY, Points integer)";
            command.ExecuteNonQuery();
        }
        if (!readOnly) return;
        var bytes = File.ReadAllBytes(path);
        // Offset 18 of a SQLite header is the write version. A value above 2, with the read
        // version beside it left alone, makes SQLite open the file for reading and refuse writes,
        // whatever the file's permissions are.
        bytes[18] = 3;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The language is the profile's, so a returning player whose profile is lost reads English, as every
    /// later launch without a chosen language does; with the settings lost too, the launch counts as the
    /// first and the desktop's language is taken.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", false, SystemLanguage.English)]
    [InlineData("ja_JP.UTF-8", true, SystemLanguage.Japanese)]
    public void APlayerWhoseProgressCouldNotBeReadIsToldOnceInTheirLanguage(string locale, bool settingsLostToo, SystemLanguage language)
    {
        // The desktop is Japanese in both rows and so is the stored profile; only the loss of the
        // settings file decides which language the notice uses.
        using var f = new RealGameFixture(locale: locale);
        f.WriteReturningPlayer(SystemLanguage.Japanese);
        f.Relaunch(dir =>
        {
            File.WriteAllText(Path.Combine(dir, Path.GetFileName(C.FilePaths.Profile)), "this was a profile once");
            if (settingsLostToo) File.Delete(Path.Combine(dir, GameStart.SettingsFileName));
        });

        f.RunToFirstScreen();
        f.WaitForScene(C.Scenes.Popups.MessageBox);
        f.RealSeconds(1);
        var table = TextHelper.TableFor(G.DataService!, language)!;
        var texts = f.Texts();
        Assert.Contains(table[SaveNotice.TitleKey], texts);
        Assert.Contains(table[SaveNotice.KeptAsideKey], texts);
        // The unreadable profile is renamed rather than overwritten, which is what the notice's
        // kept-aside text tells the player.
        Assert.Contains(f.Problems, p => p.StartsWith("[Warning] LocalPersistentService: moved the unreadable file aside to ", StringComparison.Ordinal));

        f.Tap("OKBt");
        f.Until(() => SceneManager.Top()?.SceneName() == C.Scenes.Gameplay && !SceneManager.ActiveShield(), "the notice did not close");
        // The second launch adds no new damage. Three seconds with the play screen still on top
        // show that the notice does not come back.
        f.Relaunch();
        f.RunToFirstScreen();
        f.RealSeconds(3);
        Assert.Equal(C.Scenes.Gameplay, SceneManager.Top()!.SceneName());
    }

    [Fact]
    public void WithoutAUsableSaveKeyThePlayerIsToldThatNothingOfTheSessionIsSaved()
    {
        // The key is set before the fixture exists so that the whole start-up sees it. It outlives
        // the fixture, hence the finally block, which runs after the fixture is disposed and keeps
        // the bad key from reaching other tests.
        PersistenceFixture.SetKey("too-short-key");
        try
        {
            using var f = new RealGameFixture();
            f.RunToFirstScreen();
            f.WaitForScene(C.Scenes.Popups.MessageBox);
            f.RealSeconds(1);
            Assert.Contains(TextHelper.TableFor(G.DataService!, SystemLanguage.English)![SaveNotice.NotSavedKey], f.Texts());
            // Exactly one such line is expected: the lack of a key is reported once for the
            // session, not again at each attempt to save.
            Assert.Single(f.Problems, p => p.Contains("no usable save-file key, so nothing of this session can be saved", StringComparison.Ordinal));

            f.Tap("OKBt");
            f.Until(() => SceneManager.Top()?.SceneName() == C.Scenes.Gameplay && !SceneManager.ActiveShield(), "the notice did not close");
            // Five more seconds of play give a repeated notice time to appear; the player must not
            // be interrupted a second time.
            f.RealSeconds(5);
            Assert.Equal(C.Scenes.Gameplay, SceneManager.Top()!.SceneName());
        }
        finally
        {
            PersistenceFixture.SetKey(null);
        }
    }
}
