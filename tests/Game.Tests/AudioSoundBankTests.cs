/*
 * Checks the generated game sounds against the id constants the game uses, so that ids and clips
 * match one to one and the clips are audible, in range and smooth at their ends. The tests read
 * raw samples from one shared bank made by SoundBank.CreateClipData. The engine-clock test hands
 * that bank to an AudioFixture's player instead, and steps time past the end of the tune to see it
 * loop.
 */
using System.Reflection;
using Pibo.Engine;
using Xunit;

namespace Pibo.Game.Tests;

public sealed class AudioSoundBankTests
{
    /// <summary>
    /// Built once for the class and shared between tests, so a test must read it without changing
    /// entries or samples.
    /// </summary>
    private static readonly AudioPlayer.AudioClipData[] Bank = SoundBank.CreateClipData();

    /// <summary>Every sound id the game names: the constants of the music and sound lists and the row-clear pair.</summary>
    private static List<string> AllAudioIds()
    {
        var ids = new List<string>();
        // Reflection picks up a new string constant by itself. CompleteRows is not such a
        // constant, so its ids are added by hand below.
        foreach (var type in new[] { typeof(C.AudioIds.Music), typeof(C.AudioIds.Sound) })
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (field.IsLiteral && field.FieldType == typeof(string)) ids.Add((string)field.GetRawConstantValue()!);
        ids.AddRange(C.AudioIds.Sound.CompleteRows);
        return ids;
    }

    [Fact]
    public void Every_sound_id_has_exactly_one_audible_clip_within_full_scale()
    {
        var ids = AllAudioIds();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // Comparing both lists sorted catches a missing clip, a clip without an id and an id with
        // two clips.
        Assert.Equal(ids.Order(), Bank.Select(d => d.AudioId).Order());
        foreach (var entry in Bank)
        {
            var clip = entry.Clip!;
            Assert.Equal(entry.AudioId, clip.name);
            Assert.Equal(SoundSynth.SampleRate, clip.frequency);
            Assert.InRange(clip.length, 0.05f, 30f);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            Assert.True(SoundSynth.Loudness(clip.Samples) > -30f, $"{entry.AudioId} is nearly silent");
        }
    }

    [Fact]
    public void Without_a_device_that_can_sound_each_clip_keeps_its_length_and_no_samples()
    {
        var silent = SoundBank.CreateClipData(audible: false);
        // Compared in sequence, so the silent bank must also keep the order of the audible one.
        Assert.Equal(Bank.Select(d => (d.AudioId, d.Clip!.length, d.Clip.frequency)), silent.Select(d => (d.AudioId, d.Clip!.length, d.Clip.frequency)));
        Assert.All(silent, d => Assert.Empty(d.Clip!.Samples));
        // Should such a clip reach a mixer after all, it plays nothing rather than reading past its samples.
        Assert.Equal(0, new AudioMixer(SoundSynth.SampleRate).Play(silent[0].Clip!, 1f, loop: true));
    }

    [Fact]
    public void The_throttled_sounds_are_sound_ids_of_the_game()
    {
        // An empty list is a subset of anything, so without this line the next check could pass on
        // nothing.
        Assert.NotEmpty(SoundBank.RegularAudioIds);
        Assert.Subset(AllAudioIds().ToHashSet(), SoundBank.RegularAudioIds.ToHashSet());
    }

    [Fact]
    public void The_short_sounds_start_and_end_without_a_click()
    {
        // The music is left out because it loops: its ends must meet each other, not lie near
        // zero.
        foreach (var entry in Bank.Where(e => e.AudioId != C.AudioIds.Music.BgMusic))
        {
            var s = entry.Clip!.Samples;
            Assert.True(MathF.Abs(s[0]) < 0.05f && MathF.Abs(s[^1]) < 0.05f, $"{entry.AudioId} starts or ends abruptly");
        }
    }

    [Fact]
    public void The_music_is_several_bars_long_and_its_end_runs_on_into_its_start()
    {
        var music = Bank.Single(e => e.AudioId == C.AudioIds.Music.BgMusic).Clip!;
        var s = music.Samples;
        Assert.InRange(music.length, 8f, 30f);

        // Across the loop point the wave moves no more than it does from one sample to the next inside the tune.
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep);

        // Sound on both sides of the loop point: the loop has no gap of silence.
        int tenth = SoundSynth.SampleRate / 10;
        // A tenth of a second on each side is long enough for the RMS to show sound even if the
        // wave crosses zero at the loop point.
        Assert.True(Rms(s.AsSpan(0, tenth)) > 0.02f);
        Assert.True(Rms(s.AsSpan(s.Length - tenth)) > 0.02f);
    }

    [Fact]
    public void The_music_loops_on_the_engine_clock()
    {
        using var f = new AudioFixture();
        f.Player.Ready(Bank, SoundBank.RegularAudioIds);
        f.Player.PlayLoopBackgroundMusic(C.AudioIds.Music.BgMusic);
        f.Engine.Frames();
        float length = f.LoopSource.clip!.length;

        // One second past the end a looping source has wrapped to about 1 s, hence the range 0.5
        // to 1.5. A play count of 1 shows that it looped and was not started again.
        f.Engine.Seconds(length + 1f);

        Assert.True(f.LoopSource.isPlaying);
        Assert.InRange(f.LoopSource.time, 0.5f, 1.5f);
        Assert.Equal(1, f.PlaysOf(C.AudioIds.Music.BgMusic));
    }

    private static float Rms(ReadOnlySpan<float> samples)
    {
        // Root mean square: 0.3 and -0.4 give 0.25 in sum, 0.125 on average and about 0.35 as the
        // result. The span must not be empty, since 0 / 0 gives NaN.
        double sum = 0;
        foreach (var v in samples) sum += v * v;
        return (float)Math.Sqrt(sum / samples.Length);
    }
}
