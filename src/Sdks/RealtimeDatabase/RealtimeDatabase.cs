using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pibo.Engine;

namespace Pibo.Sdks.RealtimeDatabase;

/// <summary>
/// The desktop realtime database: one JSON document, "realtime_db/database.json" in the data folder, read
/// afresh for every answer (so an operator may edit it while the game runs) and replaced atomically on every
/// change. Answers come frames later on the main thread. Without the network reads fail, writes wait in
/// "realtime_db/pending.jsonl" (kept across runs) and transactions wait in memory, until the network is back.
/// </summary>
public sealed class RealtimeDatabase
{
    public const string FolderName = "realtime_db";
    public const string DocumentFile = "database.json";
    public const string PendingFile = "pending.jsonl";
    public const string OfflineMessage = "The client is offline.";

    private static RealtimeDatabase? _instance;

    private readonly AnswerQueue _answers;
    private readonly List<DbTask> _waitingWrites = new();
    private readonly List<Action> _waitingTransactions = new();
    // The data folder in which no pending file was found on the last look. Only this program writes the file
    // while it runs, so the frames do not look at the disk again until it writes one or the folder changes.
    private string? _noPendingIn;

    private RealtimeDatabase(string url)
    {
        Url = url;
        Script = new RealtimeDatabaseScript();
        _answers = new AnswerQueue("_RealtimeDatabase", "Realtime database", () => Script.Hold) { BeforeDelivery = SyncWhenOnline };
        RootReference = new DatabaseReference(this, []);
    }

    /// <summary>The database at the address; the desktop has one document, whatever the address.</summary>
    public static RealtimeDatabase GetInstance(string url)
    {
        if (_instance is null || _instance.Url != url) _instance = new RealtimeDatabase(url);
        _instance._answers.Wake();
        return _instance;
    }

    /// <summary>Forgets the instance, its script and what waits in memory; the files stay.</summary>
    public static void Reset() => _instance = null;

    public string Url { get; }
    public DatabaseReference RootReference { get; }
    public RealtimeDatabaseScript Script { get; }

    public static string Folder => Path.Combine(Application.persistentDataPath, FolderName);
    private static string DocumentPath => Path.Combine(Folder, DocumentFile);
    private static string PendingPath => Path.Combine(Folder, PendingFile);
    private static bool IsOnline => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Delivers every waiting answer now, on the calling thread.</summary>
    public void DeliverNow() => _answers.DeliverAll();

    internal DbTask<DataSnapshot> Get(string[] path)
    {
        var task = new DbTask<DataSnapshot>();
        var scripted = Script.TakeNext(out var failure);
        _answers.Add(() =>
        {
            if (scripted) { Refuse(task, failure); return; }
            if (!IsOnline) { task.Fail(OfflineMessage); return; }
            try { task.Succeed(new DataSnapshot(path.LastOrDefault(), Find(LoadDocument(), path))); }
            catch (IOException e) { task.Fail(e.Message); }
        }, Script.DelayFrames);
        return task;
    }

    /// <summary>Stores the JSON at the path, or removes the entry for null.</summary>
    internal DbTask Set(string[] path, string? json)
    {
        var task = new DbTask();
        if (Script.TakeNext(out var failure))
        {
            _answers.Add(() => Refuse(task, failure), Script.DelayFrames);
            return task;
        }
        JsonNode? value = null;
        if (json is not null)
        {
            try { value = JsonValues.Parse(json); }
            catch (DatabaseException e)
            {
                _answers.Add(() => task.Fail(e.Message), Script.DelayFrames);
                return task;
            }
        }
        if (!IsOnline)
        {
            try
            {
                _noPendingIn = null;
                AppendPending(path, value);
                _waitingWrites.Add(task);
            }
            catch (IOException e) { _answers.Add(() => task.Fail(e.Message), Script.DelayFrames); }
            return task;
        }
        _answers.Add(() =>
        {
            try
            {
                var document = LoadDocument();
                Put(document, path, value);
                SaveDocument(document);
                task.Succeed();
            }
            catch (IOException e) { task.Fail(e.Message); }
        }, Script.DelayFrames);
        return task;
    }

    internal DbTask<TransactionOutcome> Transaction(string[] path, Func<MutableData, TransactionResult> handler)
    {
        var task = new DbTask<TransactionOutcome>();
        var scripted = Script.TakeNext(out var failure);
        void Commit()
        {
            if (!IsOnline)
            {
                _waitingTransactions.Add(Commit);
                return;
            }
            try
            {
                var document = LoadDocument();
                JsonNode? working = Find(document, path)?.DeepClone();
                var data = new MutableData(path.LastOrDefault(), () => working, v => working = v);
                if (!handler(data).IsSuccess)
                {
                    task.Succeed(new TransactionOutcome(false, new DataSnapshot(path.LastOrDefault(), Find(document, path))));
                    return;
                }
                Put(document, path, working?.DeepClone());
                SaveDocument(document);
                task.Succeed(new TransactionOutcome(true, new DataSnapshot(path.LastOrDefault(), working)));
            }
            catch (Exception e) when (e is IOException or DatabaseException)
            {
                task.Fail(e.Message);
            }
        }
        _answers.Add(() =>
        {
            if (scripted) Refuse(task, failure);
            else Commit();
        }, Script.DelayFrames);
        return task;
    }

