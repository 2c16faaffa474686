/*
 * Covers the leaderboard service from sign-in to the window, with a scripted games client whose
 * answers arrive when DeliverNow is called. SignedIn sets the sign-in outcome, runs Initialize and
 * delivers the answer; scores sent after that end up in cloud/leaderboard.json, which tests may
 * also seed beforehand. Results come back through callbacks, GetScore, the overlay's objects and
 * the log. The client and the service's two callbacks are static, so both are cleared before and
 * after each test.
 */
using System.Text.Json;
using Framework.Service;
using Pibo.Engine;
using Pibo.Sdks.GamesServices;
using Xunit;

namespace Pibo.Game.Tests.Store;

public sealed class LeaderboardServiceTests : IDisposable
{
    /// <summary>
    /// Key of the board inside the file. It has to match the board the service asks for, or the
    /// seeded entries would not appear in the window.
    /// </summary>
    private const string Board = "CgkIpiboDesktopLB1";

    private readonly ServiceFixture _f = new();

    public LeaderboardServiceTests()
    {
        GamesServicesClient.Reset();
        GoogleLeaderboardService.OnLoginCompleted = null;
        GoogleLeaderboardService.OnLoadScoreSuccess = null;
    }

    /// <summary>
    /// The overlay is closed and the client reset before the fixture they run in is disposed.
    /// </summary>
    public void Dispose()
    {
        LeaderboardOverlay.Close();
        GamesServicesClient.Reset();
        GoogleLeaderboardService.OnLoginCompleted = null;
        GoogleLeaderboardService.OnLoadScoreSuccess = null;
        _f.Dispose();
    }

    private static string BoardFile(ServiceFixture f) => Path.Combine(f.DataPath, "cloud", "leaderboard.json");

    /// <summary>
    /// The outcome is set before Initialize because that is where the sign-in starts; afterwards it
    /// would affect only a later Login.
    /// </summary>
    private GoogleLeaderboardService SignedIn(SignInStatus outcome = SignInStatus.Success)
    {
        GamesServicesClient.Instance.Script.SignInResult = outcome;
        var service = new GoogleLeaderboardService();
        _f.Run(service.Initialize());
        GamesServicesClient.Instance.Script.DeliverNow();
        return service;
    }

    /// <summary>
    /// Writes the file in the shape the client reads: an object Board, holding one list of entries
    /// per board id. It must run before the client's first use of the file in the test.
    /// </summary>
    private void WriteBoard(params (string Id, string Name, long Score)[] entries)
    {
        var list = entries.Select(e => new { PlayerId = e.Id, e.Name, e.Score, Date = new DateTime(2026, 1, 1) });
        Directory.CreateDirectory(Path.GetDirectoryName(BoardFile(_f))!);
        File.WriteAllText(BoardFile(_f), JsonSerializer.Serialize(new { Board = new Dictionary<string, object> { [Board] = list } }));
    }

    [Fact]
    public void A_player_who_never_signs_in_reports_nothing_and_each_tap_tries_again_and_opens_nothing()
    {
        var service = SignedIn(SignInStatus.NetworkError);
        Assert.False(service.IsInitialized());
        Assert.Contains("Login failed", _f.Lines);

        // Sent while signed out, so the score is dropped, not queued; the missing file shows it
        // here, and again after the later sign-in.
        service.SendScore(500);
        GamesServicesClient.Instance.Script.DeliverNow();
        Assert.False(File.Exists(BoardFile(_f)));

        // The game-over button's way: a login callback that shows the board, then a silent sign-in.
        int attempts = 0;
        // The callback stays set from one login to the next and runs on failures too. Two failed
        // logins give two attempts, and ShowLeaderboard opens nothing while signed out.
        service.SetLoginCallback(() => { attempts++; service.ShowLeaderboard(); });
        service.Login();
        service.Login();
        GamesServicesClient.Instance.Script.DeliverNow();
        Assert.Equal(2, attempts);
        Assert.False(LeaderboardOverlay.IsShowing);

        // Signing in later does not bring back the score sent while signed out.
        GamesServicesClient.Instance.Script.SignInResult = SignInStatus.Success;
        // The same callback runs once more, now signed in, and that is what opens the overlay
        // asserted below.
        service.Login();
        GamesServicesClient.Instance.Script.DeliverNow();
        Assert.True(service.IsInitialized());
        Assert.False(File.Exists(BoardFile(_f)));
        Assert.True(LeaderboardOverlay.IsShowing);
    }

