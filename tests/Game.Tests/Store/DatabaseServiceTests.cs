/*
 * Checks feedback saving and code redeeming in DatabaseService, together with the file-backed
 * RealtimeDatabase beneath it. Requests are answered as engine frames pass, so a test makes its
 * calls, runs Answer, and then reads database.json from disk or the two lists filled by the redeem
 * events. Codes are planted by writing the document directly, before the test's first request.
 * Offline spells, failures and cancellations are scripted, and writes made offline are followed
 * through pending.jsonl. The database and the application version are process-wide, so they are
 * reset or restored around each test.
 */
using System.Text.Json.Nodes;
using Framework.Service;
using Pibo.Engine;
using Pibo.Sdks.RealtimeDatabase;
using Xunit;

namespace Pibo.Game.Tests.Store;

public sealed class DatabaseServiceTests : IDisposable
{
    /// <summary>
    /// The feedback text holds escaped quotes, a backslash and a line break, so a record that was
    /// escaped twice or pasted in as plain text would not read back the same.
    /// </summary>
    private const string Record = """{"Email":"ada@example.org","Feedback":"Say \"hi\"\\\nplease","versionApp":"2.1.0"}""";

    private readonly ServiceFixture _f = new();
    private readonly string _oldVersion = Application.version;
    private readonly DatabaseService _service = new();
    private readonly List<string> _won = new();
    private readonly List<string> _failed = new();

    /// <summary>
    /// German texts are loaded because the failure messages are compared word for word.
    /// </summary>
    public DatabaseServiceTests()
    {
        RealtimeDatabase.Reset();
        _f.UseTexts(SystemLanguage.German);
        _service.OnRedeemSuccess += _won.Add;
        _service.OnRedeemFail += _failed.Add;
    }

    public void Dispose()
    {
        RealtimeDatabase.Reset();
        Application.version = _oldVersion;
        _f.Dispose();
    }

    private string DocumentPath => Path.Combine(_f.DataPath, "realtime_db", "database.json");

    /// <summary>
    /// A missing file reads as an empty object, so At answers null instead of throwing when nothing
    /// has been written yet.
    /// </summary>
    private JsonObject Document() => File.Exists(DocumentPath) ? (JsonObject)JsonNode.Parse(File.ReadAllText(DocumentPath))! : new JsonObject();

    /// <summary>
    /// Follows the path one name at a time and yields null as soon as a step is missing or is not
    /// an object. "Redeem/CodeForRedeem/PIBO500" takes three steps.
    /// </summary>
    private JsonNode? At(string path)
    {
        JsonNode? node = Document();
        foreach (var name in path.Split('/')) node = (node as JsonObject)?[name];
        return node;
    }

