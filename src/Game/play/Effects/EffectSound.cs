namespace Gameplay;

/// <summary>Sounds of the effects; silent until the audio player exists, so effects never depend on it.</summary>
public static class EffectSound
{
    public static void Play(string id) => G.AudioPlayer?.PlaySound(id);

    public static void Play(string id, float volume) => G.AudioPlayer?.PlaySound(id, volume);
}
