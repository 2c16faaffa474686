/*
 * Drives `AudioMixer` without a sound device: tests start voices, pull samples in pieces and
 * compare the output with values worked out by hand. Output lags the voices by `Latency` samples,
 * so a sound started before the first pull appears at that index, and comparisons shift by it.
 * Stops, pauses and volume changes take effect gradually, so tests pull some samples after a
 * change before reading the settled level. Constant-level clips make the applied gain readable
 * from a single sample, while sines reveal gaps and jumps.
 */
using Pibo.Engine;
using Xunit;

namespace Pibo.Engine.Tests;

public class AudioMixerTests
{
    /// <summary>One second of a sine with whole cycles, so looped it is one unbroken wave.</summary>
    private static AudioClip Sine(int rate, float hz = 5f, float amplitude = 0.5f, string name = "sine")
    {
        // The array holds exactly one second, so a whole-number hz ends on a full cycle and the
        // sample after the last equals the first. At rate 1000 and 5 Hz a cycle is 200 samples.
        var s = new float[rate];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return new AudioClip(name, s, rate);
    }

    private static AudioClip Level(float value, string name, int length = 48000) =>
        new(name, Enumerable.Repeat(value, length).ToArray(), 48000);

    /// <summary>Mixes the given number of samples in pieces of the given size, as a device would pull them.</summary>
    private static float[] Pull(AudioMixer mixer, int samples, int piece)
    {
        var output = new float[samples];
        // The last piece is cut to what remains: 2000 samples in pieces of 256 end with one of
        // 208.
        for (int at = 0; at < samples; at += piece) mixer.Mix(output.AsSpan(at, Math.Min(piece, samples - at)));
        return output;
    }

    /// <summary>
    /// The rows cover equal rates, resampling up and resampling down. A piece of 333 does not
    /// divide the 1000-sample loop, so the seams fall inside a piece.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 333)]
    [InlineData(22050, 48000, 480)]
    [InlineData(48000, 44100, 1024)]
    public void A_loop_runs_on_across_its_end_without_a_break(int clipRate, int mixRate, int piece)
    {
        var mixer = new AudioMixer(mixRate);
        const float volume = 0.8f;
        int voice = mixer.Play(Sine(clipRate), volume, loop: true);

        int total = mixRate * 5 / 2;
        var output = Pull(mixer, total, piece);

        // Two and a half loops are one continuous sine: no gap, no restart, no jump at either seam.
        for (int i = mixer.Latency; i < total; i++)
        {
            float expected = volume * 0.5f * MathF.Sin(2f * MathF.PI * 5f * (i - mixer.Latency) / mixRate);
            Assert.True(MathF.Abs(output[i] - expected) < 1e-3f, $"sample {i}: {output[i]} instead of {expected}");
        }
        Assert.Equal(1, mixer.VoiceCount);
        // Two and a half passes through a one-second clip leave the position at 0.5. It counts
        // samples mixed, with no deduction for the latency.
        Assert.Equal(0.5, mixer.PositionOf(voice)!.Value, 6);
    }

