// Seam: the audio player as the board calls it, silent until the audio player lands.
// It can note the ids it is asked to play, so a test can hear what a turn played.
public class AudioPlayer
{
    public bool RecordPlays { get; set; }
    public List<string> Played { get; } = new();

    public void PlaySound(string audioId) => Note(audioId);

    public void PlaySound(string audioId, float volumeScale) => Note(audioId);

    public void StopSound(string audioId) { }

    private void Note(string audioId)
    {
        if (RecordPlays) Played.Add(audioId);
    }
}
