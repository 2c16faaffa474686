using Pibo.Engine;
using Pibo.Engine.Testing;

namespace Pibo.Game.Tests;

/// <summary>
/// A headless engine whose sound device records every voice, and the game's audio player made as the
/// start-up makes it, not yet ready. The test clips are one second long, so a throttled hold is 0.4 s.
/// </summary>
public sealed class AudioFixture : IDisposable
{
    public const string Throttled = "drop_block";
    public const string Plain = "combo";
    public const string Music = "bg_music";
    public const string OtherMusic = "other_music";

    public AudioFixture()
    {
        Engine = new HeadlessEngine();
        AudioSource.Device = Device;
        Player = G.CreateAudioPlayer();
        var sources = Player.gameObject.GetComponents<AudioSource>();
        (SoundSource, RegularSource, MusicSource, LoopSource) = (sources[0], sources[1], sources[2], sources[3]);
    }

    public HeadlessEngine Engine { get; }
    public RecordingAudioDevice Device { get; } = new();
    public AudioPlayer Player { get; }
    public AudioSource SoundSource { get; }
    public AudioSource RegularSource { get; }
    public AudioSource MusicSource { get; }
    public AudioSource LoopSource { get; }

    public static AudioPlayer.AudioClipData[] Clips { get; } =
        [Clip(Throttled), Clip(Plain), Clip(Music), Clip(OtherMusic), Clip(C.AudioIds.Sound.ButtonClick), new("no_clip", null)];

    public void Ready() => Player.Ready(Clips, [Throttled]);

    /// <summary>The volumes at which the clip was started, in order.</summary>
    public List<float> VolumesOf(string clip) => Device.Played.Where(p => p.Clip == clip).Select(p => p.Volume).ToList();

    public int PlaysOf(string clip) => Device.Played.Count(p => p.Clip == clip);

    private static AudioPlayer.AudioClipData Clip(string id) => new(id, new AudioClip(id, new float[SoundSynth.SampleRate], SoundSynth.SampleRate));

    public void Dispose() => Engine.Dispose();
}
