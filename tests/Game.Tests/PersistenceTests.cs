/*
 * Checks how LocalPersistentService stores a record: the bytes on disk, tolerant reading, damaged
 * files, failing saves and raw JSON. Tests load a service, change the record it hands out, save,
 * and then read the file directly or through a second service, because a service that has loaded
 * keeps its record. Encrypted files are opened with DecryptIndependently, which does not use the
 * game's own decryption. The fixture supplies the key, the data folder and the captured log.
 */
using System.Security.Cryptography;
using System.Text;
using Pibo.Engine;
using Xunit;
using ZUserData;

namespace Pibo.Game.Tests;

public sealed class PersistenceTests : IDisposable
{
    private const string FileName = "2186386123812638111122234";
    /// <summary>
    /// The exact text Fill should produce: members in order of declaration, the enum as its number,
    /// the UTC time with a Z and the null list written out.
    /// </summary>
    private const string SampleJson =
        "{\"Name\":\"Pibo\",\"Gold\":12,\"Ratio\":1.0,\"Joined\":\"2026-12-26T10:00:00Z\",\"Skin\":2,\"Stickers\":null}";
    /// <summary>
    /// DateTime.MinValue has no time zone kind, so this date carries no Z, unlike the one in
    /// SampleJson.
    /// </summary>
    private const string DefaultJson =
        "{\"Name\":\"none\",\"Gold\":7,\"Ratio\":1.0,\"Joined\":\"0001-01-01T00:00:00\",\"Skin\":1,\"Stickers\":null}";

    private readonly PersistenceFixture _f = new();
    private string FilePath => _f.PathOf(FileName);

    public void Dispose() => _f.Dispose();

    private LocalPersistentService<PersistenceSampleRecord> Service(bool encrypt = true) => new(FilePath, encrypt);

    private static void Fill(PersistenceSampleRecord r)
    {
        r.Name = "Pibo";
        r.Gold = 12;
        r.Ratio = 1f;
        // The UTC kind matters: with another kind the JSON would lose its Z or gain an offset and
        // no longer match SampleJson.
        r.Joined = new DateTime(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc);
        r.Skin = PersistenceSampleSkin.Spotted;
    }

    private static string DecryptIndependently(byte[] fileBytes, string key = PersistenceFixture.TestKey)
    {
        var whole = Convert.FromBase64String(Encoding.ASCII.GetString(fileBytes));
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        var plain = aes.DecryptCbc(whole.AsSpan(16), whole.AsSpan(0, 16), PaddingMode.PKCS7);
        // 0xEF is the first byte of a UTF-8 byte order mark, which must not end up inside the
        // encrypted text.
        Assert.NotEqual(0xEF, plain[0]);
        return Encoding.UTF8.GetString(plain);
    }

    [Fact]
    public void Encrypted_file_is_one_line_of_base64_holding_a_vector_and_the_aes_cbc_of_the_exact_json()
    {
        var service = Service();
        service.Load();
        Fill(service.Get());
        service.Save();

        var bytes = File.ReadAllBytes(FilePath);
        var text = Encoding.ASCII.GetString(bytes);
        Assert.Matches("^[A-Za-z0-9+/]+={0,2}$", text);
        Assert.Equal(0, text.Length % 4);
        Assert.Equal(SampleJson, DecryptIndependently(bytes));
        _f.AssertKeyNeverLogged();
    }

    [Fact]
    public void Every_save_draws_a_new_vector_so_equal_records_give_different_files()
    {
        var service = Service();
        service.Load();
        service.Save();
        var first = File.ReadAllBytes(FilePath);
        service.Save();
        var second = File.ReadAllBytes(FilePath);

        Assert.NotEqual(first, second);
        // The files differ only through their vectors: decrypted, both hold the same JSON.
        Assert.Equal(DecryptIndependently(first), DecryptIndependently(second));
        Assert.Equal(DefaultJson, DecryptIndependently(second));
    }

    /// <summary>
    /// Padding fills up to the next 16 bytes and adds a whole block when the text already fits; the
    /// vector adds 16 more. So 15 bytes give 16 + 16 = 32, or 44 characters, while 16 bytes give 32
    /// + 16 = 48, or 64 characters.
    /// </summary>
    [Theory]
    [InlineData(2, 44)]
    [InlineData(15, 44)]
    [InlineData(16, 64)]
    [InlineData(31, 64)]
    [InlineData(32, 88)]
    [InlineData(100, 172)]
    public void Base64_length_follows_the_padded_cipher_size(int jsonBytes, int base64Chars) =>
        Assert.Equal(base64Chars, EncryptionUtil.Encrypt(new string('a', jsonBytes)).Length);

