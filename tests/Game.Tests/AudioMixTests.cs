using System.Reflection;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;
using Sound = C.AudioIds.Sound;

namespace Pibo.Game.Tests;

/// <summary>
/// The game's sounds as a player hears them: played through the audio player the way the game plays
/// them, mixed by the mixer the sound device pulls from, one frame of sound for each frame of the game.
/// </summary>
public sealed class AudioMixTests
{
    private const int Rate = 48000;
    private const int SamplesPerFrame = (int)(Rate * HeadlessEngine.DefaultStep);
    private static readonly AudioPlayer.AudioClipData[] Bank = SoundBank.CreateClipData();

    /// <summary>Passes every call on to the mixer and notes the clips started.</summary>
    private sealed class Tap(AudioMixer mixer) : IAudioDevice
    {
        public List<string> Started { get; } = new();
        public bool IsReady => true;
        public int Play(AudioClip clip, float volume, bool loop) { Started.Add(clip.name); return mixer.Play(clip, volume, loop); }
        public void Stop(int voice) => mixer.Stop(voice);
        public void Pause(int voice) => mixer.Pause(voice);
        public void Resume(int voice) => mixer.Resume(voice);
        public void SetVolume(int voice, float volume) => mixer.SetVolume(voice, volume);
        public void Update() { }
    }

    private sealed class Listener : IDisposable
    {
        public Listener(HeadlessEngine? engine = null)
        {
            // A screen under test comes with its own engine and audio player; otherwise both are made here.
            Engine = engine ?? new HeadlessEngine();
            AudioSource.Device = Tap = new Tap(Mixer);
            Player = engine is not null && G.AudioPlayer is { } player ? player : G.CreateAudioPlayer();
            Player.Ready(Bank, SoundBank.RegularAudioIds);
        }

        public HeadlessEngine Engine { get; }
        public AudioMixer Mixer { get; } = new(Rate);
        public Tap Tap { get; }
        public AudioPlayer Player { get; }
        public List<float> Heard { get; } = new();

        /// <summary>One frame of the game and the sound it made meanwhile.</summary>
        public bool Frame()
        {
            Engine.Frames();
            Hear(SamplesPerFrame);
            return true;
        }

        public void Hear(int samples)
        {
            var piece = new float[samples];
            Mixer.Mix(piece);
            Heard.AddRange(piece);
        }

        public void Seconds(float seconds)
        {
            for (int i = 0; i < Math.Ceiling(seconds * 60); i++) Frame();
        }