    [Fact]
    public void Only_a_better_score_replaces_the_players_entry_and_a_load_reads_it_back()
    {
        var service = SignedIn();
        Assert.Contains("Login Success", _f.Lines);
        Assert.True(GamesServicesClient.Instance.Configuration!.EnableSavedGames);
        Assert.True(GamesServicesClient.Instance.IsActivated);
        // 90 must not replace 120, 300 must, and 299 must not replace 300, so the board ends at
        // 300.
        foreach (var score in new[] { 120, 90, 300, 299 }) service.SendScore(score);
        GamesServicesClient.Instance.Script.DeliverNow();

        int? loaded = null;
        service.SetLoadScoreCallback(_ => loaded = -1);
        // Set over the first callback, which would leave -1; the later one has to decide the
        // value.
        service.SetLoadScoreCallback(s => loaded = s);
        service.RetrieveScore();
        GamesServicesClient.Instance.Script.DeliverNow();
        Assert.Equal(300, loaded);
        Assert.Equal(300, service.GetScore());

        GamesServicesClient.Instance.Script.FailNextScoreLoad();
        // Cleared so that a callback from the failed load would show up; a failure is not reported
        // as a score.
        loaded = null;
        service.RetrieveScore();
        GamesServicesClient.Instance.Script.DeliverNow();
        Assert.Null(loaded);

        service.Logout();
        Assert.False(service.IsInitialized());
        // After a logout a retrieval gives no answer, so loaded keeps its null.
        service.RetrieveScore();
        GamesServicesClient.Instance.Script.DeliverNow();
        Assert.Null(loaded);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Leaderboard")]
    [InlineData(SystemLanguage.Japanese, "ランキング")]
    public void The_window_lists_best_first_marks_the_own_row_and_closes(SystemLanguage language, string title)
    {
        _f.UseTexts(language);
        WriteBoard(("ada", "Ada", 900), ("bo", "Bo", 150));
        var service = SignedIn();
        // 400 falls between the seeded 900 and 150, so the own row takes second place. The
        // numbering still counts it, which is why Row3 follows OwnRow.
        service.SendScore(400);
        GamesServicesClient.Instance.Script.DeliverNow();

        service.ShowLeaderboard();
        var window = GameObject.Find(LeaderboardOverlay.ObjectName)!;
        Assert.Equal(title, Find<Text>(window, "Title").text);
        var panel = window.transform.Find("Panel")!;
        // Walks the panel's children in order, so the assertions check the order on screen as well
        // as the names.
        var rows = Enumerable.Range(0, panel.childCount).Select(i => panel.GetChild(i).gameObject).Where(g => g.name.Contains("Row")).ToList();
        Assert.Equal(["Row1", "OwnRow", "Row3"], rows.Select(r => r.name));
        Assert.Equal(["Ada", GamesServicesClient.Instance.LocalUserName, "Bo"], rows.Select(r => Find<Text>(r, "Name").text));

        _f.Engine.TapOn("Close");
        // The tap alone is not enough; a frame has to pass before the window counts as closed.
        _f.Engine.Frames();
        Assert.False(LeaderboardOverlay.IsShowing);
    }

    [Fact]
    public void A_damaged_board_file_is_moved_aside_and_the_board_starts_again()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(BoardFile(_f))!);
        File.WriteAllText(BoardFile(_f), "{ not json");
        var service = SignedIn();
        // Sending a score is what reads the damaged file, moves it aside and begins a new board
        // with 42 on it.
        service.SendScore(42);
        GamesServicesClient.Instance.Script.DeliverNow();
        Assert.Contains(_f.Lines, l => l.StartsWith("Games services: leaderboard.json could not be read", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(BoardFile(_f))!, "leaderboard.json.damaged-*"));
        service.RetrieveScore();
        GamesServicesClient.Instance.Script.DeliverNow();
        Assert.Equal(42, service.GetScore());
    }

    [Fact]
    public void The_log_only_leaderboard_and_the_review_request_write_their_lines()
    {
        var editor = new EditorLeaderboardService();
        _f.Run(editor.Initialize());
        Assert.True(editor.IsInitialized());
        editor.SendScore(7);
        editor.RetrieveScore();
        editor.ShowLeaderboard();
        editor.Logout();
        IOSReviewRequest.RequestReview();
        Assert.False(editor.IsInitialized());
        Assert.Equal(0, editor.GetScore());
        // Compares just the last five lines, as setup may have logged before them. Logout adds no
        // line, and the score sent leaves GetScore at 0.
        Assert.Equal(["Leaderboard Login", "Send score 7", "Receive score", "Show Leaderboard",
            "Native iOS review request wasn't performed due to incompatible platform."], _f.Lines.TakeLast(5));
    }

    /// <summary>
    /// Searches inactive objects too, and throws if no component of that type sits on an object
    /// with the name.
    /// </summary>
    private static T Find<T>(GameObject root, string name) where T : Component =>
        root.GetComponentsInChildren<T>(true).First(c => c.gameObject.name == name);
}
