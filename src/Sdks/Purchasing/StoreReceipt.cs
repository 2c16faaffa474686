using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Pibo.Engine;

namespace Pibo.Sdks.Purchasing;

/// <summary>
/// Receipts as the store signs them: {"Store", "TransactionID", "Payload"}, the payload holding the purchase
/// record as JSON text ("json") and its ECDSA P-256 / SHA-256 signature in Base64 ("signature"). The purchase
/// record carries the order id, the package, the product, the purchase and (for a subscription) expiry times
/// in milliseconds since 1970, and the developer payload with the subscription's trial flags.
/// </summary>
internal static class StoreReceipt
{
    public const string StoreName = "GooglePlay";

    public static string Create(ECDsa key, string transactionId, string productId, string? developerPayload, DateTime purchased, DateTime? expires)
    {
        var inner = new JsonMap
        {
            ["developerPayload"] = developerPayload ?? "",
            ["is_free_trial"] = false,
            ["has_introductory_price_trial"] = false,
            ["is_updated"] = false,
        };
        var record = new JsonMap
        {
            ["orderId"] = transactionId,
            ["packageName"] = Application.identifier,
            ["productId"] = productId,
            ["purchaseTime"] = Milliseconds(purchased),
            ["purchaseState"] = 0,
            ["developerPayload"] = JsonText.Write(inner),
            ["purchaseToken"] = "token-" + transactionId,
        };
        if (expires is { } end) record["expiryTime"] = Milliseconds(end);
        var json = JsonText.Write(record);
        var signature = Convert.ToBase64String(key.SignData(Encoding.UTF8.GetBytes(json), HashAlgorithmName.SHA256));
        var payload = JsonText.Write(new JsonMap { ["json"] = json, ["signature"] = signature });
        return JsonText.Write(new JsonMap { ["Store"] = StoreName, ["TransactionID"] = transactionId, ["Payload"] = payload });
    }

    public static long Milliseconds(DateTime time) => new DateTimeOffset(time.ToUniversalTime()).ToUnixTimeMilliseconds();

    public static DateTime FromMilliseconds(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).LocalDateTime;

    public static string NewTransactionId() =>
        "DSK." + string.Create(CultureInfo.InvariantCulture, $"{RandomNumberGenerator.GetInt32(1000, 9999)}-{RandomNumberGenerator.GetInt32(1000, 9999)}-{RandomNumberGenerator.GetInt32(1000, 9999)}-{RandomNumberGenerator.GetInt32(10000, 99999)}");
}