    private static void Refuse(DbTask task, string? failure)
    {
        if (failure is null) task.Cancel();
        else task.Fail(failure);
    }

    /// <summary>Once the network is back: the writes that waited go in, in order, then the transactions run.</summary>
    private void SyncWhenOnline()
    {
        if (!IsOnline) return;
        var dataFolder = Application.persistentDataPath;
        if (!ReferenceEquals(dataFolder, _noPendingIn))
        {
            if (!File.Exists(PendingPath)) _noPendingIn = dataFolder;
            else if (!SendPending()) return;
        }
        if (_waitingTransactions.Count == 0) return;
        var transactions = _waitingTransactions.ToArray();
        _waitingTransactions.Clear();
        foreach (var commit in transactions) commit();
    }

    private bool SendPending()
    {
        try
        {
            var document = LoadDocument();
            foreach (var (path, value) in ReadPending()) Put(document, path, value);
            SaveDocument(document);
            File.Delete(PendingPath);
        }
        catch (IOException e)
        {
            Log.Error("Realtime database: the waiting writes could not be sent: " + e.Message);
            return false;
        }
        foreach (var write in _waitingWrites.ToArray()) write.Succeed();
        _waitingWrites.Clear();
        return true;
    }

    private static void AppendPending(string[] path, JsonNode? value)
    {
        Directory.CreateDirectory(Folder);
        var line = new JsonObject { ["path"] = string.Join('/', path), ["value"] = value?.DeepClone() }.ToJsonString();
        using var file = new FileStream(PendingPath, FileMode.Append, FileAccess.Write, FileShare.None);
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
        file.Write(bytes);
        file.Flush(true);
    }

    /// <summary>The waiting writes in order; a damaged line (a write cut short by a crash) is skipped, and the file is kept aside.</summary>
    private static List<(string[] Path, JsonNode? Value)> ReadPending()
    {
        var writes = new List<(string[], JsonNode?)>();
        bool damaged = false;
        foreach (var line in File.ReadAllLines(PendingPath))
        {
            if (line.Length == 0) continue;
            try
            {
                var entry = JsonNode.Parse(line) as JsonObject ?? throw new JsonException("not an object");
                var path = (string?)entry["path"] ?? throw new JsonException("no path");
                writes.Add((path.Length == 0 ? [] : DatabasePath.Split(path), entry["value"]?.DeepClone()));
            }
            catch (Exception e) when (e is JsonException or DatabaseException or InvalidOperationException)
            {
                damaged = true;
            }
        }
        if (damaged)
        {
            var aside = AtomicFile.AsidePath(PendingPath);
            File.Copy(PendingPath, aside);
            Log.Error($"Realtime database: {PendingFile} held damaged lines, which were skipped; the file is kept as {Path.GetFileName(aside)}");
        }
        return writes;
    }

    private static JsonObject LoadDocument()
    {
        if (!File.Exists(DocumentPath)) return new JsonObject();
        Exception failure;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(DocumentPath)) is JsonObject document) return document;
            failure = new InvalidDataException("the document is not a JSON object");
        }
        catch (JsonException e)
        {
            failure = e;
        }
        StandInFiles.MoveAside(DocumentPath, failure, "Realtime database: " + DocumentFile);
        return new JsonObject();
    }

    private static void SaveDocument(JsonObject document) =>
        AtomicFile.WriteAllText(DocumentPath, document.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));

    private static JsonNode? Find(JsonObject document, string[] path)
    {
        JsonNode? node = document;
        foreach (var name in path)
        {
            node = (node as JsonObject)?[name];
            if (node is null) return null;
        }
        return node;
    }

    /// <summary>Stores the value at the path, creating parents; null removes it and any parent it leaves empty.</summary>
    private static void Put(JsonObject document, string[] path, JsonNode? value)
    {
        if (path.Length == 0)
        {
            document.Clear();
            if (value is JsonObject whole)
                foreach (var (key, child) in whole.ToList()) document[key] = child?.DeepClone();
            return;
        }
        var parents = new List<JsonObject> { document };
        var node = document;
        for (int i = 0; i < path.Length - 1; i++)
        {
            if (node[path[i]] is not JsonObject next)
            {
                if (value is null) return;
                node[path[i]] = next = new JsonObject();
            }
            node = next;
            parents.Add(node);
        }
        if (value is null)
        {
            node.Remove(path[^1]);
            // An entry without children does not exist in the database, so empty parents go too.
            for (int i = parents.Count - 1; i > 0 && parents[i].Count == 0; i--) parents[i - 1].Remove(path[i - 1]);
        }
        else node[path[^1]] = value;
    }
}
