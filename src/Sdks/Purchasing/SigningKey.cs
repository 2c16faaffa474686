using System.Security.Cryptography;

namespace Pibo.Sdks.Purchasing;

/// <summary>
/// Imports the store's signing key, a P-256 key in PKCS#8. The usual layout (no attributes, the public point
/// given, as key tools write it) is read here and handed over as key parameters, so the store's start does not
/// load the framework's ASN.1 reader and its key-format code (about 1 MB resident). Any other layout goes to
/// the framework's own PKCS#8 import. OpenSSL checks the key either way, so both refuse the same keys.
/// </summary>
internal static class SigningKey
{
    private const int CoordinateLength = 32;

    // PrivateKeyInfo { 0, { id-ecPublicKey, prime256v1 }, OCTET STRING { ECPrivateKey { 1, OCTET STRING (32) d, ...
    private static ReadOnlySpan<byte> Head =>
    [
        0x30, 0x81, 0x87, 0x02, 0x01, 0x00,
        0x30, 0x13, 0x06, 0x07, 0x2A, 0x86, 0x48, 0xCE, 0x3D, 0x02, 0x01, 0x06, 0x08, 0x2A, 0x86, 0x48, 0xCE, 0x3D, 0x03, 0x01, 0x07,
        0x04, 0x6D, 0x30, 0x6B, 0x02, 0x01, 0x01, 0x04, 0x20,
    ];

    // ... [1] BIT STRING (no unused bits) { uncompressed point x y } } }
    private static ReadOnlySpan<byte> PointHead => [0xA1, 0x44, 0x03, 0x42, 0x00, 0x04];

    private static int UsualLength => Head.Length + CoordinateLength + PointHead.Length + 2 * CoordinateLength;

    public static void Import(ECDsa key, byte[] pkcs8)
    {
        if (TryReadUsual(pkcs8, out var parameters)) key.ImportParameters(parameters);
        else key.ImportPkcs8PrivateKey(pkcs8, out _);
    }

    /// <summary>The key's parameters when <paramref name="pkcs8"/> is exactly the usual layout; false otherwise.</summary>
    internal static bool TryReadUsual(ReadOnlySpan<byte> pkcs8, out ECParameters parameters)
    {
        parameters = default;
        if (pkcs8.Length != UsualLength || !pkcs8.StartsWith(Head)) return false;
        var d = pkcs8.Slice(Head.Length, CoordinateLength);
        var point = pkcs8[(Head.Length + CoordinateLength)..];
        if (!point.StartsWith(PointHead)) return false;
        var xy = point[PointHead.Length..];
        parameters = new ECParameters
        {
            Curve = ECCurve.NamedCurves.nistP256,
            D = d.ToArray(),
            Q = new ECPoint { X = xy[..CoordinateLength].ToArray(), Y = xy[CoordinateLength..].ToArray() },
        };
        return true;
    }
}
