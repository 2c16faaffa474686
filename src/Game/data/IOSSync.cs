/*
 * Reads, writes and deletes saved games through callbacks handed to the native bridge. Pull asks
 * for the list, onFetchSavedGames receives it and starts the waitLoadData coroutine, which loads
 * the games in turn and raises OnReceiveData for those with contents. Pull, Push and Delete return
 * false when the same operation was already running; a delete's outcome is only logged.
 */
using System.Collections;
using System.Text;
using Pibo.Engine;
using Utils;
using ZTask;

namespace Profile;

/// <summary>
/// The cloud-save back-end for the other mobile platform, over <see cref="GKNativeExtensions"/>. Nothing in
/// this build creates it; it keeps the shape a port needs.
/// </summary>
public sealed class IOSSync : ISync
{
    public event Action<string, string>? OnReceiveData;
    public event Action<bool>? OnReceiveDataCompleted;
    public event Action<string, bool>? OnPushCompleted;

    public bool Pull()
    {
        // A fetch asked for while one runs is answered at once with nothing: that pull starts nothing.
        bool refused = GKNativeExtensions.isRunningFetchGames;
        GKNativeExtensions.GKFetchSavedGames(onFetchSavedGames);
        return !refused;
    }

    public bool Push(string name, string json)
    {
        // Read before the call, because GKSaveGame sets this flag itself and a later read would
        // count every push as refused. A refused push gets null at once: the warning is logged,
        // but no event is raised.
        bool refused = GKNativeExtensions.isRunningSaveGame;
        GKNativeExtensions.GKSaveGame(Encoding.UTF8.GetBytes(json), name, saved =>
        {
            if (saved is null) Log.Warning("Failed to save " + name);
            else Log.Info("Saved " + name);
            if (!refused) OnPushCompleted?.Invoke(name, saved is not null);
        });
        return !refused;
    }

    public bool Delete(string name)
    {
        bool refused = GKNativeExtensions.isRunningDeleteGame;
        GKNativeExtensions.GKDeleteGame(new SavedGameDataGameCenter { name = name }, deleted =>
        {
            if (deleted) Log.Info("Deleted " + name);
            else Log.Warning("Failed to delete " + name);
        });
        return !refused;
    }

    private void onFetchSavedGames(SavedGameDataGameCenter[]? games)
    {
        if (games is null || games.Length == 0)
        {
            OnReceiveDataCompleted?.Invoke(false);
            return;
        }
        UserHelper.DebugLog("Got saved games!", true);
        TaskManager.StartCoroutine(waitLoadData(games));
    }

    private IEnumerator waitLoadData(SavedGameDataGameCenter[] gameDatas)
    {
        Log.Info("Debug: waitLoadData");
        foreach (var game in gameDatas)
        {
            bool answered = false;
            byte[]? data = null;
            // The bridge holds one load callback, so each answer is awaited before the next
            // request. A refused load answers null at once and is skipped like an empty game.
            GKNativeExtensions.GKLoadGame(game, bytes => { data = bytes; answered = true; });
            while (!answered) yield return null;
            if (data is not { Length: > 0 }) continue;
            var text = Encoding.UTF8.GetString(data);
            Log.Info("saved game: " + text);
            OnReceiveData?.Invoke(game.name, text);
        }
        OnReceiveDataCompleted?.Invoke(true);
    }
}