    private void WriteDocument(string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DocumentPath)!);
        File.WriteAllText(DocumentPath, json);
    }

    /// <summary>
    /// The code is escaped as a JSON string, but valueJson goes in as it is: "500" plants a number,
    /// while "\"removeads\"" plants a string.
    /// </summary>
    private void StoreCode(string code, string valueJson) =>
        WriteDocument("{\"Redeem\": {\"CodeForRedeem\": {" + JsonValue.Create(code)!.ToJsonString() + ": " + valueJson + "}}}");

    private void Answer() => _f.Engine.Frames(4);

    /// <summary>
    /// Year, month and day as the feedback folder spells them. Being a literal, it holds only while
    /// the date used for filing is 26 December 2026.
    /// </summary>
    private static string Today => "20261226";

    [Fact]
    public void Feedback_lands_under_the_version_and_date_and_a_taken_title_gets_a_number()
    {
        Application.version = "2.1.0";
        // All three writes are made before a frame runs, so numbering must also cope with titles
        // whose writes are still under way.
        foreach (var _ in Enumerable.Range(0, 3)) _service.SaveFeedbackData("User0000042", Record);
        Answer();

        // The dots of version 2.1.0 become dashes in the folder name, giving v2-1-0.
        var day = (JsonObject)At("Feedback/v2-1-0/" + Today)!;
        Assert.Equal(["User0000042", "User0000042-2", "User0000042-3"], day.Select(p => p.Key));
        Assert.Equal("Say \"hi\"\\\nplease", (string?)day["User0000042-2"]!["Feedback"]);
        Assert.Contains("Feedback saved as User0000042-3", _f.Lines);
        Assert.DoesNotContain(_f.Lines, l => l.Contains("ada@example.org"));
    }

    [Fact]
    public void Feedback_sent_offline_waits_and_lands_once_online()
    {
        Application.SimulateOffline = true;
        // The two calls file differently: SaveFeedbackData goes under version and date, SaveData
        // directly under Feedback.
        _service.SaveFeedbackData("User0000001", Record);
        _service.SaveData("User0000002", Record);
        Answer();
        Assert.Null(At("Feedback"));

        Application.SimulateOffline = false;
        Answer();
        Assert.NotNull(At("Feedback/v" + Application.version.Replace('.', '-') + "/" + Today + "/User0000001"));
        Assert.NotNull(At("Feedback/User0000002"));
    }

    [Fact]
    public void Each_spell_offline_is_sent_when_the_network_is_back()
    {
        var database = RealtimeDatabase.GetInstance("https://db.example/");
        var pending = Path.Combine(_f.DataPath, "realtime_db", "pending.jsonl");
        // Three spells on one database instance show that sending works again after the queue has
        // been emptied, not just the first time. Each spell writes its own number, so a value left
        // by the previous spell would be noticed.
        for (int spell = 1; spell <= 3; spell++)
        {
            // Online frames first, which find nothing waiting.
            Answer();
            Application.SimulateOffline = true;
            DbTask? write = null;
            database.RootReference.Child("Notes/n").SetRawJsonValueAsync(spell.ToString()).ContinueWithOnMainThread(t => write = t);
            Answer();
            Assert.True(File.Exists(pending));
            // The write's continuation must stay silent while offline and run only after the write
            // has landed.
            Assert.Null(write);
            Application.SimulateOffline = false;
            Answer();
            Assert.Equal(spell, At("Notes/n")!.GetValue<int>());
            Assert.False(File.Exists(pending));
            Assert.True(write?.IsCompletedSuccessfully);
        }
    }

    [Fact]
    public void An_offline_write_is_kept_in_the_pending_file_across_a_restart_until_online()
    {
        var database = RealtimeDatabase.GetInstance("https://db.example/");
        Application.SimulateOffline = true;
        database.RootReference.Child("Notes/a").SetRawJsonValueAsync("{\"n\": 1}");
        database.RootReference.Child("Notes/b").SetRawJsonValueAsync("\"two\"");
        // The removal is queued behind the write to the same place, so the order of the pending
        // lines matters: sent in order they leave only b, while a removal sent first would leave a
        // behind.
        database.RootReference.Child("Notes/a").RemoveValueAsync();
        DbTask<DataSnapshot>? read = null;
        database.RootReference.Child("Notes").GetValueAsync().ContinueWithOnMainThread(t => read = t);
        Answer();
        // Reads are not queued: offline they fail at once with a message, and the pending file
        // holds just the three writes.
        Assert.True(read!.IsFaulted);
        Assert.Equal(RealtimeDatabase.OfflineMessage, read.Exception!.Message);
        Assert.Equal(3, File.ReadAllLines(Path.Combine(_f.DataPath, "realtime_db", "pending.jsonl")).Length);

        // Resetting drops the instance as a restart would. Asking for the instance again, with no
        // new request, must be enough to send what the file kept.
        RealtimeDatabase.Reset();
        Application.SimulateOffline = false;
        RealtimeDatabase.GetInstance("https://db.example/");
        Answer();
        Assert.Equal("""{"b":"two"}""", At("Notes")!.ToJsonString());
        Assert.False(File.Exists(Path.Combine(_f.DataPath, "realtime_db", "pending.jsonl")));
    }

    [Fact]
    public void A_code_pays_out_once_its_removal_is_committed_and_the_last_success_is_recorded()
    {
        StoreCode("PIBO500", "500");
        _service.Redeem("PIBO500");
        // Nothing may be paid within the call itself; the payout waits for the committed removal.
        Assert.Empty(_won);
        Answer();
        Assert.Equal(["500"], _won);
        Assert.Null(At("Redeem/CodeForRedeem/PIBO500"));
        // The planted number 500 is paid out and recorded as the text "500".
        Assert.Equal("""{"PIBO500":"500"}""", At("Redeem/CodeRedeemSuccess")!.ToJsonString());

        _service.Redeem("PIBO500");
        Answer();
        Assert.Equal(["Dieser Code ist ungültig."], _failed);
        Assert.Single(_won);
    }

    [Fact]
    public void Two_lookups_of_one_code_in_flight_pay_out_once()
    {
        StoreCode("TWICE", "\"removeads\"");
        _service.Redeem("TWICE");
        // Both lookups start while the code still exists, so finding it cannot be what decides the
        // payout. One removal succeeds, and the other attempt must be told that the code is
        // invalid.
        _service.Redeem("TWICE");
        Answer();
        Assert.Equal(["removeads"], _won);
        Assert.Equal(["Dieser Code ist ungültig."], _failed);
    }

    [Theory]
    [InlineData("a/b")]
    [InlineData("a.b")]
    [InlineData("x#1")]
    [InlineData("$x")]
    [InlineData("[x]")]
    [InlineData("tab\there")]
    [InlineData("")]
    public void A_code_that_is_no_child_name_is_invalid_without_any_read(string code)
    {
        // If "a/b" were followed as a path it would reach the value 100, so the planted object
        // would expose a missing name check.
        StoreCode("a", "{\"b\": 100}");
        var before = Document().ToJsonString();
        var database = RealtimeDatabase.GetInstance(global::Framework.DeploymentSettings.Get(DatabaseService.UrlSetting)!);
        // Works as a tripwire: the first request to reach the database would use up this failure.
        // The url setting is the service's own, so both share the instance.
        database.Script.FailNext("no request may reach the database");
        _service.Redeem(code);
        // Checked before Answer, as the refusal has to come within the call.
        Assert.Equal(["Dieser Code ist ungültig."], _failed);
        Answer();
        Assert.Empty(_won);
        Assert.Equal(before, Document().ToJsonString());
        // The scripted failure is still waiting: no request used it.
        var next = database.RootReference.Child("x").GetValueAsync();
        Answer();
        Assert.True(next.IsFaulted);
    }

    [Fact]
    public void A_code_with_a_quotation_mark_is_recorded_as_escaped_json()
    {
        // The code is say"cheese\ with a quote inside and a backslash at the end; either would
        // break JSON joined together by hand.
        StoreCode("say\"cheese\\", "250");
        _service.Redeem("say\"cheese\\");
        Answer();
        Assert.Equal(["250"], _won);
        var recorded = (JsonObject)At("Redeem/CodeRedeemSuccess")!;
        Assert.Equal("250", (string?)recorded["say\"cheese\\"]);
    }

    [Fact]
    public void A_failed_commit_asks_to_try_again_and_keeps_the_code_and_a_cancel_answers_nothing()
    {
        StoreCode("KEEP", "100");
        var database = RealtimeDatabase.GetInstance(global::Framework.DeploymentSettings.Get(DatabaseService.UrlSetting)!);
        database.Script.FailNext();
        _service.Redeem("KEEP");
        Answer();
        // A failed commit gives the "try again" text, not the "invalid code" one, because the code
        // is still in the document and can be used later.
        Assert.Equal(["Etwas ist schiefgelaufen. Versuch es noch mal."], _failed);
        Assert.Equal(100, (long)At("Redeem/CodeForRedeem/KEEP")!);

        database.Script.CancelNext();
        _service.Redeem("KEEP");
        Answer();
        // Still the one failure from before: a cancelled request raises neither event.
        Assert.Single(_failed);
        Assert.Empty(_won);

        // The third attempt pays, which proves that neither the failure nor the cancellation used
        // the code up.
        _service.Redeem("KEEP");
        Answer();
        Assert.Equal(["100"], _won);
    }

    [Fact]
    public void A_damaged_document_is_moved_aside_and_the_database_starts_empty()
    {
        // JSON cut off in the middle. The redeem must then see an empty database and answer
        // "invalid", while the unreadable file is kept under another name.
        WriteDocument("{ \"Redeem\": ");
        _service.Redeem("ANY");
        Answer();
        Assert.Equal(["Dieser Code ist ungültig."], _failed);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(DocumentPath)!, "database.json.damaged-*"));
        Assert.Contains(_f.Lines, l => l.StartsWith("Realtime database: database.json could not be read", StringComparison.Ordinal));
    }
}
