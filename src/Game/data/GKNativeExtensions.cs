using Pibo.Engine;

namespace Profile;

/// <summary>
/// The bridge to the other platform's native saved games. Each operation runs one at a time: asked for
/// while it runs, it answers at once with nothing; otherwise it keeps the callback until the native side
/// answers through the matching entry point below. This build has no native side, so only tests answer.
/// </summary>
public static class GKNativeExtensions
{
    public static bool isInited { get; private set; }
    public static bool isRunningFetchGames { get; private set; }
    public static bool isRunningDeleteGame { get; private set; }
    public static bool isRunningSaveGame { get; private set; }
    public static bool isRunningLoadGame { get; private set; }
    public static bool isRunningResolveConflicts { get; private set; }

    private static Action<SavedGameDataGameCenter[]?>? fetchGamesCallback;
    private static Action<SavedGameDataGameCenter[]?>? conflictCallback;
    private static Action<SavedGameDataGameCenter?>? saveCallback;
    private static Action<SavedGameDataGameCenter?>? modifiedCallback;
    private static Action<bool>? deleteCallback;
    private static Action<bool>? resolveConflictCallback;
    private static Action<byte[]?>? loadCallback;

    /// <summary>The copy of the saved game handed to the native side by the running load.</summary>
    public static SavedGameDataGameCenter? LoadRequest { get; private set; }

    public static void GKInit(Action<SavedGameDataGameCenter[]?> onConflict, Action<SavedGameDataGameCenter?> onModified)
    {
        if (isInited) { onConflict(null); return; }
        conflictCallback = onConflict;
        modifiedCallback = onModified;
        isInited = true;
    }

    public static void GKFetchSavedGames(Action<SavedGameDataGameCenter[]?> callback)
    {
        if (isRunningFetchGames) { callback(null); return; }
        fetchGamesCallback = callback;
        isRunningFetchGames = true;
    }

    public static void GKResolveConflicts(SavedGameDataGameCenter sgData, SavedGameDataGameCenter[] saveArray, Action<bool> callback)
    {
        if (isRunningResolveConflicts) { callback(false); return; }
        resolveConflictCallback = callback;
        isRunningResolveConflicts = true;
        Log.Info(saveArray.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void GKDeleteGame(SavedGameDataGameCenter savedGame, Action<bool> callback)
    {
        if (isRunningDeleteGame) { callback(false); return; }
        deleteCallback = callback;
        isRunningDeleteGame = true;
    }

    public static void GKSaveGame(byte[] data, string savedGameName, Action<SavedGameDataGameCenter?> callback)
    {
        if (isRunningSaveGame) { callback(null); return; }
        saveCallback = callback;
        isRunningSaveGame = true;
        Log.Info("SaveName: " + savedGameName);
    }

    public static void GKLoadGame(SavedGameDataGameCenter savedGame, Action<byte[]?> savedDataCallback)
    {
        if (isRunningLoadGame) { savedDataCallback(null); return; }
        loadCallback = savedDataCallback;
        isRunningLoadGame = true;
        LoadRequest = savedGame.Copy();
    }

    // Entry points of the native side's answers.

    public static void fetchSavesCompleteCalled(SavedGameDataGameCenter[]? games)
    {
        isRunningFetchGames = false;
        Log.Info("Length:" + (games?.Length ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Take(ref fetchGamesCallback)?.Invoke(games);
    }

    /// <summary>A change notice, not the answer to a request: the init's callbacks stay for the next one.</summary>
    public static void conflictCallbackCalled(SavedGameDataGameCenter[]? games) => conflictCallback?.Invoke(games);

    public static void modifiedCallbackCalled(SavedGameDataGameCenter? game) => modifiedCallback?.Invoke(game);

    public static void resolveConflictCallbackCalled(bool resolved)
    {
        isRunningResolveConflicts = false;
        Take(ref resolveConflictCallback)?.Invoke(resolved);
    }

    public static void saveCompleteCalled(SavedGameDataGameCenter? game)
    {
        isRunningSaveGame = false;
        Take(ref saveCallback)?.Invoke(game);
    }

    public static void deleteCompleteCalled(bool deleted)
    {
        isRunningDeleteGame = false;
        Take(ref deleteCallback)?.Invoke(deleted);
    }

    public static void loadCompleteCalled(byte[]? data)
    {
        isRunningLoadGame = false;
        LoadRequest = null;
        Take(ref loadCallback)?.Invoke(data);
    }

    /// <summary>Nothing running, nothing stored.</summary>
    public static void Reset()
    {
        isInited = isRunningFetchGames = isRunningDeleteGame = isRunningSaveGame = isRunningLoadGame = isRunningResolveConflicts = false;
        fetchGamesCallback = conflictCallback = null;
        saveCallback = modifiedCallback = null;
        deleteCallback = resolveConflictCallback = null;
        loadCallback = null;
        LoadRequest = null;
    }

    // An answer reaches its request once; a second answer from the native side finds nothing to call.
    private static T? Take<T>(ref T? callback) where T : class
    {
        var taken = callback;
        callback = null;
        return taken;
    }
}
