/*
 * Holds the hand-written readers and writers of the store, leaderboard, saved game, analytics and
 * receipt formats to what System.Text.Json produces for the same data. The round-trip tests make
 * text with the serializer, load it through the game's code, compare the values and then compare
 * the text written back. Other tests feed damaged input and expect an empty ledger, a null game or
 * an exception. Tests that touch files or receipts first create a HeadlessEngine, and those that
 * plant a file create its folder before calling Load.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Pibo.Sdks;
using Pibo.Sdks.Analytics;
using Pibo.Sdks.GamesServices;
using Pibo.Sdks.Purchasing;
using Xunit;

namespace Game.Tests.Store;

// The stand-ins' files used to go through System.Text.Json's serializer; it stays here as the measure of the
// old form: files it wrote read the same and are written back byte for byte.
public class StandInFileFormatTests
{
    /// <summary>
    /// These options are part of the expected format: indentation and the default encoder, which
    /// escapes characters such as &lt; and é, both show in the compared text.
    /// </summary>
    private static readonly JsonSerializerOptions OldOptions = new() { WriteIndented = true, PropertyNameCaseInsensitive = true };

    private static StoreLedger.Purchase Purchase(string id, DateTime date, DateTime? expiry, string receipt) =>
        new() { ProductId = id, TransactionId = "t-" + id, PurchaseDate = date, ExpiryDate = expiry, Receipt = receipt };

    /// <summary>
    /// The dates cover the forms the serializer writes: UTC ends in Z, Local carries an offset, and
    /// an unspecified kind has neither. Fractions lose their trailing zeros, so 120 ms plus 5 ticks
    /// is written as .1200005 and 600 ms as .6.
    /// </summary>
    public static TheoryData<string> Ledgers => new()
    {
        JsonSerializer.Serialize(new StoreLedger(), OldOptions),
        JsonSerializer.Serialize(new StoreLedger
        {
            Owned = [Purchase("gold", new DateTime(2026, 12, 27, 13, 4, 5, DateTimeKind.Utc), null, "{\"Store\":\"desk\",\"Payload\":\"<é>\"}")],
            Subscriptions =
            [
                Purchase("vip", new DateTime(2026, 1, 2, 3, 4, 5, 120, DateTimeKind.Utc).AddTicks(5), new DateTime(2026, 2, 2, 3, 4, 5, DateTimeKind.Utc), ""),
                Purchase("vip", new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Local), new DateTime(2026, 4, 1, 0, 0, 0, 600), "r"),
            ],
            Unconfirmed = [Purchase("日本 \"x\" \\ \n", default, null, "\u2028+&'")],
        }, OldOptions),
    };

    [Theory]
    [MemberData(nameof(Ledgers))]
    public void A_ledger_written_by_the_old_code_reads_the_same_and_is_written_back_byte_for_byte(string old)
    {
        using var engine = new HeadlessEngine();
        Directory.CreateDirectory(Path.GetDirectoryName(StoreLedger.PathOf)!);
        File.WriteAllText(StoreLedger.PathOf, old);
        var ledger = StoreLedger.Load();
        var expected = JsonSerializer.Deserialize<StoreLedger>(old, OldOptions)!;
        // Both ledgers go through the same serializer, so a difference in any property it writes
        // shows up as a difference in text.
        Assert.Equal(JsonSerializer.Serialize(expected, OldOptions), JsonSerializer.Serialize(ledger, OldOptions));
        Assert.Equal(expected.Subscriptions.Select(p => p.PurchaseDate.Kind), ledger.Subscriptions.Select(p => p.PurchaseDate.Kind));
        ledger.Save();
        Assert.Equal(old, File.ReadAllText(StoreLedger.PathOf));
    }

    [Fact]
    public void Leaderboards_written_by_the_old_code_read_the_same_and_are_written_back_byte_for_byte()
    {
        var boards = new LeaderboardStore.Boards();
        // long.MaxValue is beyond the whole numbers a double holds exactly, so a reader that went
        // through double would change the score. The board's name needs escaping as a key, not
        // just as a value.
        boards.Board["weekly <é>"] =
        [
            new LeaderboardEntry { PlayerId = "p1", Name = "Ünïcode \"cat\"", Score = long.MaxValue, Date = new DateTime(2026, 12, 27, 1, 2, 3, DateTimeKind.Utc) },
            new LeaderboardEntry { PlayerId = "p2", Name = "", Score = -5, Date = new DateTime(2026, 12, 27, 1, 2, 3, 450) },
        ];
        boards.Board["empty"] = [];
        var old = JsonSerializer.Serialize(boards, OldOptions);
        var read = LeaderboardStore.Boards.Read((JsonMap)JsonText.Parse(old));
        // Reading and writing are checked apart: here the serializer writes what Read returned,
        // and the next line tests the game's own writer on the same boards.
        Assert.Equal(old, JsonSerializer.Serialize(read, OldOptions));
        Assert.Equal(old, JsonText.Write(read.ToJson(), indented: true));
    }

    /// <summary>
    /// The rows cover wrong kinds inside valid JSON, a root that is not an object, and text that
    /// breaks off. A null root counts as damage, whereas a null list inside the ledger does not.
    /// </summary>
    [Theory]
    [InlineData("{\"Owned\": [{\"ProductId\": 5}]}")]                        // a number where a text belongs
    [InlineData("{\"Owned\": [{\"PurchaseDate\": \"yesterday\"}]}")]
    [InlineData("{\"Owned\": {\"ProductId\": \"x\"}}")]                      // an object where a list belongs
    [InlineData("{\"Owned\": [1]}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{\"Owned\": [")]
    public void A_damaged_ledger_is_moved_aside_with_a_log_line_and_the_store_starts_empty(string text)
    {
        using var engine = new HeadlessEngine();
        Directory.CreateDirectory(Path.GetDirectoryName(StoreLedger.PathOf)!);
        File.WriteAllText(StoreLedger.PathOf, text);
        // Load must not throw on such text. It gives back an empty ledger, and the file must be
        // gone from its usual path.
        var ledger = StoreLedger.Load();
        Assert.Empty(ledger.Owned);
        Assert.False(File.Exists(StoreLedger.PathOf));
        Assert.True(engine.LogLines.Contains("Store: ledger.json could not be read"));
    }

    [Fact]
    public void Names_in_any_case_nulls_and_unknown_members_read_as_the_old_serializer_read_them()
    {
        using var engine = new HeadlessEngine();
        const string text = "{\"owned\": [null, {\"productid\": \"a\", \"EXPIRYDATE\": null, \"Receipt\": null, \"extra\": [1]}], \"Subscriptions\": null}";
        Directory.CreateDirectory(Path.GetDirectoryName(StoreLedger.PathOf)!);
        File.WriteAllText(StoreLedger.PathOf, text);
        var ledger = StoreLedger.Load();
        var old = JsonSerializer.Deserialize<StoreLedger>(text, OldOptions)!;
        // The expectation departs from the serializer in two places: it would keep the null entry
        // in Owned and leave Subscriptions null, while Load must drop the entry and give an empty
        // list. The null Receipt is not adjusted, so it must come out as the serializer leaves it.
        old.Owned = old.Owned.FindAll(p => p is not null);
        old.Subscriptions ??= [];
        Assert.Equal(JsonSerializer.Serialize(old, OldOptions), JsonSerializer.Serialize(ledger, OldOptions));
    }

    [Fact]
    public void The_packaged_catalogue_reads_as_the_old_serializer_read_it()
    {
        var path = Path.Combine(FindAssets(), "store_catalogue.json");
        var old = JsonSerializer.Deserialize<StoreCatalogue>(File.ReadAllText(path), OldOptions)!;
        var read = StoreCatalogue.Load(path);
        // Two empty catalogues would also compare as equal, so this makes sure there was something
        // to compare.
        Assert.NotEmpty(read.Products);
        Assert.Equal(JsonSerializer.Serialize(old, OldOptions), JsonSerializer.Serialize(read, OldOptions));
    }

    /// <summary>
    /// The rows vary both the container (empty array, typed dictionaries, list of dictionaries) and
    /// the number types, whose texts differ: the decimal 2.50m, for one, keeps its last zero.
    /// </summary>
    public static TheoryData<object> EventParameters => new()
    {
        Array.Empty<object>(),
        new Dictionary<string, string> { ["level"] = "3", ["name"] = "é <b> \"q\" 日本 \U0001F600" },
        new Dictionary<string, object> { ["i"] = 5, ["l"] = long.MinValue, ["d"] = 0.1, ["f"] = 1.5f, ["b"] = true, ["n"] = null!, ["m"] = 2.50m },
        new List<Dictionary<string, object>> { new() { ["name"] = "score", ["long"] = 12L }, new() { ["name"] = "ratio", ["double"] = 1e-7 } },
    };

    [Theory]
    [MemberData(nameof(EventParameters))]
    public void An_analytics_line_is_what_the_old_code_wrote(object parameters)
    {
        using var engine = new HeadlessEngine();
        var file = new EventLogFile("test.jsonl");
        file.Append("event <1>", parameters, [new("value_to_sum", 2.25f), new("currency", "€")]);
        var line = File.ReadAllText(file.FilePath);
        // The time of writing cannot be known beforehand, so it is taken from the line itself. The
        // test thus requires a text under "time" but does not check its value.
        var time = System.Text.Json.Nodes.JsonNode.Parse(line)!["time"]!.GetValue<string>();
        // The entries are added in the order the line must have them, with the extra values after
        // the parameters.
        var old = new Dictionary<string, object>
        {
            ["time"] = time, ["event"] = "event <1>", ["parameters"] = parameters, ["value_to_sum"] = 2.25f, ["currency"] = "€",
        };
        // This encoder leaves <, é and € as they are, unlike OldOptions, and the line is not
        // indented. It must end in a plain \n on every platform.
        Assert.Equal(JsonSerializer.Serialize(old, new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n", line);
    }

    // A saved game's file as the old code's serializer wrote it.
    private sealed class OldSavedGame
    {
        /// <summary>
        /// The serializer writes properties in the order they are declared, so moving or renaming
        /// one here changes the text that Save is measured against.
        /// </summary>
        [System.Text.Json.Serialization.JsonPropertyName("name")] public string Name { get; set; } = "";
        [System.Text.Json.Serialization.JsonPropertyName("description")] public string Description { get; set; } = "";
        /// <summary>
        /// Byte arrays are written as base64 text; a missing image is null, while empty Data is an
        /// empty text.
        /// </summary>
        [System.Text.Json.Serialization.JsonPropertyName("coverImage")] public byte[]? CoverImage { get; set; }
        [System.Text.Json.Serialization.JsonPropertyName("playedTimeMs")] public long PlayedTimeMs { get; set; }
        [System.Text.Json.Serialization.JsonPropertyName("lastModifiedUtc")] public DateTime LastModifiedUtc { get; set; }
        [System.Text.Json.Serialization.JsonPropertyName("device")] public string Device { get; set; } = "";
        [System.Text.Json.Serialization.JsonPropertyName("data")] public byte[] Data { get; set; } = [];
    }

    public static TheoryData<string> SavedGames => new()
    {
        JsonSerializer.Serialize(new OldSavedGame { Name = "slot1" }, OldOptions),
        JsonSerializer.Serialize(new OldSavedGame
        {
            Name = "slot.2", Description = "Level 12 <é> \"best\"", CoverImage = [0, 1, 2, 250, 255], PlayedTimeMs = long.MaxValue,
            LastModifiedUtc = new DateTime(2026, 12, 27, 13, 4, 5, 987, DateTimeKind.Utc), Device = "desk 日本",
            Data = System.Text.Encoding.UTF8.GetBytes("{\"level\":12}"),
        }, OldOptions),
    };

    [Theory]
    [MemberData(nameof(SavedGames))]
    public void A_saved_game_written_by_the_old_code_reads_the_same_and_is_written_back_byte_for_byte(string old)
    {
        using var engine = new HeadlessEngine();
        // The file's path depends on the game's name, so the name is read from the text first. The
        // default options suffice because the attributes give the exact names.
        var name = JsonSerializer.Deserialize<OldSavedGame>(old)!.Name;
        Directory.CreateDirectory(SavedGameStore.Folder);
        File.WriteAllText(SavedGameStore.PathOf(name), old);
        var game = SavedGameStore.Load(name)!;
        var expected = JsonSerializer.Deserialize<OldSavedGame>(old)!;
        // Kind is listed separately because DateTime equality compares only the ticks. The byte
        // arrays stay out of the tuple, which would compare them by reference.
        Assert.Equal((expected.Description, expected.PlayedTimeMs, expected.LastModifiedUtc, expected.LastModifiedUtc.Kind, expected.Device),
            (game.Description, game.PlayedTimeMs, game.LastModifiedUtc, game.LastModifiedUtc.Kind, game.Device));
        Assert.Equal(expected.CoverImage, game.CoverImage);
        Assert.Equal(expected.Data, game.Data);
        SavedGameStore.Save(game);
        // Equal text also means that Save kept the loaded LastModifiedUtc instead of stamping a
        // new time.
        Assert.Equal(old, File.ReadAllText(SavedGameStore.PathOf(name)));
    }

    [Theory]
    [InlineData("{\"data\": \"not base64!\"}")]
    [InlineData("{\"playedTimeMs\": \"12\"}")]
    [InlineData("{\"lastModifiedUtc\": 5}")]
    [InlineData("[]")]
    [InlineData("{\"name\": \"a\"")]
    public void A_damaged_saved_game_is_moved_aside_with_a_log_line(string text)
    {
        using var engine = new HeadlessEngine();
        Directory.CreateDirectory(SavedGameStore.Folder);
        File.WriteAllText(SavedGameStore.PathOf("slot"), text);
        // A damaged game loads as null, unlike the ledger, which is replaced by an empty one.
        Assert.Null(SavedGameStore.Load("slot"));
        Assert.False(File.Exists(SavedGameStore.PathOf("slot")));
        Assert.True(engine.LogLines.Contains("saved game slot.savedgame could not be read"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("payload \"x\" <é>", true)]
    public void A_receipt_is_the_text_the_old_code_made_and_its_subscription_reads_back(string? developerPayload, bool subscription)
    {
        using var engine = new HeadlessEngine();
        using var key = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        var purchased = new DateTime(2026, 12, 27, 13, 4, 5, DateTimeKind.Utc);
        DateTime? expires = subscription ? purchased.AddDays(7) : null;
        var receipt = StoreReceipt.Create(key, "DSK.1", "vip", developerPayload, purchased, expires);

        var outer = System.Text.Json.Nodes.JsonNode.Parse(receipt)!;
        // The receipt nests JSON as text inside JSON: Payload is a text holding an object, its
        // json is again such a text, and so is the developerPayload within that. Each level must
        // be parsed and escaped on its own.
        var payload = System.Text.Json.Nodes.JsonNode.Parse((string)outer["Payload"]!)!;
        var json = (string)payload["json"]!;
        // JsonObject keeps the order of insertion, so this fixes the order of members as well as
        // their values. A null developer payload must be written as an empty text.
        var record = new System.Text.Json.Nodes.JsonObject
        {
            ["orderId"] = "DSK.1", ["packageName"] = Application.identifier, ["productId"] = "vip",
            ["purchaseTime"] = StoreReceipt.Milliseconds(purchased), ["purchaseState"] = 0,
            ["developerPayload"] = new System.Text.Json.Nodes.JsonObject
            {
                ["developerPayload"] = developerPayload ?? "", ["is_free_trial"] = false, ["has_introductory_price_trial"] = false, ["is_updated"] = false,
            }.ToJsonString(),
            ["purchaseToken"] = "token-DSK.1",
        };
        // Added last and only when there is an end date, so the receipt must leave the member out
        // otherwise, not write it as null.
        if (expires is { } end) record["expiryTime"] = StoreReceipt.Milliseconds(end);
        Assert.Equal(record.ToJsonString(), json);
        // The signature is taken from the receipt, since signing again could give another one;
        // what is compared is its place and escaping.
        var signature = (string)payload["signature"]!;
        Assert.Equal(new System.Text.Json.Nodes.JsonObject { ["json"] = json, ["signature"] = signature }.ToJsonString(), (string)outer["Payload"]!);
        Assert.Equal(new System.Text.Json.Nodes.JsonObject { ["Store"] = StoreReceipt.StoreName, ["TransactionID"] = "DSK.1", ["Payload"] = (string)outer["Payload"]! }.ToJsonString(), receipt);

        var product = new Product(new ProductDefinition("vip", "vip", ProductType.Subscription), new ProductMetadata("", "", "", "", 0m), true) { receipt = receipt };
        var info = new SubscriptionManager(product, null).getSubscriptionInfo();
        Assert.Equal("vip", info.getProductId());
        Assert.Equal(purchased.ToLocalTime(), info.getPurchaseDate());
        // Without an expiry the subscription must report DateTime.MaxValue. With one, it is the
        // purchase plus 7 days, 2027-01-03 13:04:05 UTC, in local time.
        Assert.Equal(expires?.ToLocalTime() ?? DateTime.MaxValue, info.getExpireDate());
        Assert.Equal(Result.False, info.isFreeTrial());
    }

    /// <summary>
    /// The rows fail at different depths: the receipt itself, a payload that is a list, a purchase
    /// time that is a text, and another store's name with no payload.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"Store\": \"GooglePlay\", \"Payload\": \"[1]\"}")]
    [InlineData("{\"Store\": \"GooglePlay\", \"Payload\": \"{\\\"json\\\": \\\"{\\\\\\\"purchaseTime\\\\\\\": \\\\\\\"soon\\\\\\\"}\\\"}\"}")]
    [InlineData("{\"Store\": \"Other\"}")]
    public void A_receipt_without_a_subscription_raises_the_store_error(string receipt)
    {
        var product = new Product(new ProductDefinition("vip", "vip", ProductType.Subscription), new ProductMetadata("", "", "", "", 0m), true) { receipt = receipt };
        // Assert.Throws wants exactly this type, so a parser's own exception leaking out would
        // fail the test. Construction is inside the lambda, so either step may throw.
        Assert.Throws<InvalidDataException>(() => new SubscriptionManager(product, null).getSubscriptionInfo());
    }

    private static string FindAssets()
    {
        // Climbs from the test binaries' folder to the first ancestor that has
        // assets/store_catalogue.json. Parent is null above the root, which ends the loop and
        // leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "assets", "store_catalogue.json"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("assets");
    }
}
