namespace Pibo.Sdks.RealtimeDatabase;

/// <summary>A place in the database: the root or a child path below it.</summary>
public sealed class DatabaseReference
{
    private readonly RealtimeDatabase _database;
    private readonly string[] _path;

    internal DatabaseReference(RealtimeDatabase database, string[] path)
    {
        _database = database;
        _path = path;
    }

    /// <summary>The last name of the path; null at the root.</summary>
    public string? Key => _path.Length == 0 ? null : _path[^1];
    public string Path => string.Join('/', _path);

    /// <summary>The child at a path of names below this one; an invalid name raises a <see cref="DatabaseException"/>.</summary>
    public DatabaseReference Child(string pathString) => new(_database, [.. _path, .. DatabasePath.Split(pathString)]);

    public DbTask<DataSnapshot> GetValueAsync() => _database.Get(_path);

    /// <summary>Replaces the entry with the JSON value; text that is not JSON fails the request.</summary>
    public DbTask SetRawJsonValueAsync(string json) => _database.Set(_path, json);

    public DbTask RemoveValueAsync() => _database.Set(_path, null);

    /// <summary>
    /// Changes the entry in one commit: the handler sees the entry as stored when the request is answered,
    /// and what it leaves is stored only when it answers success. Waits for the network while offline.
    /// </summary>
    public DbTask<TransactionOutcome> RunTransaction(Func<MutableData, TransactionResult> handler) => _database.Transaction(_path, handler);
}