    [Fact]
    public void A_sound_played_once_ends_and_leaves_the_mix()
    {
        var mixer = new AudioMixer(48000);
        int voice = mixer.Play(Level(0.25f, "short", 480), 1f, loop: false);

        var output = Pull(mixer, 2000, 256);

        // The 480 samples occupy Latency to Latency + 479, so Latency + 480 is the first silent
        // one.
        Assert.Equal(0.25f, output[mixer.Latency + 100]);
        Assert.Equal(0f, output[mixer.Latency + 480]);
        Assert.Null(mixer.PositionOf(voice));
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    public void Copies_of_one_clip_are_capped_and_share_its_loudness(int started, int sounding)
    {
        var mixer = new AudioMixer(48000);
        var clip = Level(0.1f, "burst");
        var other = Level(0.05f, "other");
        var voices = Enumerable.Range(0, started).Select(_ => mixer.Play(clip, 1f, loop: false)).ToList();
        mixer.Play(other, 1f, loop: false);

        // A tenth of a second lets the surplus copies fade and the shared gain settle before the
        // last sample is read. With seven started, four are gone and three remain, giving 0.1 × √3
        // + 0.05, about 0.223.
        var output = Pull(mixer, 4800, 480);

        // The newest copies sound; the oldest faded out. Another clip is not counted against the cap.
        Assert.Equal(sounding + 1, mixer.VoiceCount);
        Assert.All(voices.Take(started - sounding), v => Assert.Null(mixer.PositionOf(v)));
        Assert.All(voices.Skip(started - sounding), v => Assert.NotNull(mixer.PositionOf(v)));
        // Together the copies are about as loud as one, not as loud as their count.
        Assert.Equal(0.1f * MathF.Sqrt(sounding) + 0.05f, output[^1], 4);
    }

    [Fact]
    public void A_copy_that_ends_gives_its_share_back_to_the_copies_still_sounding()
    {
        var mixer = new AudioMixer(48000);
        var clip = Level(0.1f, "same");
        mixer.Play(clip, 1f, loop: false);
        int second = mixer.Play(clip, 1f, loop: false);
        var both = Pull(mixer, 2400, 480);
        Assert.Equal(0.1f * MathF.Sqrt(2), both[^1], 4);

        mixer.Stop(second);
        var one = Pull(mixer, 2400, 480);

        Assert.Equal(1, mixer.VoiceCount);
        Assert.Equal(0.1f, one[^1], 4);
    }

    [Theory]
    [InlineData(new[] { 0.9f }, new[] { 440f })]
    [InlineData(new[] { 0.9f, 0.9f, 0.9f }, new[] { 440f, 660f, 995f })]
    [InlineData(new[] { 1f, 1f, 1f, 1f, 1f, 1f }, new[] { 220f, 330f, 440f, 550f, 660f, 770f })]
    public void The_mix_stays_under_the_ceiling_and_comes_back_to_full_gain(float[] amplitudes, float[] hertz)
    {
        var mixer = new AudioMixer(48000);
        // Each tone is a clip of its own, so the cap on copies and their shared loudness do not
        // apply. The amplitudes add up to as much as 6, which the mixer has to bring under the
        // ceiling.
        for (int i = 0; i < amplitudes.Length; i++)
            mixer.Play(Sine(48000, hertz[i], amplitudes[i], $"tone{i}"), 1f, loop: false);
        var loud = Pull(mixer, 48000 + 4800, 512);
        Assert.All(loud, s => Assert.InRange(s, -AudioMixer.Ceiling, AudioMixer.Ceiling));
        // The gain comes down ahead of the peaks rather than the peaks being cut flat.
        int flat = 0;
        foreach (var s in loud)
        {
            // Counts neighbouring samples at the ceiling. A rounded peak touches it only briefly,
            // whereas a clipped one stays there for a run.
            flat = MathF.Abs(s) > AudioMixer.Ceiling - 1e-4f ? flat + 1 : 0;
            Assert.True(flat < 4, "the peaks are cut flat");
        }

        // Once the loud part is over and the gain has recovered, a quiet sound comes out exactly as it went in.
        Pull(mixer, 48000, 512);
        var quiet = Sine(48000, 300f, 0.3f, "quiet");
        mixer.Play(quiet, 1f, loop: false);
        var after = Pull(mixer, 24000, 512);
        // The comparison has no tolerance, so a gain even slightly short of full would fail here.
        for (int i = mixer.Latency; i < after.Length; i++)
            Assert.Equal(quiet.Samples[i - mixer.Latency], after[i]);
    }

    [Fact]
    public void Stopping_fades_out_within_milliseconds_instead_of_cutting()
    {
        var mixer = new AudioMixer(48000);
        int voice = mixer.Play(Level(0.5f, "held"), 1f, loop: true);
        Pull(mixer, 1000, 500);

        mixer.Stop(voice);
        var output = Pull(mixer, 2000, 500);

        float largestStep = 0;
        // An abrupt cut would show as a step of 0.5. Staying below 0.01 per sample forces the fade
        // to last more than 50 samples, about a millisecond at this rate.
        for (int i = 1; i < output.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(output[i] - output[i - 1]));
        Assert.True(largestStep < 0.01f, $"a step of {largestStep}");
        Assert.Equal(0f, output[^1]);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_paused_voice_holds_its_place_and_resumes_from_it()
    {
        var mixer = new AudioMixer(1000);
        int voice = mixer.Play(Sine(1000), 1f, loop: true);
        Pull(mixer, 300, 100);
        mixer.Pause(voice);
        // These samples let the pause take hold; the position is read only afterwards, when it
        // must no longer move.
        Pull(mixer, 100, 100);
        double held = mixer.PositionOf(voice)!.Value;

        var silent = Pull(mixer, 500, 100);
        Assert.Equal(held, mixer.PositionOf(voice)!.Value);
        // The first Latency samples are skipped because they still carry sound mixed before the
        // voice fell silent.
        Assert.All(silent.Skip(mixer.Latency), s => Assert.Equal(0f, s));

        mixer.Resume(voice);
        Pull(mixer, 200, 100);
        Assert.Equal(held + 0.2, mixer.PositionOf(voice)!.Value, 6);
    }

    [Fact]
    public void A_volume_change_glides_to_its_new_level()
    {
        var mixer = new AudioMixer(48000);
        int voice = mixer.Play(Level(1f, "flat"), 0.2f, loop: true);
        Pull(mixer, 1000, 500);

        mixer.SetVolume(voice, 0.6f);
        var output = Pull(mixer, 2000, 500);

        // The sample just before Latency was mixed before the change and still has the old level.
        // Ten samples past it the glide must be under way but unfinished.
        Assert.Equal(0.2f, output[mixer.Latency - 1], 5);
        Assert.True(output[mixer.Latency + 10] is > 0.2f and < 0.6f);
        Assert.Equal(0.6f, output[^1], 5);
    }
}