    [Fact]
    public void Unencrypted_file_holds_the_json_text_itself_without_a_byte_order_mark()
    {
        var service = Service(encrypt: false);
        service.Load();
        Fill(service.Get());
        service.Save();

        Assert.Equal(Encoding.UTF8.GetBytes(SampleJson), File.ReadAllBytes(FilePath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reading_is_by_name_missing_members_keep_defaults_and_unknown_ones_are_ignored(bool encrypt)
    {
        const string json = "{\"Unknown\":[1,2],\"Gold\":5,\"Extra\":{\"a\":1},\"Stickers\":[3,4]}";
        File.WriteAllText(FilePath, encrypt ? EncryptionUtil.Encrypt(json) : json);

        var service = Service(encrypt);
        service.Load();
        var record = service.Get();

        Assert.Equal(5, record.Gold);
        Assert.Equal("none", record.Name);
        Assert.Equal(new[] { 3, 4 }, record.Stickers);
        Assert.Equal("{\"Name\":\"none\",\"Gold\":5,\"Ratio\":1.0,\"Joined\":\"0001-01-01T00:00:00\",\"Skin\":1,\"Stickers\":[3,4]}", service.ToRaw());
    }

    [Fact]
    public void First_start_writes_a_default_record_at_once_and_a_second_load_keeps_the_same_record()
    {
        var service = Service();
        service.Load();
        var record = service.Get();

        Assert.Equal(DefaultJson, DecryptIndependently(File.ReadAllBytes(FilePath)));
        // The change is never saved, so a second Load that read the file again would bring back 7
        // and lose the 99.
        record.Gold = 99;
        service.Load();
        Assert.Same(record, service.Get());
        Assert.Contains("\"Gold\":99", service.ToRaw());
    }

    public static TheoryData<string, bool> UnreadableFiles => new()
    {
        { "not base64 at all!", true },
        { "wrong key", true },
        { "half written", true },
        { "plain json while encrypting", true },
        { "empty", true },
        { "a null record", true },
        { "half written", false },
        { "a null record", false },
    };

    /// <summary>
    /// Turns a case name into file content; a name with no branch of its own is written as it
    /// stands, which serves the text that is not Base64. Cut to 32 characters, the encrypted form
    /// decodes to 24 bytes: the vector and half a cipher block. The plain form stops inside the
    /// name Gold. "null" is valid JSON but yields no record.
    /// </summary>
    private static string UnreadableContent(string kind, bool encrypt) => kind switch
    {
        "wrong key" => EncryptionUtil.Encrypt(SampleJson, "another-key-of-32-characters-xyz"),
        "half written" => encrypt ? EncryptionUtil.Encrypt(SampleJson)[..32] : SampleJson[..20],
        "plain json while encrypting" => SampleJson,
        "empty" => "",
        "a null record" => encrypt ? EncryptionUtil.Encrypt("null") : "null",
        _ => kind,
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_and_the_record_starts_fresh(string kind, bool encrypt)
    {
        var content = UnreadableContent(kind, encrypt);
        File.WriteAllText(FilePath, content);

        var service = Service(encrypt);
        service.Load();

        Assert.Equal("none", service.Get().Name);
        // The suffix is a time down to the second, compared with a fixed value, so loading must
        // happen before the engine's clock moves on.
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged-20261226100000"));
        Assert.True(_f.Engine.LogLines.Contains("LocalPersistentService: Failed to load. Error: "));
        Assert.True(_f.Engine.LogLines.Contains("moved the unreadable file aside to " + FileName + ".damaged-20261226100000"));

        _f.Engine.LogLines.Clear();
        // A new service must load without complaint, which shows that the damaged content no
        // longer sits under the original name.
        var reread = Service(encrypt);
        reread.Load();
        Assert.False(_f.Engine.LogLines.Contains("Failed"));
        Assert.Equal(7, reread.Get().Gold);
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_does_not_replace_the_first_one_set_aside()
    {
        File.WriteAllText(FilePath, "first damage");
        Service().Load();
        File.WriteAllText(FilePath, "second damage");
        // This needs a second service, since the first already has a record and would not read the
        // file again. The name with the time is taken, so the copy gets the ending -2.
        Service().Load();

        Assert.Equal("first damage", File.ReadAllText(FilePath + ".damaged-20261226100000"));
        Assert.Equal("second damage", File.ReadAllText(FilePath + ".damaged-20261226100000-2"));
    }

    [Fact]
    public void An_interrupted_save_leaves_the_previous_file_readable()
    {
        var service = Service();
        service.Load();
        service.Get().Gold = 1;
        service.Save();

        service.Get().Gold = 2;
        // The hook throws once the temp file is written but before it replaces the real one, like
        // a crash between the two steps. It is static, so it has to be cleared before another
        // save.
        AtomicFile.FailAfterTempWrite = _ => throw new IOException("power lost");
        service.Save();
        AtomicFile.FailAfterTempWrite = null;

        Assert.True(_f.Engine.LogLines.Contains("LocalPersistentService: Failed to save. Error: power lost"));
        var reread = Service();
        reread.Load();
        Assert.Equal(1, reread.Get().Gold);
    }

    /// <summary>
    /// A disk that refuses the file (here its temp name is taken by a folder) fails each save: the first
    /// failure is one warning, the rest are quiet, and the first save after the disk is back writes the record.
    /// </summary>
    [Fact]
    public void A_failing_save_is_one_warning_and_is_retried_at_the_next_save()
    {
        var service = Service();
        service.Load();
        // A folder under the temp name makes writing the temp file fail, while the real file stays
        // as it was.
        Directory.CreateDirectory(FilePath + ".tmp");
        // Drops the messages of the first load, so that the single warning counted below can come
        // only from the three saves.
        _f.Engine.LogLines.Clear();

        for (int gold = 1; gold <= 3; gold++)
        {
            service.Get().Gold = gold;
            service.Save();
        }
        var warning = Assert.Single(_f.Engine.LogLines.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("LocalPersistentService: Failed to save. Error: ", warning.Message);
        Assert.Contains("tried again at the next save", warning.Message);

        Directory.Delete(FilePath + ".tmp");
        service.Save();
        var reread = Service();
        reread.Load();
        // The failed saves lost nothing: the record in memory held the last value, 3, and the
        // first working save wrote it.
        Assert.Equal(3, reread.Get().Gold);
        Assert.True(_f.Engine.LogLines.Contains(FileName + " saved again"));
    }

    [Fact]
    public void Saving_before_anything_was_loaded_writes_nothing()
    {
        Service().Save();

        Assert.False(File.Exists(FilePath));
        Assert.True(_f.Engine.LogLines.Contains("LocalPersistentService: Failed to save. Error: "));
    }

    [Fact]
    public void SetRaw_takes_plain_json_and_saves_it_but_raises_on_bad_json_without_saving()
    {
        var service = Service();
        // No Load comes first: SetRaw supplies the record itself, so it can also save, unlike a
        // bare Save.
        service.SetRaw("{\"Gold\":40}");
        Assert.Contains("\"Gold\":40", DecryptIndependently(File.ReadAllBytes(FilePath)));

        var before = File.ReadAllBytes(FilePath);
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => service.SetRaw("{\"Gold\":"));
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => service.SetRaw("null"));
        // Comparing bytes is a strict check here: a new vector is drawn at each save, so even
        // saving the same record again would change the file.
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(40, service.Get().Gold);
    }

    [Fact]
    public void Encrypting_or_decrypting_an_empty_text_raises_an_argument_error_naming_it()
    {
        Assert.Equal("plainText", Assert.Throws<ArgumentException>(() => EncryptionUtil.Encrypt("")).ParamName);
        Assert.Equal("cipherText", Assert.Throws<ArgumentException>(() => EncryptionUtil.Decrypt("")).ParamName);
    }

    [Fact]
    public void The_no_backup_flag_is_a_settings_value_under_the_full_path()
    {
        var service = Service();
        Assert.False(service.isSetNoBackupFlagInICloud());
        service.setNoBackupFlagInICloud();

        Assert.True(service.isSetNoBackupFlagInICloud());
        // The flag lives in the player settings with the file's full path as its key, so it
        // belongs to that one path.
        Assert.Equal(9999, PlayerPrefs.GetInt(FilePath));
        // Setting the flag also writes the settings out, once, and asking for it does not.
        Assert.Equal(1, _f.Engine.Settings.SaveCount);
    }
}
