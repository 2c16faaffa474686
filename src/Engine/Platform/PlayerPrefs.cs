using System.Globalization;

namespace Pibo.Engine;

/// <summary>A key-value store of integers, floats and texts. Writes stay in memory until <see cref="Save"/>.</summary>
public interface ISettingsStore
{
    bool TryGet(string key, out object? value);
    void Set(string key, object value);
    bool HasKey(string key);
    void Delete(string key);
    void DeleteAll();
    void Save();
}

public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    public int SaveCount { get; private set; }
    public bool TryGet(string key, out object? value) { var ok = _values.TryGetValue(key, out var v); value = v; return ok; }
    public void Set(string key, object value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void Delete(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() => SaveCount++;
}

/// <summary>
/// The store kept as one JSON file. Save writes a temp file, flushes it to disk and renames it over the
/// old one, so a crash mid-save leaves the previous file whole. A file that cannot be read is moved aside.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string _path;

    public FileSettingsStore(string path)
    {
        _path = path;
        Load();
    }

    public string FilePath => _path;

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonText.Parse(File.ReadAllText(_path)) as JsonMap
                       ?? throw new InvalidDataException("not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonMap entry) continue;
                var type = JsonText.Text(entry["t"]);
                var v = entry["v"];
                if (JsonText.IsNull(v)) continue;
                switch (type)
                {
                    case "i": _values[key] = JsonText.Int(v); break;
                    case "f": _values[key] = JsonText.Float(v); break;
                    case "s": _values[key] = JsonText.Text(v)!; break;
                }
            }
        }
        catch (Exception e)
        {
            _values.Clear();
            string? aside = null;
            try { aside = AtomicFile.MoveAside(_path); }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Settings file could not be moved aside ({moveFailure.Message})");
            }
            Log.Warning($"Settings file could not be read ({e.Message}); {(aside is null ? "left in place" : "moved aside to " + Path.GetFileName(aside))}, starting with defaults");
        }
    }

    public bool TryGet(string key, out object? value) { var ok = _values.TryGetValue(key, out var v); value = v; return ok; }
    public void Set(string key, object value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void Delete(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();

    public void Save()
    {
        var root = new JsonMap();
        foreach (var (key, value) in _values)
            root[key] = value switch
            {
                int i => new JsonMap { ["t"] = "i", ["v"] = i },
                float f => new JsonMap { ["t"] = "f", ["v"] = f },
                _ => new JsonMap { ["t"] = "s", ["v"] = (string)value },
            };
        AtomicFile.WriteAllText(_path, JsonText.Write(root, indented: true));
    }
}

/// <summary>Writes a file so that a reader sees either the old or the new content, never half of one.</summary>
public static class AtomicFile
{
    /// <summary>Set by tests to fail a write after the temp file is written, as a crash would.</summary>
    public static Action<string>? FailAfterTempWrite { get; set; }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    private static readonly object Gate = new();
    private static readonly Dictionary<string, byte[]> Waiting = new(StringComparer.Ordinal);
    private static readonly List<string> Order = new();
    private static Task _writer = Task.CompletedTask;
    private static bool _writing;

    /// <summary>
    /// When set (the desktop game sets it), a write returns at once and a worker thread puts it on disk:
    /// the bytes flushed, the rename and the folder flush take milliseconds that a frame cannot spare.
    /// Files are written one after another in the order asked; a newer write of a file replaces one not
    /// yet on disk. A failure is logged once by the worker, and the next write of the file tries again.
    /// </summary>
    public static bool WriteBehind { get; set; }

    /// <summary>Waits until every write asked for is on disk: before quitting, and before a file is moved.</summary>
    public static void Flush()
    {
        while (true)
        {
            Task writer;
            lock (Gate)
            {
                if (!_writing) return;
                writer = _writer;
            }
            writer.Wait();
        }
    }

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        if (!WriteBehind)
        {
            WriteNow(path, bytes);
            return;
        }
        lock (Gate)
        {
            if (!Waiting.ContainsKey(path)) Order.Add(path);
            Waiting[path] = bytes;
            if (_writing) return;
            _writing = true;
            _writer = Task.Run(WriteWaiting);
        }
    }

    private static void WriteWaiting()
    {
        while (true)
        {
            string path;
            byte[] bytes;
            lock (Gate)
            {
                if (Order.Count == 0)
                {
                    _writing = false;
                    return;
                }
                path = Order[0];
                Order.RemoveAt(0);
                bytes = Waiting[path];
                Waiting.Remove(path);
            }
            try
            {
                WriteNow(path, bytes);
                if (SaveFailures.Saved(path)) Log.Info($"Saving: {Path.GetFileName(path)} saved again");
            }
            catch (Exception e)
            {
                if (SaveFailures.Failed(path)) Log.Warning($"Saving: {Path.GetFileName(path)} could not be written ({e.Message}); tried again at the next save");
            }
        }
    }

    private static void WriteNow(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        try
        {
            using var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            fs.Write(bytes);
            fs.Flush(true);
        }
        catch (IOException)
        {
            // A full disk leaves a cut-short temp file; it would only take the room the next save needs.
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next save overwrites it */ }
            throw;
        }
        FailAfterTempWrite?.Invoke(path);
        File.Move(temp, path, true);
        FlushFolder(dir);
    }

    /// <summary>
    /// Renames a file that cannot be used to "name.damaged-yyyyMMddHHmmss", with "-2", "-3"… when that is
    /// taken, so a kept copy is never replaced; returns the new path.
    /// </summary>
    public static string MoveAside(string path)
    {
        Flush();
        var aside = AsidePath(path);
        File.Move(path, aside);
        return aside;
    }

    /// <summary>The name <see cref="MoveAside"/> would give the file now, for a copy kept the same way.</summary>
    public static string AsidePath(string path)
    {
        var stem = path + ".damaged-" + WallClock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = stem;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    /// <summary>
    /// Writes the folder's entries to disk, so that a rename survives a power cut as the file's bytes do.
    /// Only POSIX systems can; elsewhere, and on any failure, false.
    /// </summary>
    public static bool FlushFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return false;
        try
        {
            int fd = PosixOpen(folder, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            try { return PosixFsync(fd) == 0; }
            finally { PosixClose(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int PosixOpen(string path, int flags);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int PosixFsync(int fd);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close")]
    private static extern int PosixClose(int fd);
}

/// <summary>
/// Which files failed their last save, so that a failure is said once, when it starts, and its end once
/// too; every save point writes the whole file again, so nothing more is needed to retry.
/// </summary>
public static class SaveFailures
{
    private static readonly HashSet<string> Failing = new(StringComparer.Ordinal);

    /// <summary>Marks the file as failing; true when its previous save had worked, so this one is to be said.</summary>
    public static bool Failed(string file)
    {
        lock (Failing) return Failing.Add(file);
    }

    /// <summary>Marks the file as saved; true when it had been failing, so its recovery is to be said.</summary>
    public static bool Saved(string file)
    {
        lock (Failing) return Failing.Remove(file);
    }
}

/// <summary>The engine's settings store, as the game sees it.</summary>
public static class PlayerPrefs
{
    public static ISettingsStore Store { get; set; } = new MemorySettingsStore();

    public static int GetInt(string key, int defaultValue = 0) =>
        Store.TryGet(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Store.TryGet(key, out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Store.TryGet(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Store.Set(key, value);
    public static void SetFloat(string key, float value) => Store.Set(key, value);
    public static void SetString(string key, string value) => Store.Set(key, value ?? "");
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.Delete(key);
    public static void DeleteAll() => Store.DeleteAll();

    public static void Save()
    {
        var store = Store;
        var file = store is FileSettingsStore f ? f.FilePath : "settings";
        try
        {
            store.Save();
            if (SaveFailures.Saved(file)) Log.Info("Settings saved again");
        }
        catch (Exception e)
        {
            if (SaveFailures.Failed(file)) Log.Warning($"Settings could not be saved ({e.Message}); they are kept in memory and tried again at the next save");
        }
    }
}
