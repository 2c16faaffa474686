using BenchmarkDotNet.Attributes;
using Pibo.Engine;

namespace Pibo.Board.Bench;

/// <summary>
/// The sound device's thread mixes about every 10 ms: one such stretch of the mix with the music alone,
/// with the music and eight sounds, and with a pile-up loud enough that the limiter works on every sample.
/// </summary>
[MemoryDiagnoser]
public class MixBenchmarks
{
    private readonly float[] _stretch = new float[480];
    private AudioMixer _mixer = null!;

    [Params(1, 9)]
    public int Voices { get; set; }

    [Params(false, true)]
    public bool Loud { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer(SoundSynth.SampleRate);
        var bank = SoundBank.CreateClipData();
        // Looped, so every voice sounds for as long as the benchmark runs.
        _mixer.Play(bank.First(c => c.AudioId == C.AudioIds.Music.BgMusic).Clip!, Loud ? 1f : AudioPlayer.LoopMusicVolume, loop: true);
        foreach (var data in bank.Where(c => c.AudioId != C.AudioIds.Music.BgMusic).Take(Voices - 1))
            _mixer.Play(data.Clip!, 1f, loop: true);
        if (Loud)
            for (int i = 0; i < 6; i++) _mixer.Play(new AudioClip($"loud{i}", Enumerable.Repeat(0.9f, 4800).ToArray(), SoundSynth.SampleRate), 1f, loop: true);
    }

    [Benchmark]
    public void MixTenMilliseconds() => _mixer.Mix(_stretch);
}