        /// <summary>Plays a sound as the game plays it, at the volume it uses for it.</summary>
        public void PlayAsTheGameDoes(string id)
        {
            if (id == C.AudioIds.Music.BgMusic) Player.PlayLoopBackgroundMusic(id);
            else if (SoundBank.VolumeOf(id) < 1f) Player.PlaySound(id, SoundBank.VolumeOf(id));
            else Player.PlaySound(id);
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>How loud a sound is heard on its own, as the game plays it.</summary>
    private static float Heard(string id)
    {
        using var ear = new Listener();
        ear.PlayAsTheGameDoes(id);
        var clip = Bank.Single(c => c.AudioId == id).Clip!;
        ear.Seconds(MathF.Min(clip.length, 20f) + 0.2f);
        return SoundSynth.Loudness(ear.Heard.ToArray(), Rate);
    }

    public static TheoryData<string> SoundIds()
    {
        var ids = new TheoryData<string>();
        foreach (var type in new[] { typeof(C.AudioIds.Music), typeof(Sound) })
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (field.IsLiteral && field.FieldType == typeof(string)) ids.Add((string)field.GetRawConstantValue()!);
        foreach (var id in Sound.CompleteRows) ids.Add(id);
        return ids;
    }

    [Theory]
    [MemberData(nameof(SoundIds))]
    public void Every_sound_is_heard_at_its_level_in_the_mix(string id) =>
        Assert.InRange(Heard(id), SoundBank.LevelOf(id) - 0.6f, SoundBank.LevelOf(id) + 0.6f);

    [Theory]
    [InlineData("wew1", "bg_music", 6f, 99f)]
    [InlineData("wew2", "bg_music", 6f, 99f)]
    [InlineData("wew1", "drop_block", 2f, 99f)]
    [InlineData("wew2", "drop_block", 2f, 99f)]
    [InlineData("wew1", "wew2", -1f, 1f)]
    [InlineData("wew1", "suck_up_block", 2f, 99f)]
    public void A_row_clear_stands_above_the_music_and_the_moves(string louder, string quieter, float fromDb, float toDb) =>
        Assert.InRange(Heard(louder) - Heard(quieter), fromDb, toDb);

    [Fact]
    public void The_music_loops_for_minutes_without_a_gap_or_a_restart()
    {
        using var ear = new Listener();
        ear.PlayAsTheGameDoes(C.AudioIds.Music.BgMusic);
        float length = BackgroundTune.LengthSeconds;

        ear.Seconds(length * 2.5f);

        Assert.Equal([C.AudioIds.Music.BgMusic], ear.Tap.Started);
        Assert.Equal(1, ear.Mixer.VoiceCount);
        // No stretch of digital silence once it has begun, at either seam or anywhere else.
        var heard = ear.Heard;
        int begun = heard.FindIndex(s => s != 0f), run = 0;
        for (int i = begun; i < heard.Count; i++)
        {
            run = heard[i] == 0f ? run + 1 : 0;
            Assert.True(run < Rate / 1000, $"{run} silent samples at {i / (float)Rate:F3} s");
        }
    }

    [Fact]
    public void From_the_real_start_up_on_the_music_plays_through_its_loop_point_without_a_gap()
    {
        using var game = new RealGameFixture();
        var mixer = new AudioMixer(Rate);
        var tap = new Tap(mixer);
        AudioSource.Device = tap;
        var heard = new List<float>();
        var piece = new float[SamplesPerFrame];
        bool Hear()
        {
            mixer.Mix(piece);
            heard.AddRange(piece);
            return false;
        }

        game.Start();
        game.Until(() => Hear() || tap.Started.Contains(C.AudioIds.Music.BgMusic), "the music never started", 40);
        int asked = heard.Count;
        game.Engine.Until(Hear, BackgroundTune.LengthSeconds + 3f);

        Assert.Equal(1, tap.Started.Count(s => s == C.AudioIds.Music.BgMusic));
        int begun = heard.FindIndex(asked, s => s != 0f), run = 0;
        Assert.InRange(begun, asked, asked + 2 * SamplesPerFrame);
        for (int i = begun; i < heard.Count; i++)
        {
            run = heard[i] == 0f ? run + 1 : 0;
            Assert.True(run < Rate / 1000, $"{run} silent samples {(i - begun) / (float)Rate:F3} s into the music");
        }
    }

    [Fact]
    public void A_game_ending_in_a_sweep_of_the_board_never_needs_the_limiter()
    {
        var play = new GameplayFixture();
        using var ear = new Listener(play.Engine);
        try
        {
            ear.PlayAsTheGameDoes(C.AudioIds.Music.BgMusic);
            play.TopOut();
            Assert.True(play.Engine.Until(() =>
            {
                ear.Hear(SamplesPerFrame);
                return play.Top<Scenes.Popups.GameOver>() is not null;
            }, 60));
            ear.Seconds(2f);

            // Every block rose with its sound, yet no more than a few copies sounded at once and the sum
            // stayed below the limiter's ceiling on its own.
            Assert.True(ear.Tap.Started.Count(s => s == Sound.SuckUpBlock) >= 15);
            Assert.Contains(Sound.GameOver, ear.Tap.Started);
            Assert.True(ear.Heard.Max(MathF.Abs) < AudioMixer.Ceiling, $"the mix peaked at {ear.Heard.Max(MathF.Abs)}");
        }
        finally
        {
            play.Dispose();
        }
    }
}
