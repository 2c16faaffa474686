namespace Pibo.Engine;

/// <summary>Marks the object that hears sound; there is one listener in this game.</summary>
public sealed class AudioListener : Behaviour
{
    public static float volume { get; set; } = 1f;
    public static bool pause { get; set; }
}

/// <summary>
/// Plays a clip, looping or once, and one-shots on top. It keeps its own play clock in real time,
/// so whether it is playing is known even without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private int _voice;
    private double _startedAt;
    private double _pausedAt = -1;
    private float _volume = 1f;
    // One-shot voices still sounding, with the real time each ends, so Stop can silence them too.
    private readonly List<(int Voice, double EndsAt)> _shots = new();

    public static IAudioDevice Device { get; set; } = new SilentAudioDevice();

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; }
    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); if (_voice != 0) Device.SetVolume(_voice, Effective(_volume)); }
    }

    public bool isPlaying
    {
        get
        {
            if (clip is null || _startedAt < 0 || _pausedAt >= 0) return false;
            return loop || Time.UnscaledTimeAsDouble - _startedAt < clip.length;
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float time => clip is null || _startedAt < 0 ? 0 : (float)((_pausedAt >= 0 ? _pausedAt : Time.UnscaledTimeAsDouble) - _startedAt) % Math.Max(clip.length, 1e-6f);

    public AudioSource() { _startedAt = -1; }

    protected override void Start() { if (playOnAwake) Play(); }

    private float Effective(float v) => mute ? 0 : v * AudioListener.volume;

    public void Play()
    {
        if (clip is null) return;
        Stop();
        _startedAt = Time.UnscaledTimeAsDouble;
        _pausedAt = -1;
        _voice = Device.Play(clip, Effective(_volume), loop);
    }

    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null) return;
        var voice = Device.Play(shot, Effective(_volume * volumeScale), false);
        if (voice == 0) return;
        var now = Time.UnscaledTimeAsDouble;
        for (int i = _shots.Count - 1; i >= 0; i--)
            if (_shots[i].EndsAt <= now) _shots.RemoveAt(i);
        _shots.Add((voice, now + shot.length));
    }

    /// <summary>Stops the clip and every one-shot still sounding on this source.</summary>
    public void Stop()
    {
        var now = Time.UnscaledTimeAsDouble;
        foreach (var (voice, endsAt) in _shots)
            if (endsAt > now) Device.Stop(voice);
        _shots.Clear();
        if (_voice != 0) Device.Stop(_voice);
        _voice = 0;
        _startedAt = -1;
        _pausedAt = -1;
    }

    public void Pause()
    {
        if (_startedAt < 0 || _pausedAt >= 0) return;
        _pausedAt = Time.UnscaledTimeAsDouble;
        if (_voice != 0) Device.Pause(_voice);
    }

    public void UnPause()
    {
        if (_pausedAt < 0) return;
        _startedAt += Time.UnscaledTimeAsDouble - _pausedAt;
        _pausedAt = -1;
        if (_voice != 0) Device.Resume(_voice);
    }

    protected override void OnDestroy() => Stop();
}
