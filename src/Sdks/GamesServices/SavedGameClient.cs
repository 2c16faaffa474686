using Pibo.Engine;

namespace Pibo.Sdks.GamesServices;

/// <summary>
/// The player's saved games. Each request is checked when it is made (signed in, a valid name, an open
/// snapshot) and does its work when its answer is delivered, a frame or two later on the main thread.
/// </summary>
public sealed class SavedGameClient
{
    private readonly GamesServicesClient _client;

    internal SavedGameClient(GamesServicesClient client) => _client = client;

    private GamesServicesScript Script => _client.Script;

    /// <summary>Lists every saved game of the player; the list is empty on failure.</summary>
    public void FetchAllSavedGames(DataSource source, Action<SavedGameRequestStatus, List<SavedGameMetadata>> callback)
    {
        var refused = Script.TakeFailure(SavedGameOperation.Fetch) ?? SignInRefusal();
        _client.Deliver(() =>
        {
            var list = new List<SavedGameMetadata>();
            if (refused is { } status) { callback(status, list); return; }
            foreach (var game in SavedGameStore.LoadAll()) list.Add(new SavedGameMetadata(game, isOpen: false));
            callback(SavedGameRequestStatus.Success, list);
        });
    }

    /// <summary>Opens the saved game of that name, creating it when there is none yet.</summary>
    public void OpenWithAutomaticConflictResolution(string filename, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        var refused = Script.TakeFailure(SavedGameOperation.Open) ?? SignInRefusal()
                      ?? (SavedGameStore.IsValidName(filename) ? null : SavedGameRequestStatus.BadInputError);
        _client.Deliver(() =>
        {
            if (refused is { } status) { callback(status, null); return; }
            StoredSavedGame game;
            try { game = SavedGameStore.Load(filename) ?? StoredSavedGame.New(filename); }
            catch (IOException) { callback(SavedGameRequestStatus.InternalError, null); return; }
            callback(SavedGameRequestStatus.Success, new SavedGameMetadata(game, isOpen: true));
        });
    }

    /// <summary>The data of an open saved game as it was when opened; empty for one never written.</summary>
    public void ReadBinaryData(SavedGameMetadata metadata, Action<SavedGameRequestStatus, byte[]?> callback)
    {
        var refused = Script.TakeFailure(SavedGameOperation.Read) ?? SignInRefusal() ?? OpenRefusal(metadata);
        _client.Deliver(() =>
        {
            if (refused is { } status) callback(status, null);
            else callback(SavedGameRequestStatus.Success, (byte[])metadata.Snapshot.Data.Clone());
        });
    }

    /// <summary>
    /// Writes the data of an open saved game and the metadata changes of the update, and closes the snapshot.
    /// Metadata the update leaves unset keeps its stored value.
    /// </summary>
    public void CommitUpdate(SavedGameMetadata metadata, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        var refused = Script.TakeFailure(SavedGameOperation.Commit) ?? SignInRefusal() ?? OpenRefusal(metadata);
        if (refused is null) metadata.IsOpen = false;
        var bytes = (byte[])data.Clone();
        _client.Deliver(() =>
        {
            if (refused is { } status) { callback(status, null); return; }
            var before = metadata.Snapshot;
            var written = new StoredSavedGame
            {
                Name = before.Name,
                Description = update.UpdatedDescription ?? before.Description,
                CoverImage = update.UpdatedPngCoverImage ?? before.CoverImage,
                PlayedTimeMs = update.UpdatedPlayedTime is { } played ? (long)played.TotalMilliseconds : before.PlayedTimeMs,
                LastModifiedUtc = WallClock.UtcNow,
                Device = SimulatedDevice.Name,
                Data = bytes,
            };
            try { SavedGameStore.Save(written); }
            catch (Exception e)
            {
                Log.Error($"Games services: saved game {written.Name} could not be written: {e.Message}");
                callback(SavedGameRequestStatus.InternalError, null);
                return;
            }
            callback(SavedGameRequestStatus.Success, new SavedGameMetadata(written, isOpen: false));
        });
    }

    /// <summary>Deletes the saved game; nothing answers, and a failure is only logged.</summary>
    public void Delete(SavedGameMetadata metadata)
    {
        if (SignInRefusal() is not null) return;
        var name = metadata.Filename;
        _client.Deliver(() =>
        {
            try { SavedGameStore.Delete(name); }
            catch (Exception e) { Log.Error($"Games services: saved game {name} could not be deleted: {e.Message}"); }
        });
    }

    private SavedGameRequestStatus? SignInRefusal() =>
        _client.IsAuthenticated ? null : SavedGameRequestStatus.AuthenticationError;

    private static SavedGameRequestStatus? OpenRefusal(SavedGameMetadata metadata) =>
        metadata.IsOpen ? null : SavedGameRequestStatus.BadInputError;
}
