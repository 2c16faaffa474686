using System.Text.Json.Nodes;

namespace Pibo.Sdks.RealtimeDatabase;

/// <summary>The value of one entry as the database held it when it answered.</summary>
public sealed class DataSnapshot
{
    private readonly JsonNode? _node;

    internal DataSnapshot(string? key, JsonNode? node)
    {
        Key = key;
        _node = node?.DeepClone();
    }

    public string? Key { get; }
    public bool Exists => _node is not null;
    /// <summary>Text, whole number (long), other number (double), truth value, or a dictionary or list of those.</summary>
    public object? Value => JsonValues.ToValue(_node);
    public string? GetRawJsonValue() => _node?.ToJsonString();
}
