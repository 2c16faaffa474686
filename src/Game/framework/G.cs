using Pibo.Engine;

/// <summary>
/// The service locator: every service is created once at start-up and handed out here. Each property
/// returns its field unchanged, so it is null until the start-up step that creates the service.
/// </summary>
public static partial class G
{
    private static AudioPlayer? _audioPlayer;

    public static AudioPlayer? AudioPlayer => _audioPlayer;

    /// <summary>The audio step of the first start-up stage: a new object "AudioPlayer" with the player and its sources.</summary>
    public static AudioPlayer CreateAudioPlayer()
    {
        var player = new GameObject("AudioPlayer").AddComponent<AudioPlayer>();
        _audioPlayer = player;
        player.Init();
        return player;
    }
}
