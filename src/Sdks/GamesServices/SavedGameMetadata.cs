namespace Pibo.Sdks.GamesServices;

/// <summary>
/// What the client tells about one saved game. An open hands out an open snapshot, which a read or a
/// commit needs; a commit closes it, so the next write opens the saved game again.
/// </summary>
public sealed class SavedGameMetadata
{
    internal SavedGameMetadata(StoredSavedGame game, bool isOpen)
    {
        Filename = game.Name;
        Description = game.Description;
        CoverImage = game.CoverImage;
        TotalTimePlayed = TimeSpan.FromMilliseconds(game.PlayedTimeMs);
        LastModifiedTimestamp = game.LastModifiedUtc;
        DeviceName = game.Device;
        IsOpen = isOpen;
        Snapshot = game;
    }

    public string Filename { get; }
    public string Description { get; }
    /// <summary>The cover picture as PNG bytes, or null when none was set.</summary>
    public byte[]? CoverImage { get; }
    public TimeSpan TotalTimePlayed { get; }
    /// <summary>UTC time of the last commit; the minimum date for a saved game never written.</summary>
    public DateTime LastModifiedTimestamp { get; }
    /// <summary>The simulated device that made the last commit, empty for a saved game never written.</summary>
    public string DeviceName { get; }
    public bool IsOpen { get; internal set; }

    /// <summary>The saved game as it was when opened; a read returns its data.</summary>
    internal StoredSavedGame Snapshot { get; }
}
