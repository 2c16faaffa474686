using System.Globalization;
using Newtonsoft.Json;
using Pibo.Engine;
using Utils;

namespace ZUserData;

/// <summary>
/// Keeps one record of type <typeparamref name="T"/> as one file: its JSON text, encrypted by default.
/// A file that cannot be read is moved aside (never overwritten) and the record starts fresh; every save
/// replaces the file atomically, so an interrupted save leaves the previous file readable.
/// </summary>
public class LocalPersistentService<T> : ILocalPersistentService<T> where T : class, new()
{
    private const string LoadFailed = "LocalPersistentService: Failed to load. Error: ";
    private const string SaveFailed = "LocalPersistentService: Failed to save. Error: ";
    private const string RenewFailed = "LocalPersistentService: Failed to Renew. Error: ";
    private const int NoBackupFlag = 9999;

    private T? _obj;
    private readonly string _fullPath;
    private readonly bool _useEncrypt;
    // Set when the file on disk could not be read and is still there: writing would destroy it.
    private bool _unreadFileKept;

    /// <summary>Fills a freshly created record before its first save.</summary>
    public Action<T>? OnInitDefaultValue;

    public LocalPersistentService(string fullPath, bool useEncrypt)
    {
        _fullPath = fullPath;
        _useEncrypt = useEncrypt;
        Log.Info(fullPath);
    }

    public LocalPersistentService(string fullPath) : this(fullPath, true) { }

    public LocalPersistentService(string fullPath, string content, bool useEncypt) : this(fullPath, useEncypt) => SetRaw(content);

    public string FullPath => _fullPath;

    /// <summary>Where the file went when it was moved aside this run; null while it was not.</summary>
    public string? SetAsidePath { get; private set; }

    public void Load()
    {
        if (_obj is not null) return;
        try
        {
            if (!File.Exists(_fullPath))
            {
                Renew();
                return;
            }
            if (_useEncrypt && !EncryptionUtil.HasKey)
            {
                KeepUnreadFile("no usable save-file key; the file is kept as it is and nothing is saved over it");
                return;
            }
            var text = File.ReadAllText(_fullPath);
            var json = _useEncrypt ? EncryptionUtil.Decrypt(text) : text;
            _obj = JsonService.ToObject<T>(json) ?? throw new JsonSerializationException("The file holds no record.");
        }
        catch (Exception e)
        {
            UserHelper.DebugLog(LoadFailed + e.Message, true);
            MoveAsideAndStartFresh();
        }
    }

    /// <summary>Writes the record; false when it was not written (the failure is logged).</summary>
    public bool Save()
    {
        try
        {
            if (_obj is null) throw new InvalidOperationException("There is no record to save; it was never loaded.");
            if (_unreadFileKept) throw new IOException("The file on disk could not be read and is kept; it is not overwritten.");
            var json = JsonService.ToJson(_obj, false);
            AtomicFile.WriteAllText(_fullPath, _useEncrypt ? EncryptionUtil.Encrypt(json) : json);
            if (SaveFailures.Saved(_fullPath)) UserHelper.DebugLog("LocalPersistentService: " + Path.GetFileName(_fullPath) + " saved again");
            return true;
        }
        catch (Exception e)
        {
            // A full disk fails every save of the session: say it once, the next save tries again.
            if (SaveFailures.Failed(_fullPath))
                UserHelper.DebugLog(SaveFailed + e.Message + " (" + Path.GetFileName(_fullPath) + "; tried again at the next save)", true, LogLevel.Warning);
            return false;
        }
    }

    public void Renew()
    {
        try
        {
            _obj = new T();
            OnInitDefaultValue?.Invoke(_obj);
            Save();
        }
        catch (Exception e)
        {
            UserHelper.DebugLog(RenewFailed + e.Message, true);
        }
    }

    public T Get()
    {
        if (_obj is null) Load();
        return _obj!;
    }

    public string ToRaw() => JsonService.ToJson(Get(), false);

    public void SetRaw(string content)
    {
        _obj = JsonService.ToObject<T>(content) ?? throw new JsonSerializationException("The text holds no record.");
        Save();
    }

    /// <summary>Marks the file as excluded from cloud backup.</summary>
    public void setNoBackupFlagInICloud()
    {
        PlayerPrefs.SetInt(_fullPath, NoBackupFlag);
        PlayerPrefs.Save();
    }

    public bool isSetNoBackupFlagInICloud() => PlayerPrefs.GetInt(_fullPath) > 0;

    /// <summary>
    /// Keeps the file as it is under a new name and starts a fresh record, for a record that reads but
    /// that its owner cannot use.
    /// </summary>
    public void SetAside(string why) => MoveAsideAndStartFresh(why);

    private void MoveAsideAndStartFresh(string why = "unreadable")
    {
        string aside;
        try
        {
            aside = AtomicFile.MoveAside(_fullPath);
            SetAsidePath = aside;
        }
        catch (Exception e)
        {
            KeepUnreadFile("the unreadable file could not be moved aside (" + e.Message + "); it is kept and nothing is saved over it");
            return;
        }
        UserHelper.DebugLog("LocalPersistentService: moved the " + why + " file aside to " + Path.GetFileName(aside) + "; starting from a fresh record", true, LogLevel.Warning);
        Renew();
    }

    private void KeepUnreadFile(string why)
    {
        _unreadFileKept = true;
        _obj = new T();
        UserHelper.DebugLog(LoadFailed + why, true);
    }
}
