using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pibo.Sdks.RealtimeDatabase;

/// <summary>
/// The entry a transaction works on, and its children: reading and changing it changes only this
/// transaction's copy, which the database stores in one commit when the handler answers success.
/// </summary>
public sealed class MutableData
{
    private readonly Func<JsonNode?> _get;
    private readonly Action<JsonNode?> _set;

    internal MutableData(string? key, Func<JsonNode?> get, Action<JsonNode?> set)
    {
        Key = key;
        _get = get;
        _set = set;
    }

    public string? Key { get; }

    /// <summary>Setting null removes the entry.</summary>
    public object? Value
    {
        get => JsonValues.ToValue(_get());
        set => _set(JsonValues.ToNode(value));
    }

    public bool HasChild(string name) => _get() is JsonObject o && o.ContainsKey(name);

    public MutableData Child(string name)
    {
        DatabasePath.CheckName(name);
        return new MutableData(name, () => (_get() as JsonObject)?[name], value =>
        {
            var parent = _get() as JsonObject;
            if (parent is null)
            {
                if (value is null) return;
                parent = new JsonObject();
                _set(parent);
            }
            if (value is null) parent.Remove(name);
            else parent[name] = value;
        });
    }

    public string? GetRawJsonValue() => _get()?.ToJsonString();

    /// <summary>Replaces the entry with parsed JSON; text that is not JSON raises a <see cref="DatabaseException"/>.</summary>
    public void SetRawJsonValue(string json) => _set(JsonValues.Parse(json));
}

/// <summary>A transaction handler's answer: store the changed data, or leave the entry as it is.</summary>
public readonly struct TransactionResult
{
    private TransactionResult(bool isSuccess) => IsSuccess = isSuccess;

    public bool IsSuccess { get; }

    public static TransactionResult Success(MutableData data) => new(true);

    public static TransactionResult Abort() => new(false);
}

/// <summary>How a transaction ended: committed or aborted, and the entry's value afterwards.</summary>
public sealed record TransactionOutcome(bool Committed, DataSnapshot Snapshot);

internal static class JsonValues
{
    public static JsonNode? Parse(string json)
    {
        try { return JsonNode.Parse(json); }
        catch (JsonException e) { throw new DatabaseException("The value is not valid JSON: " + e.Message); }
    }

    public static object? ToValue(JsonNode? node) => node switch
    {
        null => null,
        JsonObject o => o.ToDictionary(p => p.Key, p => ToValue(p.Value)),
        JsonArray a => a.Select(ToValue).ToList(),
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        JsonValue v when v.GetValueKind() is JsonValueKind.True or JsonValueKind.False => v.GetValue<bool>(),
        JsonValue v when v.TryGetValue<long>(out var whole) => whole,
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => v.GetValue<double>(),
        _ => node.ToJsonString(),
    };

    public static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        JsonNode node => node.DeepClone(),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create((long)i),
        long l => JsonValue.Create(l),
        double d => JsonValue.Create(d),
        float f => JsonValue.Create((double)f),
        IDictionary<string, object?> map => new JsonObject(map.Select(p => KeyValuePair.Create(p.Key, ToNode(p.Value)))),
        IEnumerable<object?> list => new JsonArray(list.Select(ToNode).ToArray()),
        _ => throw new DatabaseException("A value of type " + value.GetType().Name + " cannot be stored."),
    };
}
