/*
 * Compares the game's own JSON reading and writing with a plain Newtonsoft serializer, over the
 * same records and the same texts. Values built by Sample are written by both sides and compared
 * as strings. Texts are read by both sides, and Outcome turns each result, or the type of
 * JsonException, into a string so that the two can be compared. Stock is the reference throughout,
 * so its settings decide what counts as right. The remaining tests look at how a result is
 * reached: whether PlainRecordJson takes a type on itself, and which contracts
 * PlainContractResolver builds.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.Serialization;
using Data;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using Pibo.Engine;
using Profile;
using Xunit;
using ZUserData;

namespace Pibo.Game.Tests.Framework;

/// <summary>
/// The records' own contracts must give the stored text the serializer's default contracts give, byte for
/// byte, both ways: files written before keep reading the same, and files written now read the same anywhere.
/// </summary>
public class RecordContractTests
{
    // What the records were written and read with before they had contracts of their own.
    private static readonly JsonSerializer Stock = JsonSerializer.Create(new JsonSerializerSettings { CheckAdditionalContent = true });

    /// <summary>
    /// Used for the expected text and for rewriting records that were read, so both sides of a
    /// comparison get their number format and layout from the same place.
    /// </summary>
    private static string Write(JsonSerializer serializer, object? value, Formatting formatting)
    {
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        // The JSON writer is disposed before the text is taken, because disposing it completes and
        // flushes the output; left open until the method's end, it could still hold part of the
        // text.
        using (var writer = new JsonTextWriter(text) { Formatting = formatting }) serializer.Serialize(writer, value);
        return text.ToString();
    }

    // The record read back, written again by the stock serializer; or the kind of error reading gave.
    private static string Outcome(Func<string, object?> read, string json)
    {
        // Rewriting the record with Stock compares two records without needing equality on them.
        // The limit is that a member Stock does not write is not compared. Just JsonException
        // becomes text, by type name without its message; an exception of another type passes
        // through and fails the test.
        try { return Write(Stock, read(json), Formatting.None); }
        catch (JsonException e) { return "error " + e.GetType().Name; }
    }

    /// <summary>
    /// Stock has CheckAdditionalContent on, so text after the first value, as in {"Gold":5}{}, is
    /// an error here and the other side has to refuse it too.
    /// </summary>
    private static object? ReadStock(Type type, string json)
    {
        using var reader = new JsonTextReader(new StringReader(json));
        return Stock.Deserialize(reader, type);
    }

    /// <summary>
    /// The type is known only at run time, so the generic JsonService.ToObject is closed over it by
    /// reflection. The lookup is by name alone and would be ambiguous if a second public overload
    /// were added.
    /// </summary>
    private static object? ReadOurs(Type type, string json)
    {
        try { return typeof(JsonService).GetMethod(nameof(JsonService.ToObject))!.MakeGenericMethod(type).Invoke(null, [json]); }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            // Invoke wraps whatever the method throws. Throwing the inner exception lets Outcome
            // see the JsonException itself, with its stack trace kept. The throw below is not
            // reached, but without it the compiler sees a path that returns nothing.
            ExceptionDispatchInfo.Throw(inner);
            throw;
        }
    }

    /// <summary>
    /// The kind of a DateTime shows in the stored text: a UTC time ends in Z, a local one carries
    /// its offset. The 250 milliseconds add a fraction, written as .25.
    /// </summary>
    private static readonly DateTime Utc = new(2025, 3, 9, 14, 30, 5, 250, DateTimeKind.Utc);
    private static readonly DateTime Local = new(2024, 12, 31, 23, 59, 59, DateTimeKind.Local);

    /// <summary>
    /// Makes a fresh value for each call, under the names the InlineData rows use; an unknown name
    /// throws. The values are chosen where two writers could differ: floats such as 0.1f and 1e-7f,
    /// DateTime.MaxValue, quotes and letters outside ASCII, a null list, and objects left at their
    /// defaults.
    /// </summary>
    private static object Sample(string kind) => kind switch
    {
        "game" => new GameData
        {
            HasSaved = true, UseOMCCount = 2, CurrentScore = 1234, Level = 7, GameDuration = 61.25f, CharacterState = 3,
            Blocks = [new() { Type = 2, CellCount = 3, PositionX = 4, PositionY = 1, IsIceBlock = true, BomCountdown = 5 }, new()],
            lineClear = 9, comboTimes = 1,
        },
        "game, no blocks" => new GameData { Blocks = null, GameDuration = 1e-7f },
        "profile" => new ProfileData
        {
            Gold = 500, Silver = -3, Exp = 123.456f, Rank = 4, HasPassTutorial = true, Stickers = [new(3), new(17)],
            ListCharacterUnlocked = [1, 2], RankRewardUnclaim = [3], UnlockBoosters = [1, 3], Language = SystemLanguage.Japanese,
            LastTimeResetDailyReward = Utc, LastTimeClaimDailyReward = Local, LastTimeSpinLuckyDraw = DateTime.MaxValue,
            GrantedPurchases = ["remove_ads", "naïve \"quoted\" <text> ✓"],
        },
        "profile, defaults" => new ProfileData(),
        "cloud" => new CloudData
        {
            DeviceId = "dev-1", TimeStamp = 638_000_000_000_000_000, Gold = 9, Exp = 0.1f, Stickers = [5], Characters = [1, 4],
            PrefLastTimeBuySubscriptionIAP = "2025-01-02", PrefHasSubscriptionIAP = 1,
        },
        "odd shapes" => new OddShapes { Named = 3, Counts = new() { ["a"] = 1 }, Point = new() { X = 2 }, Kind = Kinds.B | Kinds.C, Maybe = 4 },
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The comparison is on exact characters, so member order, number format and white space all
    /// count. The second argument of ToJson picks the indented layout, and both layouts are
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("game")]
    [InlineData("game, no blocks")]
    [InlineData("profile")]
    [InlineData("profile, defaults")]
    [InlineData("cloud")]
    [InlineData("odd shapes")]
    public void A_record_is_written_as_the_default_contracts_write_it(string kind)
    {
        var value = Sample(kind);
        Assert.Equal(Write(Stock, value, Formatting.None), JsonService.ToJson(value, false));
        Assert.Equal(Write(Stock, value, Formatting.Indented), JsonService.ToJson(value, true));
    }

    [Theory]
    [InlineData("game")]
    [InlineData("game, no blocks")]
    [InlineData("profile")]
    [InlineData("profile, defaults")]
    [InlineData("cloud")]
    [InlineData("odd shapes")]
    public void A_file_written_before_reads_back_the_same(string kind)
    {
        var value = Sample(kind);
        // The stored text is indented, so its line breaks and spaces are part of what both readers
        // have to get through.
        var stored = Write(Stock, value, Formatting.Indented);
        Assert.Equal(Outcome(json => ReadStock(value.GetType(), json), stored), Outcome(json => ReadOurs(value.GetType(), json), stored));
    }

    /// <summary>
    /// No row states its expected result: whatever Stock makes of the text is the right answer, be
    /// it a record or an error. For OddShapes, "Kind":"B, C" reads as 2 | 4 and is written again as
    /// 6, so both sides must arrive at 6. Several numbers sit just past a limit: 2147483648 is one
    /// above the largest int and 9223372036854775808 one above the largest long. To cover a new odd
    /// input, add a row.
    /// </summary>
    [Theory]
    [InlineData(typeof(ProfileData), """{"Gold":5}""")]
    [InlineData(typeof(ProfileData), """{"Stickers":null,"ListCharacterUnlocked":[2,2,9],"Unknown":{"x":[1]}}""")]
    [InlineData(typeof(ProfileData), """{"Stickers":[{"Id":4},{},null]}""")]
    [InlineData(typeof(ProfileData), """{"Language":"German","LastTimeClaimDailyReward":"2025-03-09T14:30:05.25+02:00"}""")]
    [InlineData(typeof(ProfileData), """{"Language":12,"Exp":"1.5","Gold":"7"}""")]
    [InlineData(typeof(ProfileData), """{"Language":"Klingon"}""")]
    [InlineData(typeof(ProfileData), """{"Gold":"lots"}""")]
    [InlineData(typeof(ProfileData), """{"Gold":1.5}""")]
    [InlineData(typeof(ProfileData), """{"Gold":99999999999}""")]
    [InlineData(typeof(ProfileData), """{"Gold":null}""")]
    [InlineData(typeof(ProfileData), """{"Stickers":{"Id":1}}""")]
    [InlineData(typeof(ProfileData), """{"Gold":1} trailing""")]
    [InlineData(typeof(ProfileData), """{"Gold":1""")]
    [InlineData(typeof(ProfileData), "[]")]
    [InlineData(typeof(ProfileData), "null")]
    [InlineData(typeof(GameData), """{"Blocks":[{"Type":1,"IsIceBlock":"true"}],"GameDuration":"NaN","Level":-1}""")]
    [InlineData(typeof(GameData), """{"Blocks":[[1]]}""")]
    [InlineData(typeof(CloudData), """{"DeviceId":12,"TimeStamp":"9","Stickers":[1,"2"]}""")]
    [InlineData(typeof(OddShapes), """{"n":1,"Counts":{"z":2},"Point":{"X":5},"Kind":"B, C","Maybe":null}""")]
    // Read straight through the reader: a name given twice fills the same list twice, as the serializer does.
    [InlineData(typeof(ProfileData), """{"ListCharacterUnlocked":[1],"Gold":1,"ListCharacterUnlocked":[2,3],"Gold":2}""")]
    [InlineData(typeof(ProfileData), """{"GrantedPurchases":["a",null,"",7,true,1.5],"Stickers":[]}""")]
    [InlineData(typeof(ProfileData), """{"LastTimeSpinLuckyDraw":"2025-03-09T14:30:05Z","LastTimeGetFreeLuckyDraw":"2025-03-09","LastTimeResetDailyReward":"9999-12-31T23:59:59.9999999"}""")]
    [InlineData(typeof(ProfileData), """{"LastTimeSpinLuckyDraw":"yesterday"}""")]
    [InlineData(typeof(ProfileData), """{"LastTimeSpinLuckyDraw":null}""")]
    [InlineData(typeof(ProfileData), """{"Exp":1e39,"Silver":-2147483648,"Rank":2147483648}""")]
    [InlineData(typeof(ProfileData), """{"Exp":-0.0,"HasPassTutorial":1}""")]
    [InlineData(typeof(ProfileData), """{"Exp":0.333333343}""")]
    [InlineData(typeof(ProfileData), """{"Exp":1.401298E-45}""")]
    [InlineData(typeof(ProfileData), """{"Exp":3.4028235E+38}""")]
    [InlineData(typeof(ProfileData), """{"Language":-5,"UnlockBoosters":[1,null]}""")]
    [InlineData(typeof(ProfileData), """{"Language":4294967306}""")]
    [InlineData(typeof(ProfileData), """{"Language":"12"}""")]
    [InlineData(typeof(ProfileData), """{"gold":5}""")]
    [InlineData(typeof(ProfileData), """{"Gold":5 /* note */}""")]
    [InlineData(typeof(ProfileData), """{"Gold":[5]}""")]
    [InlineData(typeof(ProfileData), """{"Stickers":[{"Id":1,"Id":2},{"Other":1}]}""")]
    [InlineData(typeof(ProfileData), """{"Stickers":[1]}""")]
    [InlineData(typeof(ProfileData), """  {"Gold":5}  """)]
    [InlineData(typeof(ProfileData), """{"Gold":5}{}""")]
    [InlineData(typeof(ProfileData), "")]
    [InlineData(typeof(GameData), """{"Blocks":null,"GameDuration":3,"Level":"0x10"}""")]
    [InlineData(typeof(GameData), """{"Blocks":[null,{"BomCountdown":-1}],"GameDuration":"1.5"}""")]
    [InlineData(typeof(CloudData), """{"TimeStamp":9223372036854775807,"DeviceId":null,"Exp":"NaN"}""")]
    [InlineData(typeof(CloudData), """{"TimeStamp":9223372036854775808}""")]
    [InlineData(typeof(CloudData), """{"TimeStamp":1.0,"Characters":[1,2,-3]}""")]
    public void Any_text_reads_as_the_default_contracts_read_it(Type type, string json) =>
        Assert.Equal(Outcome(text => ReadStock(type, text), json), Outcome(text => ReadOurs(type, text), json));

    // The records themselves go straight through the writer and reader, so the start-up's first save and load
    // never make the serializer; a shape the serializer treats its own way still goes to it.
    [Theory]
    [InlineData("game", true)]
    [InlineData("game, no blocks", true)]
    [InlineData("profile", true)]
    [InlineData("profile, defaults", true)]
    [InlineData("cloud", true)]
    [InlineData("odd shapes", false)]
    public void Records_take_the_direct_path_and_other_shapes_the_serializer(string kind, bool direct)
    {
        var value = Sample(kind);
        using var text = new StringWriter();
        // The return value is what is tested here: true means PlainRecordJson wrote the value
        // itself, false that it declined. The text it wrote is compared in the tests above.
        using (var writer = new JsonTextWriter(text)) Assert.Equal(direct, PlainRecordJson.TryWrite(writer, value));
        // ReadDirect is generic and private, so it has to be found with the NonPublic flag and
        // closed over the sample's run-time type.
        var read = typeof(RecordContractTests).GetMethod(nameof(ReadDirect), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(value.GetType());
        Assert.Equal(direct, (bool)read.Invoke(null, [Write(Stock, value, Formatting.Indented)])!);
    }

    [Fact]
    public void A_derived_record_in_a_list_is_left_to_the_serializer()
    {
        // The list is declared to hold Item, but its second element is a Special with a member
        // that Item lacks. A writer going by the declared type would lose Extra, so TryWrite must
        // return false and ToJson must still give Stock's text, with "Extra":2 in it.
        var value = new Holder { Items = [new Holder.Item(), new Holder.Special { Extra = 2 }] };
        using (var writer = new JsonTextWriter(new StringWriter())) Assert.False(PlainRecordJson.TryWrite(writer, value));
        Assert.Equal(Write(Stock, value, Formatting.None), JsonService.ToJson(value, false));
    }

    /// <summary>
    /// Tells just whether TryRead took the type on. The record is dropped, since its content is
    /// checked by the reading tests.
    /// </summary>
    private static bool ReadDirect<T>(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json));
        return PlainRecordJson.TryRead<T>(reader, out _);
    }

    public sealed class Holder
    {
        public List<Item> Items = [];
        public class Item { public int A; }
        public sealed class Special : Item { public int Extra; }
    }

    [Fact]
    public void Members_are_reached_through_reflection_and_a_record_made_through_its_constructor()
    {
        // The resolver is asked directly, with no serializer between. Assert.IsType demands the
        // exact type, so a class derived from the expected contract or value provider would fail
        // as well.
        var resolver = new PlainContractResolver();
        foreach (var type in new[] { typeof(ProfileData), typeof(ProfileData.Sticker), typeof(GameData.Block), typeof(OddShapes) })
        {
            var contract = Assert.IsType<JsonObjectContract>(resolver.ResolveContract(type));
            // ReflectionValueProvider gets and sets members by plain reflection, with no accessor
            // code generated at run time.
            Assert.All(contract.Properties, p => Assert.IsType<ReflectionValueProvider>(p.ValueProvider));
            // DefaultCreator must be present and must build exactly this type, as reading starts
            // from the object it returns.
            Assert.IsType(type, contract.DefaultCreator!());
        }
        // Lists have an array contract of their own, so their creator is checked apart from the
        // object contracts.
        Assert.IsType<List<int>>(Assert.IsType<JsonArrayContract>(resolver.ResolveContract(typeof(List<int>))).DefaultCreator!());
        // The attributed type's callback still runs: it went to the default resolver.
        Assert.Equal(1, ((OddShapes)ReadOurs(typeof(OddShapes), "{}")!).Deserialized);
    }

    /// <summary>
    /// The values are powers of two so that they can be combined: B | C is 6.
    /// </summary>
    [Flags]
    public enum Kinds { A = 1, B = 2, C = 4 }

    public struct Spot { public int X; public int Y; }

    /// <summary>
    /// Gathers member shapes that the records in Sample do without, such as a renamed field, a
    /// struct and a callback. The direct path is expected to decline it, which makes it the sample
    /// for the serializer's route.
    /// </summary>
    public sealed class OddShapes
    {
        /// <summary>
        /// Stored under "n", so the sample's value appears as "n":3 and a text using "Named" would
        /// not fill it.
        /// </summary>
        [JsonProperty("n")] public int Named;
        public Dictionary<string, int> Counts = new();
        public Spot Point;
        public Kinds Kind;
        public int? Maybe;
        /// <summary>
        /// Left out of the JSON, so the callback's count cannot disturb any comparison of texts.
        /// </summary>
        [JsonIgnore] public int Deserialized;

        /// <summary>
        /// Newtonsoft calls this after the object has been filled. The count starts at 0, so one
        /// read must leave it at exactly 1.
        /// </summary>
        [OnDeserialized]
        private void Counted(StreamingContext _) => Deserialized++;
    }
}
