/*
 * Decides whether a store receipt may count for a given product. TryVerify unwraps nested JSON,
 * has SignedByTheStore check the signature over the inner text, and then compares that text's
 * fields with the transaction, product and application. The first check that fails ends the work
 * through Refuse, which supplies the reason.
 */
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Pibo.Engine;

namespace Framework.Service;

/// <summary>
/// Whether a delivered receipt is the store's own: signed with the store's key (ECDSA P-256, SHA-256), for
/// this application and the delivered product, its order id the transaction's, and the purchase made.
/// </summary>
public static class ReceiptCheck
{
    public const string PublicKeySetting = "store_public_key";

    /// <summary>True with the transaction id for a genuine receipt; false with the reason otherwise.</summary>
    public static bool TryVerify(string? receipt, string productId, out string transactionId, out string problem)
    {
        // Set first so that every refusal, including the one in the catch, leaves an empty id; the
        // real id is assigned after the last check.
        transactionId = "";
        try
        {
            if (string.IsNullOrEmpty(receipt)) return Refuse("no receipt", out problem);
            var unified = JsonMembers.Read(receipt);
            if (JsonMembers.Text(unified, "Store") != "GooglePlay") return Refuse("a receipt of an unknown store", out problem);
            var transaction = JsonMembers.Text(unified, "TransactionID");
            if (string.IsNullOrEmpty(transaction)) return Refuse("no transaction id", out problem);
            // Payload is itself a string of JSON, and its json member is a further one, hence
            // three reads in all.
            var payload = JsonMembers.Read(JsonMembers.Text(unified, "Payload") ?? "");
            var json = JsonMembers.Text(payload, "json");
            var signature = JsonMembers.Text(payload, "signature");
            if (string.IsNullOrEmpty(json) || string.IsNullOrEmpty(signature)) return Refuse("an unsigned receipt", out problem);
            // The signature covers this exact string, so it is checked before parsing; text
            // serialised again could differ in its bytes and fail.
            if (!SignedByTheStore(json, signature)) return Refuse("a signature that is not the store's", out problem);
            var record = JsonMembers.Read(json);
            // The outer TransactionID lies outside the signed text; matching it to the signed
            // orderId ties the two together.
            if (JsonMembers.Text(record, "orderId") != transaction) return Refuse("an order id other than the transaction's", out problem);
            if (JsonMembers.Text(record, "productId") != productId) return Refuse("a receipt of another product", out problem);
            if (JsonMembers.Text(record, "packageName") != Application.identifier) return Refuse("a receipt of another application", out problem);
            if (JsonMembers.Int(record, "purchaseState") != 0) return Refuse("a purchase not made", out problem);
            transactionId = transaction;
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException)
        {
            // Malformed Base64 in the signature or the configured key also ends here, as
            // SignedByTheStore catches only CryptographicException.
            return Refuse("an unreadable receipt", out problem);
        }
    }

    private static bool SignedByTheStore(string json, string signature)
    {
        var key = Framework.DeploymentSettings.Get(PublicKeySetting);
        // Without a configured key, no receipt passes.
        if (string.IsNullOrEmpty(key)) return false;
        using var store = ECDsa.Create();
        try
        {
            store.ImportSubjectPublicKeyInfo(Convert.FromBase64String(key), out _);
            // This overload expects the two signature numbers joined at fixed length, 64 bytes for
            // P-256, not a DER sequence.
            return store.VerifyData(Encoding.UTF8.GetBytes(json), Convert.FromBase64String(signature), HashAlgorithmName.SHA256);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    private static bool Refuse(string reason, out string problem)
    {
        problem = reason;
        return false;
    }
}
