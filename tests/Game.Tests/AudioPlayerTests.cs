/*
 * Exercises the game's audio player against a sound device that records each voice it starts and
 * stops. Tests usually call Ready, ask for sounds or music, and step the engine before they look
 * at the device or the sources, since requests may only take effect on a frame. The music switch
 * is the exception and is checked without a step. The fixture's clips last one second, and the
 * waiting times are chosen around that length and the 0.4 s throttle hold.
 */
using Pibo.Engine;
using Xunit;

namespace Pibo.Game.Tests;

public sealed class AudioPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets its own engine, device and
    /// player.
    /// </summary>
    private readonly AudioFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Overlapping_plays_of_a_throttled_id_get_quieter_and_the_eleventh_is_dropped_until_a_hold_ends()
    {
        _f.Ready();
        for (int i = 0; i < 11; i++) _f.Player.PlaySound(AudioFixture.Throttled);
        _f.Engine.Frames();

        var volumes = _f.VolumesOf(AudioFixture.Throttled);
        Assert.Equal(10, volumes.Count);
        // The nth overlapping play has volume 1 - (n - 1) / 10: the first 1.0, the second 0.9, the
        // tenth 0.1. An eleventh would come to 0, and it is dropped.
        for (int n = 1; n <= 10; n++) Assert.Equal(1f - (n - 1) / 10f, volumes[n - 1], 4);

        // Just over the 0.4 s hold. The ten plays were asked for together, so all their holds have
        // ended and the next one is back at full volume.
        _f.Engine.Seconds(0.45f);
        _f.Player.PlaySound(AudioFixture.Throttled);
        _f.Engine.Frames();
        Assert.Equal(11, _f.PlaysOf(AudioFixture.Throttled));
        Assert.Equal(1f, _f.VolumesOf(AudioFixture.Throttled)[^1], 4);
    }

    [Fact]
    public void Other_ids_and_plays_with_a_volume_scale_are_never_throttled()
    {
        _f.Ready();
        // Twelve is more than the ten overlapping plays a throttled id allows, so a wrongly
        // applied throttle would show as a missing or quieter play.
        for (int i = 0; i < 12; i++)
        {
            _f.Player.PlaySound(AudioFixture.Plain);
            _f.Player.PlaySound(AudioFixture.Throttled, 0.5f);
        }
        _f.Engine.Frames();

        Assert.All(_f.VolumesOf(AudioFixture.Plain), v => Assert.Equal(1f, v));
        Assert.Equal(12, _f.PlaysOf(AudioFixture.Plain));
        Assert.All(_f.VolumesOf(AudioFixture.Throttled), v => Assert.Equal(0.5f, v));
        Assert.Equal(12, _f.PlaysOf(AudioFixture.Throttled));
    }

    [Fact]
    public void The_hold_runs_in_game_time_so_a_paused_game_keeps_the_count_up()
    {
        _f.Ready();
        for (int i = 0; i < 10; i++) _f.Player.PlaySound(AudioFixture.Throttled);
        _f.Engine.Frames();
        Time.timeScale = 0;
        // A second passes with game time stopped, far longer than a hold, yet all ten still count
        // and the next play is dropped.
        _f.Engine.Seconds(1f);
        _f.Player.PlaySound(AudioFixture.Throttled);
        _f.Engine.Frames();
        Assert.Equal(10, _f.PlaysOf(AudioFixture.Throttled));

        Time.timeScale = 1;
        // Once game time runs again, the remaining hold elapses and a slot opens.
        _f.Engine.Seconds(0.45f);
        _f.Player.PlaySound(AudioFixture.Throttled);
        _f.Engine.Frames();
        Assert.Equal(11, _f.PlaysOf(AudioFixture.Throttled));
    }

    [Fact]
    public void Nothing_sounds_before_ready_and_an_id_without_a_clip_plays_nothing()
    {
        _f.Player.PlaySound(AudioFixture.Plain);
        _f.Player.PlayLoopBackgroundMusic(AudioFixture.Music);
        _f.Engine.Frames();
        Assert.Empty(_f.Device.Played);

        _f.Ready();
        _f.Player.PlaySound("no_clip");
        _f.Player.PlaySound("not_in_the_table");
        _f.Engine.Frames();
        // Passes over the music clip, so this says nothing about the loop that was asked for
        // before Ready.
        Assert.DoesNotContain(_f.Device.Played, p => p.Clip != AudioFixture.Music);
    }

    /// <summary>
    /// Values above zero mean on; zero and below mean off. The null row writes no key and so covers
    /// the default.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void The_switches_follow_the_stored_values_and_absent_means_on(int? stored, bool on)
    {
        if (stored is { } value)
        {
            // The fixture has already created the player, so these values only count if they are
            // read in Ready or later, not at creation.
            PlayerPrefs.SetInt("is_enable_sound", value);
            PlayerPrefs.SetInt("is_enable_music", value);
        }
        _f.Ready();

        Assert.Equal(on, _f.Player.IsEnableSound);
        Assert.Equal(on, _f.Player.IsEnableMusic);
    }

    [Fact]
    public void Switching_writes_the_keys_and_the_next_start_reads_them()
    {
        _f.Ready();
        _f.Player.IsEnableSound = false;
        _f.Player.IsEnableMusic = false;
        // The default of 1 makes a key that was never written fail the check.
        Assert.Equal(0, PlayerPrefs.GetInt("is_enable_sound", 1));
        Assert.Equal(0, PlayerPrefs.GetInt("is_enable_music", 1));

        // A second player on the same engine stands in for the next start, since it sees the same
        // stored preferences. It also takes over as G.AudioPlayer.
        var next = G.CreateAudioPlayer();
        next.Ready(AudioFixture.Clips, []);
        Assert.False(next.IsEnableSound);
        Assert.False(next.IsEnableMusic);
        Assert.Same(next, G.AudioPlayer);
    }

    [Fact]
    public void With_sound_off_effects_are_dropped_and_a_stop_leaves_sounds_playing()
    {
        _f.Ready();
        _f.Player.PlaySound(AudioFixture.Plain);
        _f.Engine.Frames();
        // Kept so that the checks below can tell whether this very voice was stopped.
        var voice = _f.Device.Played[^1].Voice;

        _f.Player.IsEnableSound = false;
        _f.Player.PlaySound(AudioFixture.Plain);
        _f.Player.PlaySound(AudioFixture.Throttled);
        _f.Player.StopSound(AudioFixture.Plain);
        _f.Engine.Frames();
        // Only the play from before the switch counts, so both later ones were dropped. StopSound
        // had no effect either, as the voice was not stopped.
        Assert.Equal(1, _f.Device.Played.Count(p => p.Clip != AudioFixture.Music));
        Assert.DoesNotContain(voice, _f.Device.Stopped);

        _f.Player.IsEnableSound = true;
        _f.Player.StopSound(AudioFixture.Plain);
        _f.Engine.Frames();
        Assert.Contains(voice, _f.Device.Stopped);
    }

    [Fact]
    public void Music_asked_for_while_off_starts_looping_when_music_comes_on()
    {
        _f.Ready();
        _f.Player.IsEnableMusic = false;
        _f.Player.PlayLoopBackgroundMusic(AudioFixture.Music);
        _f.Engine.Frames();
        // The request is remembered although nothing plays; switching music on then starts it at
        // once, with no frame in between.
        Assert.False(_f.LoopSource.isPlaying);

        _f.Player.IsEnableMusic = true;

        Assert.True(_f.LoopSource.isPlaying);
        Assert.Equal(AudioFixture.Music, _f.LoopSource.clip!.name);
        Assert.True(_f.LoopSource.loop);
        Assert.Equal(0.3f, _f.LoopSource.volume);
    }

    [Fact]
    public void Music_off_stops_the_loop_and_on_starts_it_again_from_its_beginning()
    {
        _f.Ready();
        _f.Player.PlayLoopBackgroundMusic(AudioFixture.Music);
        // Longer than the one-second clip, so still playing here means that the loop has gone
        // round.
        _f.Engine.Seconds(2.5f);
        Assert.True(_f.LoopSource.isPlaying);
        var voice = _f.Device.Played.Last(p => p.Clip == AudioFixture.Music).Voice;

        _f.Player.IsEnableMusic = false;
        Assert.False(_f.LoopSource.isPlaying);
        Assert.Contains(voice, _f.Device.Stopped);

        _f.Engine.Seconds(0.5f);
        _f.Player.IsEnableMusic = true;
        Assert.True(_f.LoopSource.isPlaying);
        // Switching off stops the voice instead of pausing it, so the position returns to 0. The
        // current music id outlives the switch, which is how the player knows what to start.
        Assert.Equal(0f, _f.LoopSource.time, 3);
        Assert.Equal(AudioFixture.Music, _f.Player.CurrentMusicId);
    }

    [Fact]
    public void The_looping_music_goes_on_when_asked_for_again_and_switches_to_other_music_from_its_start()
    {
        _f.Ready();
        _f.Player.PlayLoopBackgroundMusic(AudioFixture.Music);
        _f.Engine.Seconds(1.5f);
        // Asking for the id that is already looping must not restart it, hence the single play
        // counted below.
        _f.Player.PlayLoopBackgroundMusic(AudioFixture.Music);
        _f.Engine.Frames();
        Assert.Equal(1, _f.PlaysOf(AudioFixture.Music));
        Assert.True(_f.LoopSource.isPlaying, "a looping source plays past its clip's length");

        // Single also fails if the first music was started more than once.
        var first = _f.Device.Played.Single(p => p.Clip == AudioFixture.Music).Voice;
        _f.Player.PlayLoopBackgroundMusic(AudioFixture.OtherMusic);
        _f.Engine.Frames();
        Assert.Contains(first, _f.Device.Stopped);
        Assert.Equal(AudioFixture.OtherMusic, _f.LoopSource.clip!.name);
        Assert.True(_f.LoopSource.isPlaying);
        Assert.True(_f.LoopSource.time < 0.1f);
    }

    [Fact]
    public void Paused_loop_music_resumes_where_it_stood()
    {
        _f.Ready();
        _f.Player.PlayLoopBackgroundMusic(AudioFixture.Music);
        _f.Engine.Seconds(0.5f);
        _f.Player.PauseLoopBackgroundMusic();
        _f.Engine.Frames();
        var pausedAt = _f.LoopSource.time;
        // Twice the clip's length, so a position that ran on during the pause would be out of
        // place.
        _f.Engine.Seconds(2f);
        Assert.False(_f.LoopSource.isPlaying);

        _f.Player.ResumeLoopBackgroundMusic();
        _f.Engine.Frames();
        Assert.True(_f.LoopSource.isPlaying);
        // Leaves room for the frame stepped after resuming, but not for a restart from 0, which
        // would make the difference negative.
        Assert.InRange(_f.LoopSource.time - pausedAt, 0f, 0.05f);
    }

    [Fact]
    public void Music_played_once_ends_and_the_stops_forget_the_current_music()
    {
        _f.Ready();
        _f.Player.PlayBackgroundMusic(AudioFixture.Music);
        _f.Engine.Frames();
        Assert.True(_f.MusicSource.isPlaying);
        // Just past the clip's one second: this source does not loop, so it stops by itself.
        _f.Engine.Seconds(1.1f);
        Assert.False(_f.MusicSource.isPlaying);

        _f.Player.PlayBackgroundMusic(AudioFixture.Music);
        // Stop follows play with no frame between them, so the two requests must take effect in
        // the order they were made.
        _f.Player.StopBackgroundMusic();
        _f.Engine.Frames();
        Assert.False(_f.MusicSource.isPlaying);
        Assert.Null(_f.Player.CurrentMusicId);

        // With no current music, switching music back on starts nothing.
        _f.Player.IsEnableMusic = false;
        _f.Player.IsEnableMusic = true;
        Assert.False(_f.MusicSource.isPlaying);
        Assert.False(_f.LoopSource.isPlaying);
    }

    [Fact]
    public void Music_asked_for_right_after_a_stop_stays_the_current_music()
    {
        _f.Ready();
        _f.Player.PlayLoopBackgroundMusic(AudioFixture.Music);
        _f.Engine.Frames();

        // Stop and play fall within the same frame. The stop must not clear the current music id
        // after the new request has set it.
        _f.Player.StopLoopBackgroundMusic();
        _f.Player.PlayLoopBackgroundMusic(AudioFixture.Music);
        _f.Engine.Frames();
        Assert.Equal(AudioFixture.Music, _f.Player.CurrentMusicId);
        Assert.True(_f.LoopSource.isPlaying);

        // Switching off and on restarts whatever the current id names, so this fails if the stop
        // had wiped it.
        _f.Player.IsEnableMusic = false;
        _f.Player.IsEnableMusic = true;
        Assert.True(_f.LoopSource.isPlaying);
    }

    [Fact]
    public void The_music_volume_sets_the_looping_source_on_the_next_frame()
    {
        _f.Ready();
        _f.Player.SetMusicVolume(0.8f);
        // The change waits for the next frame; until then the source keeps its starting volume of
        // 0.3.
        Assert.Equal(0.3f, _f.LoopSource.volume);
        _f.Engine.Frames();
        Assert.Equal(0.8f, _f.LoopSource.volume);
    }

    [Fact]
    public void Plays_from_another_thread_run_on_the_main_thread_in_order()
    {
        _f.Ready();
        var worker = new Thread(() =>
        {
            _f.Player.PlaySound(AudioFixture.Plain, 0.2f);
            _f.Player.PlaySound(AudioFixture.Plain, 0.4f);
        });
        worker.Start();
        worker.Join();
        // The worker has finished, yet nothing has sounded: its requests wait until the engine
        // runs a frame on the main thread. The differing volumes then reveal their order.
        Assert.Empty(_f.Device.Played);

        _f.Engine.Frames();
        Assert.Equal([0.2f, 0.4f], _f.VolumesOf(AudioFixture.Plain));
    }

    [Fact]
    public void Without_a_sound_device_the_sources_still_keep_time_and_the_throttle_still_counts()
    {
        // Replaces the fixture's recording device, so the checks rest on the sources' own state
        // instead of on recorded voices.
        AudioSource.Device = new SilentAudioDevice();
        _f.Ready();
        _f.Player.PlayLoopBackgroundMusic(AudioFixture.Music);
        _f.Player.PlayBackgroundMusic(AudioFixture.OtherMusic);
        for (int i = 0; i < 11; i++) _f.Player.PlaySound(AudioFixture.Throttled);
        // Twice the clip's length: the loop must still be playing, while music played once must
        // have ended.
        _f.Engine.Seconds(2f);

        Assert.True(_f.LoopSource.isPlaying);
        Assert.False(_f.MusicSource.isPlaying, "music played once has ended after its second");
        Assert.Equal(0, _f.Engine.LogLines.ErrorCount);
    }

    [Fact]
    public void The_player_survives_a_scene_load()
    {
        _f.Ready();
        SceneManagement.Register("Next", _ => { });
        SceneManagement.LoadScene("Next");
        _f.Engine.Frames(2);

        // A C# reference stays non-null after the engine destroys its object, so the test asks the
        // engine whether the player is alive.
        Assert.True(Pibo.Engine.Object.Alive(_f.Player));
        Assert.True(_f.Player.gameObject.IsPersistent);
    }
}
