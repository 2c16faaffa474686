/*
 * Saves and loads named JSON texts through callbacks of the games-services client, reporting
 * results by events. A push opens the file, commits the stored text as UTF-8 and ends in
 * finishPush. A pull lists the saved games, opens and reads each one, raises OnReceiveData per
 * file with content, and raises OnReceiveDataCompleted when each file has been handled. The two
 * kinds of request share _isProcessing, while the reads that follow a listing are tracked by two
 * counters and a pull number.
 */
using System.Collections;
using System.Text;
using Pibo.Engine;
using Pibo.Sdks.GamesServices;
using Utils;
using ZTask;

namespace Profile;

/// <summary>
/// The cloud-save back-end over the games-services client's saved games. One request at a time: a push
/// holds the busy flag from its open to the end of its commit, a pull from its listing request until the
/// list has been handled. A request that finds it busy, or finds the player signed out, is refused.
/// </summary>
public sealed class AndroidSync : ISync
{
    public event Action<string, string>? OnReceiveData;
    public event Action<bool>? OnReceiveDataCompleted;
    public event Action<string, bool>? OnPushCompleted;

    private string _saveFileName = "";
    private bool _isProcessing;
    private string _saveData = "";
    /// <summary>
    /// Files of the latest pull handled so far, whether read or failed; the pull ends when this
    /// reaches totalSaveFile.
    /// </summary>
    private int saveFilesCount;
    private int totalSaveFile;
    // Counts the pulls, so the reads of an earlier pull never count toward a later one's end.
    private int _pullNumber;

    private static GamesServicesClient Client => GamesServicesClient.Instance;

    /// <summary>True from a request until it has been handled.</summary>
    public bool IsProcessing => _isProcessing;

    /// <summary>
    /// True means only that the open was requested; whether the text was written comes later
    /// through OnPushCompleted. A refused push raises no event.
    /// </summary>
    public bool Push(string name, string json)
    {
        if (!Client.IsAuthenticated)
        {
            UserHelper.DebugLog("Cloud push skipped: not signed in to the games services");
            return false;
        }
        if (_isProcessing)
        {
            UserHelper.DebugLog("Cloud push skipped: another cloud request is running");
            return false;
        }
        // Name, text and flag are set before the open because the callbacks read them, and a
        // client may call back before the open returns.
        _saveFileName = name;
        _saveData = json;
        _isProcessing = true;
        try
        {
            Client.SavedGame.OpenWithAutomaticConflictResolution(name, DataSource.ReadCacheOrNetwork,
                ConflictResolutionStrategy.UseMostRecentlySaved, onFileOpenToSave);
        }
        catch
        {
            // After a throw no callback can be counted on to release the flag, and a flag left set
            // would block later requests.
            _isProcessing = false;
            throw;
        }
        return true;
    }

    public bool Pull()
    {
        if (!Client.IsAuthenticated || _isProcessing) return false;
        // The flag is set inside loadFromCloud, so true means that the listing was requested and
        // is still unanswered when the start returns.
        return TaskManager.StartCoroutine(loadFromCloud()) is not null && _isProcessing;
    }

    /// <summary>
    /// Deleting needs the file's metadata, so the file is opened first. True says only that the
    /// open was requested; the result raises no event, and a failed open is logged.
    /// </summary>
    public bool Delete(string name)
    {
        Client.SavedGame.OpenWithAutomaticConflictResolution(name, DataSource.ReadCacheOrNetwork,
            ConflictResolutionStrategy.UseLongestPlaytime, (status, metadata) =>
            {
                if (status == SavedGameRequestStatus.Success && metadata is not null) Client.SavedGame.Delete(metadata);
                else Log.Warning("Failed to delete save game");
            });
        return true;
    }

    private IEnumerator loadFromCloud()
    {
        _isProcessing = true;
        // The number travels with each callback of this pull, so a late one can be told from those
        // of a newer pull.
        int pull = ++_pullNumber;
        try
        {
            Client.SavedGame.FetchAllSavedGames(DataSource.ReadCacheOrNetwork, (status, games) => onFetchSaveGameCompleted(pull, status, games));
        }
        catch
        {
            _isProcessing = false;
            throw;
        }
        while (_isProcessing) yield return null;
    }

