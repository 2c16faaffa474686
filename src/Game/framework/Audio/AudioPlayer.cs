using System.Collections;
using Pibo.Engine;
using ZTask;

/// <summary>
/// Plays every sound and the music by id, on four sources of its persistent object: one-shots, throttled
/// one-shots, music played once and looping music. Plays, stops and volume changes go through the
/// main-thread queue, so any thread may call them; the sound and music switches live in the settings store.
/// </summary>
public sealed class AudioPlayer : Behaviour
{
    /// <summary>A sound id and its clip, as the start-up hands them over.</summary>
    public sealed record AudioClipData(string AudioId, AudioClip? Clip);

    /// <summary>How many plays of a throttled id are sounding now.</summary>
    public sealed class AudioPlayedTime
    {
        public AudioPlayedTime(string audioId) { AudioId = audioId; }
        public string AudioId { get; }
        public int SimultaneousPlayCount { get; set; }
    }

    /// <summary>At most this many plays of one throttled id sound at once.</summary>
    public const int MaxSimultaneousPlays = 10;
    /// <summary>A throttled play counts as sounding for this share of its clip's length.</summary>
    public const float HoldShareOfClip = 0.4f;
    public const float LoopMusicVolume = 0.3f;

    private AudioSource? _soundAudioSource;
    private AudioSource? _regularSoundAudioSource;
    private AudioSource? _musicAudioSource;
    private AudioSource? _musicLoopAudioSource;
    private AudioClipData[]? _audioClipData;
    private readonly Dictionary<string, AudioClip?> _audioClipCaches = new();
    private List<string> _regularAudioIds = new();
    private readonly List<AudioPlayedTime> _times = new();
    private volatile bool _isEnableSound;
    private volatile bool _isEnableMusic;
    private volatile string? _currentMusicId;
    private volatile int _currentIndexMusicAudioSource;
    // Counts music plays and stops, so a queued stop forgets only music asked for before it.
    private int _musicRequests;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    /// <summary>Adds the four sources, none with a clip or starting by itself.</summary>
    public void Init()
    {
        _soundAudioSource = AddSource(loop: false);
        _regularSoundAudioSource = AddSource(loop: false);
        _musicAudioSource = AddSource(loop: false);
        _musicLoopAudioSource = AddSource(loop: true);
        _musicLoopAudioSource.volume = LoopMusicVolume;
    }

    private AudioSource AddSource(bool loop)
    {
        var source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = loop;
        return source;
    }

    /// <summary>Takes the clip table and the throttled ids, then applies the stored switches (absent means on).</summary>
    public void Ready(AudioClipData[]? data, IEnumerable<string>? regularAudioIds)
    {
        _audioClipData = data;
        _regularAudioIds = regularAudioIds is null ? new List<string>() : new List<string>(regularAudioIds);
        _audioClipCaches.Clear();
        try
        {
            IsEnableSound = PlayerPrefs.GetInt(C.PlayerPrefKeys.IsEnableSound, 1) > 0;
            IsEnableMusic = PlayerPrefs.GetInt(C.PlayerPrefKeys.IsEnableMusic, 1) > 0;
        }
        catch (Exception)
        {
            Log.Info("Debug: AudioPlayer Ready failed");
        }
    }

    public bool IsEnableSound
    {
        get => _isEnableSound;
        set
        {
            _isEnableSound = value;
            PlayerPrefs.SetInt(C.PlayerPrefKeys.IsEnableSound, value ? 1 : 0);
        }
    }

    /// <summary>Turning music on starts the current music from its beginning; turning it off stops it.</summary>
    public bool IsEnableMusic
    {
        get => _isEnableMusic;
        set
        {
            if (_isEnableMusic == value) return;
            _isEnableMusic = value;
            ApplyMusicSwitch();
            PlayerPrefs.SetInt(C.PlayerPrefKeys.IsEnableMusic, value ? 1 : 0);
        }
    }

    /// <summary>The music last asked for; null after a music stop.</summary>
    public string? CurrentMusicId => _currentMusicId;

    public void PlaySound(string audioId)
    {
        if (!_isEnableSound) return;
        Queue(() =>
        {
            if (_regularAudioIds.Contains(audioId)) PlayRegularAudio(audioId);
            else _soundAudioSource?.PlayOneShot(GetClip(audioId), 1f);
        }, "Debug: AudioPlayer PlaySound failed");
    }

    /// <summary>Plays once at the given loudness; never throttled.</summary>
    public void PlaySound(string audioId, float volumeScale)
    {
        if (!_isEnableSound) return;
        Queue(() => _soundAudioSource?.PlayOneShot(GetClip(audioId), volumeScale), "Debug: AudioPlayer PlaySound failed");
    }

    /// <summary>Stops every one-shot sounding on the one-shot source; the id is not used.</summary>
    public void StopSound(string audioId)
    {
        if (!_isEnableSound) return;
        Queue(() => _soundAudioSource?.Stop(), "Debug: AudioPlayer StopSound failed");
    }

