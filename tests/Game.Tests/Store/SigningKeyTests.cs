/*
 * Checks SigningKey against ECDsa.ImportPkcs8PrivateKey by handing both the same bytes and
 * comparing the results. Changed alters one known key in a named way, and Outcome turns an import
 * into text, so keys and refusals compare with one equality. A second test repeats the comparison
 * on freshly made keys and crosses signing with verifying.
 */
using System.Security.Cryptography;
using Pibo.Sdks.Purchasing;
using Xunit;

namespace Pibo.Game.Tests.Store;

/// <summary>
/// The store's key import reads the usual PKCS#8 layout itself; every key, read that way or not, must come out
/// as the framework's own PKCS#8 import makes it, and every key that import refuses must be refused.
/// </summary>
public sealed class SigningKeyTests
{
    // A P-256 key as key tools write it: no attributes, the public point given.
    private const string Written =
        "MIGHAgEAMBMGByqGSM49AgEGCCqGSM49AwEHBG0wawIBAQQghwTZHgaVKlnSbPQpziOEtEqRbRqWZFieOpU88KXvQHGhRANCAATqnlxHcpfzjDBsDfg+0MYzZGkzq2qI3fKLZFJRskEx3lFVPZGmkbbCKczUEVaZAmJPq2LNy32hwOgHDLg3MKzY";

    /// <summary>
    /// Offsets into the decoded key: the 32-byte private value fills 36 to 67, the public point's
    /// field starts at 68, and X and Y fill 74 to 137. They hold only for this exact layout.
    /// </summary>
    private const int DAt = 36, PointAt = 68, XAt = 74;

    /// <summary>
    /// The flags differ in both directions. A zero private value keeps the usual layout but makes
    /// no key (true, false); a trailing byte breaks the usual layout, yet the key still imports
    /// (false, true).
    /// </summary>
    [Theory]
    [InlineData("as written", true, true)]
    [InlineData("a byte after the key", false, true)]
    [InlineData("cut short", false, false)]
    [InlineData("private value zero", true, false)]
    [InlineData("private value the group order", true, false)]
    [InlineData("point off the curve", true, false)]
    [InlineData("point of another key", true, false)]
    [InlineData("no public point", false, true)]
    [InlineData("compressed point marker", false, false)]
    [InlineData("unused bits in the point", false, true)]
    [InlineData("another curve", false, false)]
    [InlineData("outer version 1", false, true)]
    [InlineData("inner version 2", false, false)]
    public void A_key_imports_as_the_framework_imports_it(string change, bool readHere, bool usable)
    {
        var der = Changed(Convert.FromBase64String(Written), change);

        Assert.Equal(readHere, SigningKey.TryReadUsual(der, out _));
        var expected = Outcome(key => key.ImportPkcs8PrivateKey(der, out _));
        Assert.Equal(expected, Outcome(key => SigningKey.Import(key, der)));
        // Pins the framework's own answer, since two refusals would also compare as equal above.
        Assert.Equal(usable, expected != "refused");
    }

    [Fact]
    public void Fresh_keys_are_read_here_and_sign_what_the_framework_import_verifies()
    {
        var data = "{\"orderId\":\"T-1\"}"u8.ToArray();
        for (var i = 0; i < 20; i++)
        {
            using var made = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var der = made.ExportPkcs8PrivateKey();
            Assert.True(SigningKey.TryReadUsual(der, out _));
            using var ours = ECDsa.Create();
            SigningKey.Import(ours, der);
            using var theirs = ECDsa.Create();
            theirs.ImportPkcs8PrivateKey(der, out _);
            // ECDSA signatures can differ from one signing to the next, so the signature is
            // verified with the other key rather than compared.
            Assert.True(theirs.VerifyData(data, ours.SignData(data, HashAlgorithmName.SHA256), HashAlgorithmName.SHA256));
            Assert.Equal(Outcome(k => k.ImportPkcs8PrivateKey(der, out _)), Outcome(k => SigningKey.Import(k, der)));
        }
    }

    private static string Outcome(Action<ECDsa> import)
    {
        using var key = ECDsa.Create();
        try
        {
            import(key);
            // The export sits inside the try, so a key that fails here counts as refused too.
            // Exceptions other than CryptographicException escape and fail the test.
            var p = key.ExportParameters(includePrivateParameters: true);
            return $"{p.Curve.Oid.Value} {Convert.ToHexString(p.D!)} {Convert.ToHexString(p.Q.X!)} {Convert.ToHexString(p.Q.Y!)}";
        }
        catch (CryptographicException)
        {
            return "refused";
        }
    }

    /// <summary>
    /// Several cases edit the array in place, so the caller must pass one it does not need
    /// unchanged.
    /// </summary>
    private static byte[] Changed(byte[] der, string change)
    {
        switch (change)
        {
            case "as written": return der;
            case "a byte after the key": return [.. der, 0x00];
            case "cut short": return der[..^1];
            case "private value zero": der.AsSpan(DAt, 32).Clear(); return der;
            case "private value the group order":
                // A private value must lie between 1 and the order minus 1, so zero and this value
                // are the nearest ones outside that range.
                Convert.FromHexString("FFFFFFFF00000000FFFFFFFFFFFFFFFFBCE6FAADA7179E84F3B9CAC2FC632551").CopyTo(der, DAt);
                return der;
            case "point off the curve": der[^1] ^= 0x01; return der;
            case "point of another key":
            {
                using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
                // Relies on the fresh export having the same layout. The new point lies on the
                // curve but does not belong to the private value left at 36.
                other.ExportPkcs8PrivateKey().AsSpan(XAt, 64).CopyTo(der.AsSpan(XAt));
                return der;
            }
            // The result has 2 + 24 + 2 + 2 + 5 + 32 = 67 bytes, so the outer length is 65 (0x41),
            // the inner ones 39 (0x27) and 37 (0x25).
            case "no public point":
            {
                // The same key without its optional public point: every length shrinks by the 70 bytes left out.
                byte[] head = [0x30, 0x41, .. der.AsSpan(3, 24), 0x04, 0x27, 0x30, 0x25, .. der.AsSpan(31, 5)];
                return [.. head, .. der.AsSpan(DAt, 32)];
            }
            case "compressed point marker": der[XAt - 1] = 0x02; return der;
            // Byte 72 counts the unused bits of the bit string; the point's marker follows at 73.
            case "unused bits in the point": der[PointAt + 4] = 0x01; return der;
            case "another curve": der[26] = 0x06; return der;
            case "outer version 1": der[5] = 0x01; return der;
            case "inner version 2": der[33] = 0x02; return der;
            default: throw new ArgumentException(change);
        }
    }
}
