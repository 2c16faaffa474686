/*
 * Turns a record's text into an encrypted string and back, for LocalPersistentService to write and
 * read. Both directions get their cipher from CreateCipher, keyed by the given password or, when
 * that is null, by the deployment setting, looked up again on each call. Failures surface as
 * exceptions, and a failed load moves the file aside, so that service checks HasKey before
 * decrypting.
 */
using System.Security.Cryptography;
using System.Text;
using Framework;

namespace ZUserData;

/// <summary>
/// AES-256-CBC with PKCS#7 padding over UTF-8 text. The result is Base64 of a fresh 16-byte vector followed
/// by the cipher bytes. The key is the deployment's 32-character save-file key, taken byte for byte.
/// </summary>
public static class EncryptionUtil
{
    public const string KeySetting = "save_file_key";
    public const int KeyLength = 32;
    private const int VectorLength = 16;

    /// <summary>Whether the deployment gives a usable save-file key.</summary>
    public static bool HasKey => IsUsableKey(DeploymentSettings.Get(KeySetting));

    public static string Encrypt(string plainText, string? password = null)
    {
        if (string.IsNullOrEmpty(plainText)) throw new ArgumentException("Nothing to encrypt.", nameof(plainText));
        using var aes = CreateCipher(password);
        var vector = RandomNumberGenerator.GetBytes(VectorLength);
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), vector, PaddingMode.PKCS7);
        var whole = new byte[VectorLength + cipher.Length];
        vector.CopyTo(whole, 0);
        cipher.CopyTo(whole, VectorLength);
        return Convert.ToBase64String(whole);
    }

    public static string Decrypt(string cipherText, string? password = null)
    {
        if (string.IsNullOrEmpty(cipherText)) throw new ArgumentException("Nothing to decrypt.", nameof(cipherText));
        var whole = Convert.FromBase64String(cipherText);
        // Padding adds 1 to 16 bytes, so the shortest result is one vector plus one block: 15
        // bytes of text give 32 in all, 16 give 48.
        if (whole.Length < VectorLength * 2 || whole.Length % VectorLength != 0)
            throw new CryptographicException($"Encrypted data has an impossible length of {whole.Length} bytes.");
        using var aes = CreateCipher(password);
        var plain = aes.DecryptCbc(whole.AsSpan(VectorLength), whole.AsSpan(0, VectorLength), PaddingMode.PKCS7);
        var text = Encoding.UTF8.GetString(plain);
        // GetString keeps a leading byte order mark, so it is cut off here.
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    private static Aes CreateCipher(string? password)
    {
        var aes = Aes.Create();
        try
        {
            // A password skips IsUsableKey; the setter throws unless its UTF-8 form is 16, 24 or
            // 32 bytes long.
            aes.Key = password is null ? DeploymentKeyBytes() : Encoding.UTF8.GetBytes(password);
            return aes;
        }
        catch
        {
            // The caller's using takes over only after a return.
            aes.Dispose();
            throw;
        }
    }

    private static byte[] DeploymentKeyBytes()
    {
        var key = DeploymentSettings.Get(KeySetting);
        if (!IsUsableKey(key))
            throw new InvalidOperationException(
                $"No usable save-file key: the deployment setting \"{KeySetting}\" (or {DeploymentSettings.EnvironmentVariableFor(KeySetting)}) must be {KeyLength} ASCII characters.");
        return Encoding.UTF8.GetBytes(key!);
    }

    private static bool IsUsableKey(string? key)
    {
        if (key is null || key.Length != KeyLength) return false;
        // Printable ASCII is one byte per character in UTF-8, so 32 characters give exactly 32 key
        // bytes.
        foreach (var c in key)
            if (c < 0x20 || c > 0x7E) return false;
        return true;
    }
}