    /// <summary>Plays music once from its beginning.</summary>
    public void PlayBackgroundMusic(string audioId) => PlayMusic(audioId, 0, static (source, clip) =>
    {
        if (source.clip != clip) source.clip = clip;
        source.Play();
    });

    /// <summary>Loops music; other music switches over from its start, the music already looping goes on.</summary>
    public void PlayLoopBackgroundMusic(string audioId) => PlayMusic(audioId, 1, static (source, clip) =>
    {
        if (source.clip != clip)
        {
            // The engine's source keeps sounding its old clip until stopped.
            source.Stop();
            source.loop = true;
            source.clip = clip;
        }
        if (!source.isPlaying) source.Play();
    });

    /// <summary>Notes the music at once, so the music switch knows it, and starts it on the queue while music is on.</summary>
    private void PlayMusic(string audioId, int sourceIndex, Action<AudioSource, AudioClip?> start)
    {
        try
        {
            Interlocked.Increment(ref _musicRequests);
            _currentMusicId = audioId;
            _currentIndexMusicAudioSource = sourceIndex;
            if (!_isEnableMusic) return;
            TaskManager.ExecuteOnMainThread(() =>
            {
                if (MusicSource(sourceIndex) is { } source) start(source, GetClip(audioId));
            });
        }
        catch (Exception)
        {
            Log.Info("Debug: AudioPlayer PlayBackgroundMusic failed");
        }
    }

    private AudioSource? MusicSource(int index) => index == 0 ? _musicAudioSource : _musicLoopAudioSource;

    public void StopBackgroundMusic() => StopMusic(0);

    public void StopLoopBackgroundMusic() => StopMusic(1);

    private void StopMusic(int sourceIndex)
    {
        try
        {
            int request = Interlocked.Increment(ref _musicRequests);
            TaskManager.ExecuteOnMainThread(() =>
            {
                // Music asked for after this stop, before it ran, stays the current music.
                if (Volatile.Read(ref _musicRequests) == request) _currentMusicId = null;
                MusicSource(sourceIndex)?.Stop();
            });
        }
        catch (Exception)
        {
            Log.Info("Debug: AudioPlayer StopBackgroundMusic failed");
        }
    }

    public void PauseLoopBackgroundMusic() =>
        Queue(() => _musicLoopAudioSource?.Pause(), "Debug: AudioPlayer PauseLoopBackgroundMusic failed");

    public void ResumeLoopBackgroundMusic() =>
        Queue(() => _musicLoopAudioSource?.UnPause(), "Debug: AudioPlayer ResumeLoopBackgroundMusic failed");

    /// <summary>Sets the looping music's volume.</summary>
    public void SetMusicVolume(float value) =>
        Queue(() => { if (_musicLoopAudioSource is not null) _musicLoopAudioSource.volume = value; }, "Debug: AudioPlayer SetMusicVolume failed");

    private static void Queue(Action action, string failure)
    {
        try { TaskManager.ExecuteOnMainThread(action); }
        catch (Exception) { Log.Info(failure); }
    }

    private void ApplyMusicSwitch()
    {
        if (MusicSource(_currentIndexMusicAudioSource) is not { } source) return;
        source.clip = GetClip(_currentMusicId);
        if (_isEnableMusic) source.Play();
        else source.Stop();
    }

    /// <summary>The clip of an id: looked up in the table once, then from the cache, misses included.</summary>
    private AudioClip? GetClip(string? audioId)
    {
        if (audioId is null) return null;
        if (_audioClipCaches.TryGetValue(audioId, out var cached)) return cached;
        // Before the table arrives nothing is remembered, so an early lookup cannot hide a clip for good.
        if (_audioClipData is null) return null;
        AudioClip? clip = null;
        foreach (var entry in _audioClipData)
        {
            if (entry.AudioId != audioId) continue;
            clip = entry.Clip;
            break;
        }
        _audioClipCaches[audioId] = clip;
        return clip;
    }

    private void PlayRegularAudio(string audioId) => Queue(() =>
    {
        AudioPlayedTime? time = null;
        foreach (var t in _times)
            if (t.AudioId == audioId) { time = t; break; }
        if (time is null)
        {
            time = new AudioPlayedTime(audioId);
            _times.Add(time);
        }
        StartCoroutine(PlayRegular(time, GetClip(audioId)));
    }, "Debug: AudioPlayer playRegularAudio failed");

    private IEnumerator PlayRegular(AudioPlayedTime time, AudioClip? clip)
    {
        if (time.SimultaneousPlayCount >= MaxSimultaneousPlays) yield break;
        int n = ++time.SimultaneousPlayCount;
        try
        {
            _regularSoundAudioSource?.PlayOneShot(clip, 1f - (n - 1) / (float)MaxSimultaneousPlays);
        }
        catch (Exception)
        {
            Log.Info("Debug: AudioPlayer _regularSoundAudioSource PlayOneShot failed");
        }
        try
        {
            yield return new WaitForSeconds(HoldShareOfClip * (clip?.length ?? 0f));
        }
        finally
        {
            // Also when the routine is stopped, so a count never stays up and silences the id for good.
            time.SimultaneousPlayCount--;
        }
    }
}
