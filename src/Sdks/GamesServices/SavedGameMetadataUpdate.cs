namespace Pibo.Sdks.GamesServices;

/// <summary>
/// The metadata changes that go with a commit. A field left unset keeps its stored value, so
/// <see cref="Empty"/> writes the data and leaves description, cover and played time as they are.
/// </summary>
public sealed class SavedGameMetadataUpdate
{
    public static readonly SavedGameMetadataUpdate Empty = new Builder().Build();

    private SavedGameMetadataUpdate(string? description, byte[]? coverImage, TimeSpan? playedTime)
    {
        UpdatedDescription = description;
        UpdatedPngCoverImage = coverImage;
        UpdatedPlayedTime = playedTime;
    }

    public string? UpdatedDescription { get; }
    public byte[]? UpdatedPngCoverImage { get; }
    public TimeSpan? UpdatedPlayedTime { get; }

    public sealed class Builder
    {
        private string? _description;
        private byte[]? _coverImage;
        private TimeSpan? _playedTime;

        public Builder WithUpdatedDescription(string description) { _description = description; return this; }
        public Builder WithUpdatedPngCoverImage(byte[] png) { _coverImage = png; return this; }
        public Builder WithUpdatedPlayedTime(TimeSpan playedTime) { _playedTime = playedTime; return this; }
        public SavedGameMetadataUpdate Build() => new(_description, _coverImage, _playedTime);
    }
}
