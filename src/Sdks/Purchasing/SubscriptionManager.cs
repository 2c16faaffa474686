/*
 * Turns the nested JSON of a product's receipt into a subscription state that can be asked about
 * later. getSubscriptionInfo unwraps the receipt layer by layer, with Member and Flag raising on a
 * wrong shape, and hands the values to a SubscriptionInfo. That object keeps the values as they
 * were read, but compares the expiry with WallClock.Now at the time of the call, so its answers
 * can change as time passes. A newer receipt needs a new call to getSubscriptionInfo.
 */
using Newtonsoft.Json;
using Pibo.Engine;

namespace Pibo.Sdks.Purchasing;

/// <summary>A yes-or-no answer the store may not be able to give.</summary>
public enum Result { True, False, Unsupported }

/// <summary>Reads a subscription's state from the receipt of its latest purchase.</summary>
public sealed class SubscriptionManager
{
    private readonly Product _product;

    /// <summary>
    /// Nothing is parsed here, so a bad receipt shows only when getSubscriptionInfo is called.
    /// </summary>
    public SubscriptionManager(Product product, string? introductoryPriceJson)
    {
        _product = product;
        IntroductoryPriceJson = introductoryPriceJson;
    }

    public string? IntroductoryPriceJson { get; }

    /// <summary>The state; a receipt that does not carry it raises an <see cref="InvalidDataException"/>.</summary>
    public SubscriptionInfo getSubscriptionInfo()
    {
        try
        {
            var receipt = JsonText.Parse(_product.receipt ?? "") as JsonMap ?? throw new InvalidDataException("no receipt");
            if (JsonText.Text(receipt["Store"]) != StoreReceipt.StoreName) throw new InvalidDataException("the receipt is of another store");
            // Payload is a string that itself holds JSON, as are its "json" member and the
            // "developerPayload" inside that, so every layer needs its own parse.
            var payload = JsonText.Parse(JsonText.Text(receipt["Payload"]) ?? "");
            var record = JsonText.Parse(JsonText.Text(Member(payload, "json")) ?? "");
            // Without a developerPayload an empty object stands in, so both flags read as false
            // instead of failing the receipt.
            var inner = JsonText.Parse(JsonText.Text(Member(record, "developerPayload")) ?? "{}");
            // A missing purchaseTime counts as 0 milliseconds, while a missing expiryTime stays
            // null, meaning the end is unknown.
            var purchased = StoreReceipt.FromMilliseconds(JsonText.IsNull(Member(record, "purchaseTime")) ? 0 : JsonText.Long(Member(record, "purchaseTime")));
            DateTime? expires = JsonText.IsNull(Member(record, "expiryTime")) ? null : StoreReceipt.FromMilliseconds(JsonText.Long(Member(record, "expiryTime")));
            return new SubscriptionInfo(JsonText.Text(Member(record, "productId")) ?? _product.definition.id, purchased, expires,
                Flag(Member(inner, "is_free_trial")), Flag(Member(inner, "has_introductory_price_trial")));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or ArgumentException)
        {
            // The InvalidDataExceptions thrown above are not in the filter, so they reach the
            // caller with their own message; other listed failures are wrapped to give callers one
            // type to catch.
            throw new InvalidDataException("The receipt holds no subscription: " + e.Message, e);
        }
    }

    // A list has no named members and a single value no members at all; both are a receipt without the field.
    private static JsonItem? Member(JsonItem value, string name) => value switch
    {
        JsonMap o => o[name],
        JsonList => throw new ArgumentException($"a list has no member '{name}'"),
        _ => throw new InvalidOperationException($"a single value has no member '{name}'"),
    };

    /// <summary>
    /// Absent or null means false; the text "true" is not a boolean and raises.
    /// </summary>
    private static bool Flag(JsonItem? token) => !JsonText.IsNull(token) && (token!.Type == JsonKind.Boolean
        ? (bool)token : throw new InvalidOperationException("a flag is not a boolean"));
}

/// <summary>A subscription as its receipt describes it; desktop subscriptions run seven days and do not renew.</summary>
public sealed class SubscriptionInfo
{
    private readonly string _productId;
    private readonly DateTime _purchased;
    private readonly DateTime? _expires;
    private readonly bool _freeTrial;
    private readonly bool _introductory;

    internal SubscriptionInfo(string productId, DateTime purchased, DateTime? expires, bool freeTrial, bool introductory)
    {
        _productId = productId;
        _purchased = purchased;
        _expires = expires;
        _freeTrial = freeTrial;
        _introductory = introductory;
    }

    public string getProductId() => _productId;
    public DateTime getPurchaseDate() => _purchased;
    public DateTime getExpireDate() => _expires ?? DateTime.MaxValue;
    /// <summary>
    /// The expiry instant itself counts as expired: with an end of 12:00, 11:59 is subscribed and
    /// 12:00 is not.
    /// </summary>
    public Result isSubscribed() => _expires is null ? Result.Unsupported : _expires > WallClock.Now ? Result.True : Result.False;
    public Result isExpired() => _expires is null ? Result.Unsupported : _expires <= WallClock.Now ? Result.True : Result.False;
    public Result isCancelled() => Result.False;
    public Result isFreeTrial() => _freeTrial ? Result.True : Result.False;
    public Result isAutoRenewing() => Result.False;
    /// <summary>
    /// Zero covers both an expired subscription and an unknown end, although getExpireDate gives
    /// DateTime.MaxValue for the latter.
    /// </summary>
    public TimeSpan getRemainingTime() => _expires is { } end && end > WallClock.Now ? end - WallClock.Now : TimeSpan.Zero;
    public Result isIntroductoryPricePeriod() => _introductory ? Result.True : Result.False;
    public string getIntroductoryPrice() => _introductory ? "" : "not available";
    public TimeSpan getIntroductoryPricePeriod() => TimeSpan.Zero;
    public long getIntroductoryPricePeriodCycles() => 0;
}
