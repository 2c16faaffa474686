using System.Collections;

namespace Pibo.Engine;

/// <summary>The kinds a <see cref="JsonItem"/> can be; a number read from text is <see cref="Raw"/>, kept as written.</summary>
public enum JsonKind { Object, Array, Integer, Float, String, Boolean, Null, Date, Raw }

/// <summary>
/// A small JSON value tree for the settings file and the stand-ins' files: objects keep their names in the
/// order given, numbers read from text keep their text. The library's own object model is kept off these
/// paths: loading it maps several more assemblies that nothing else at start needs.
/// </summary>
public abstract class JsonItem
{
    public abstract JsonKind Type { get; }

    /// <summary>The text the value was read from, when it was parsed keeping it.</summary>
    internal string? Written { get; set; }

    /// <summary>A fresh JSON null.</summary>
    public static JsonItem Null() => new JsonScalar(null, JsonKind.Null);

    /// <summary>Text written into the file as it is (it must be JSON already).</summary>
    public static JsonItem Raw(string json) => new JsonScalar(json, JsonKind.Raw);

    public static implicit operator JsonItem(string? value) => new JsonScalar(value, value is null ? JsonKind.Null : JsonKind.String);
    public static implicit operator JsonItem(bool value) => new JsonScalar(value, JsonKind.Boolean);
    public static implicit operator JsonItem(int value) => new JsonScalar(value, JsonKind.Integer);
    public static implicit operator JsonItem(long value) => new JsonScalar(value, JsonKind.Integer);
    public static implicit operator JsonItem(float value) => new JsonScalar(value, JsonKind.Float);
    public static implicit operator JsonItem(double value) => new JsonScalar(value, JsonKind.Float);
    public static implicit operator JsonItem(decimal value) => new JsonScalar(value, JsonKind.Float);
    public static implicit operator JsonItem(DateTime value) => new JsonScalar(value, JsonKind.Date);
    public static implicit operator JsonItem(DateTime? value) => value is { } t ? t : Null();

    /// <summary>A boolean's value; anything else is an <see cref="InvalidCastException"/>.</summary>
    public static explicit operator bool(JsonItem item) =>
        item is JsonScalar { Type: JsonKind.Boolean, Value: bool b } ? b : throw new InvalidCastException($"a {item.Type} is not a boolean");
}

/// <summary>A text, number, boolean, time or null.</summary>
public sealed class JsonScalar : JsonItem
{
    private readonly JsonKind _kind;

    internal JsonScalar(object? value, JsonKind kind)
    {
        Value = value;
        _kind = kind;
    }

    public override JsonKind Type => _kind;

    /// <summary>The value; for <see cref="JsonKind.Raw"/> its text as written.</summary>
    public object? Value { get; }
}

/// <summary>A JSON object: names in the order they were given; setting a name again keeps its place.</summary>
public sealed class JsonMap : JsonItem, IEnumerable<KeyValuePair<string, JsonItem?>>
{
    private readonly List<KeyValuePair<string, JsonItem?>> _members = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    public override JsonKind Type => JsonKind.Object;

    public int Count => _members.Count;

    /// <summary>The member's value; null when there is none by that name.</summary>
    public JsonItem? this[string name]
    {
        get => _index.TryGetValue(name, out var i) ? _members[i].Value : null;
        set
        {
            value ??= Null();
            if (_index.TryGetValue(name, out var i)) _members[i] = new(name, value);
            else Add(name, value);
        }
    }

    public bool ContainsKey(string name) => _index.ContainsKey(name);

    /// <summary>Adds a member; a name already there is an <see cref="ArgumentException"/>.</summary>
    public void Add(string name, JsonItem? value)
    {
        _index.Add(name, _members.Count);
        _members.Add(new(name, value ?? Null()));
    }

    public IEnumerator<KeyValuePair<string, JsonItem?>> GetEnumerator() => _members.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>A JSON array; a null item is JSON's null.</summary>
public sealed class JsonList : JsonItem, IEnumerable<JsonItem?>
{
    private readonly List<JsonItem?> _items = new();

    public JsonList() { }

    public JsonList(IEnumerable<JsonItem?> items)
    {
        foreach (var item in items) Add(item);
    }

    public override JsonKind Type => JsonKind.Array;

    public int Count => _items.Count;

    public JsonItem? this[int index] => _items[index];

    public void Add(JsonItem? item) => _items.Add(item ?? Null());

    public IEnumerator<JsonItem?> GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
