/*
 * Checks where the save-file key comes from and what the persistence service does without a usable
 * one. The fixture starts with no key, and a test adds one through the deployment file or the
 * environment. DecryptWith opens the output of EncryptionUtil with plain AES, which shows which
 * key was really used.
 */
using System.Security.Cryptography;
using System.Text;
using Framework;
using Xunit;
using ZUserData;

namespace Pibo.Game.Tests;

public sealed class PersistenceKeyTests : IDisposable
{
    private const string FileKey = "file-key-from-deployment-json-01";

    private readonly PersistenceFixture _f = new(key: null);
    private string FilePath => _f.PathOf("profile");

    public void Dispose() => _f.Dispose();

    private static string DecryptWith(string key, string base64)
    {
        var whole = Convert.FromBase64String(base64);
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        // The first 16 bytes are the initialisation vector and the rest is the cipher text; a
        // wrong key normally fails here on the padding.
        return Encoding.UTF8.GetString(aes.DecryptCbc(whole.AsSpan(16), whole.AsSpan(0, 16), PaddingMode.PKCS7));
    }

    [Fact]
    public void The_key_comes_from_the_deployment_file_and_the_environment_overrides_it()
    {
        _f.WriteDeploymentFile("{\"save_file_key\":\"" + FileKey + "\",\"ads_key\":\"x\"}");
        Assert.Equal("{}", DecryptWith(FileKey, EncryptionUtil.Encrypt("{}")));

        // The deployment file is still in place, so both sources now offer a key and the
        // environment has to win.
        PersistenceFixture.SetKey(PersistenceFixture.TestKey);
        Assert.Equal("{}", DecryptWith(PersistenceFixture.TestKey, EncryptionUtil.Encrypt("{}")));
        foreach (var (_, message) in _f.Engine.LogLines.Lines) Assert.DoesNotContain(FileKey, message);
    }

    [Theory]
    [InlineData("{\"save_file_key\": ")]
    [InlineData("[1, 2]")]
    [InlineData(null)]
    public void A_damaged_or_missing_deployment_file_is_logged_and_the_game_goes_on_without_a_key(string? content)
    {
        // For null no file is written, and the log line comes from the reload in the fixture's
        // constructor.
        if (content is not null) _f.WriteDeploymentFile(content);

        Assert.False(EncryptionUtil.HasKey);
        Assert.Null(DeploymentSettings.Get("save_file_key"));
        Assert.True(_f.Engine.LogLines.Contains("Deployment settings: "));
    }

    /// <summary>
    /// No key, one of 13 characters, and one that has 32 characters but ends in a letter outside
    /// ASCII.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("too-short-key")]
    [InlineData("a key of thirty-two characters ö")]
    public void Without_a_usable_key_an_existing_file_is_kept_untouched_for_the_whole_session(string? key)
    {
        PersistenceFixture.SetKey(key);
        File.WriteAllText(FilePath, "a profile written with the real key");

        var service = new LocalPersistentService<PersistenceSampleRecord>(FilePath);
        service.Load();
        service.Get().Gold = 500;
        service.Save();
        // Even once a key turns up, the record in memory is not the file's, so it must not replace it.
        PersistenceFixture.SetKey(PersistenceFixture.TestKey);
        service.Save();

        Assert.Equal("a profile written with the real key", File.ReadAllText(FilePath));
        // The assets folder is not counted, so this rules out a temp file or a copy set aside next
        // to the original.
        Assert.Single(Directory.GetFiles(_f.Engine.DataPath));
        Assert.True(_f.Engine.LogLines.Contains("LocalPersistentService: Failed to load. Error: no usable save-file key"));
        Assert.True(_f.Engine.LogLines.Contains("LocalPersistentService: Failed to save. Error: "));
    }

    [Fact]
    public void Without_a_key_a_first_start_keeps_a_fresh_record_in_memory_and_writes_no_file()
    {
        var service = new LocalPersistentService<PersistenceSampleRecord>(FilePath);
        service.Load();

        Assert.Equal(7, service.Get().Gold);
        Assert.False(File.Exists(FilePath));
        Assert.True(_f.Engine.LogLines.Contains("No usable save-file key"));
    }
}