    private void onFetchSaveGameCompleted(int pull, SavedGameRequestStatus status, List<SavedGameMetadata> games)
    {
        try
        {
            UserHelper.DebugLog("onFetchSaveGameCompleted with: " + games.Count, true);
            if (status != SavedGameRequestStatus.Success || games.Count == 0)
            {
                UserHelper.DebugLog("onFetchSaveGameCompleted - status FAILED", true);
                // An empty cloud is where every player starts, not a fault.
                if (status == SavedGameRequestStatus.Success) Log.Info("Cloud save: the cloud holds no saved game yet");
                else Log.Warning("Error opening Saved Game: " + status);
                _isProcessing = false;
                OnReceiveDataCompleted?.Invoke(false);
                return;
            }
            UserHelper.DebugLog("onFetchSaveGameCompleted - status Success", true);
            // Both counters are set before the first open, since a callback that arrives inside
            // the loop already counts against them.
            saveFilesCount = 0;
            totalSaveFile = games.Count;
            foreach (var game in games)
            {
                Log.Info("get file name:" + game.Filename);
                Client.SavedGame.OpenWithAutomaticConflictResolution(game.Filename, DataSource.ReadCacheOrNetwork,
                    ConflictResolutionStrategy.UseMostRecentlySaved, (s, metadata) => onFileOpenToLoad(pull, s, metadata));
            }
        }
        finally
        {
            // Reached on a throw as well. The flag falls once the opens have been requested, not
            // when the files are read, so another pull may begin while reads are still coming in.
            _isProcessing = false;
        }
    }

    private void onFileOpenToLoad(int pull, SavedGameRequestStatus status, SavedGameMetadata? metadata)
    {
        UserHelper.DebugLog("onFileOpenToLoad", true);
        if (status != SavedGameRequestStatus.Success || metadata is null)
        {
            Log.Warning("Error opening Saved Game: " + status);
            // A file that cannot be opened still counts as handled; otherwise the pull would never
            // report its end.
            countHandled(pull);
            return;
        }
        Client.SavedGame.ReadBinaryData(metadata, (s, bytes) => onGameLoad(pull, metadata.Filename, s, bytes));
    }

    private void onGameLoad(int pull, string name, SavedGameRequestStatus status, byte[]? bytes)
    {
        try
        {
            UserHelper.DebugLog("onGameLoad", true);
            if (status == SavedGameRequestStatus.Success) processCloudData(name, bytes);
            else Log.Warning("Error Saving: " + status);
        }
        finally
        {
            // In a finally block so that a listener that throws on the data does not leave the
            // count one short.
            countHandled(pull);
        }
    }

    private void processCloudData(string name, byte[]? bytes)
    {
        UserHelper.DebugLog("processCloudData", true);
        // An empty file raises no OnReceiveData, yet onGameLoad still counts it.
        if (bytes is null || bytes.Length == 0)
        {
            Log.Info("No Data saved to the cloud");
            return;
        }
        var text = decode(bytes);
        UserHelper.DebugLog(name + " " + text, true);
        OnReceiveData?.Invoke(name, text);
    }

    private void countHandled(int pull)
    {
        // Say pull 1 has 3 files with 2 unread when pull 2 lists 2 files: the late reads carry
        // number 1 and return here, so pull 2 still ends after its own two.
        if (pull != _pullNumber) return;
        saveFilesCount++;
        // True says that each file was handled, not that each was read.
        if (saveFilesCount == totalSaveFile) OnReceiveDataCompleted?.Invoke(true);
    }

    private void onFileOpenToSave(SavedGameRequestStatus status, SavedGameMetadata? metadata)
    {
        if (status != SavedGameRequestStatus.Success || metadata is null)
        {
            Log.Warning("Error opening Saved Game: " + status);
            finishPush(false);
            return;
        }
        try
        {
            // The text is taken from the field at this point; the busy flag keeps another push
            // from replacing it between open and commit.
            Client.SavedGame.CommitUpdate(metadata, SavedGameMetadataUpdate.Empty, encode(_saveData), onGameSave);
        }
        catch
        {
            finishPush(false);
            throw;
        }
    }

    private void onGameSave(SavedGameRequestStatus status, SavedGameMetadata? metadata)
    {
        if (status != SavedGameRequestStatus.Success) Log.Warning("Error Saving: " + status);
        finishPush(status == SavedGameRequestStatus.Success);
    }

    private void finishPush(bool written)
    {
        // Cleared before the event, so a listener may start the next push from its handler.
        _isProcessing = false;
        OnPushCompleted?.Invoke(_saveFileName, written);
    }

    private static byte[] encode(string text) => Encoding.UTF8.GetBytes(text);

    private static string decode(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
