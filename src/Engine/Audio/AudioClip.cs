namespace Pibo.Engine;

/// <summary>A sound as mono samples from −1 to 1.</summary>
public sealed class AudioClip
{
    private static int _nextId;

    private readonly int _sampleCount;

    public AudioClip(string name, float[] samples, int frequency)
    {
        this.name = name; Samples = samples; this.frequency = frequency; _sampleCount = samples.Length;
        Id = Interlocked.Increment(ref _nextId);
    }

    private AudioClip(AudioClip of)
    {
        name = of.name; Samples = []; frequency = of.frequency; _sampleCount = of._sampleCount; Id = of.Id;
    }

    public int Id { get; }
    public string name { get; }
    /// <summary>The samples; empty for a clip made <see cref="WithoutSamples"/>, which no device plays.</summary>
    public float[] Samples { get; }
    public int frequency { get; }
    public int samples => _sampleCount;
    public float length => frequency > 0 ? (float)_sampleCount / frequency : 0;

    /// <summary>
    /// The same clip, as long as this one, holding none of its samples: where nothing can sound, a clip's
    /// length still times what waits on it, and its samples are only memory.
    /// </summary>
    public AudioClip WithoutSamples() => Samples.Length == 0 ? this : new AudioClip(this);
}

/// <summary>The sound output. Every call must be safe when there is no device: it then does nothing.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }
    /// <summary>Starts a voice; returns its handle, or 0 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Called once a frame so streams can be refilled.</summary>
    void Update();
}

public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;
    public int Play(AudioClip clip, float volume, bool loop) => 0;
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
}

/// <summary>A device that only records what it was asked, for tests.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private int _next;
    public List<(string Clip, float Volume, bool Loop, int Voice)> Played { get; } = new();
    public HashSet<int> Stopped { get; } = new();
    public bool IsReady => true;
    public int Play(AudioClip clip, float volume, bool loop) { var v = ++_next; Played.Add((clip.name, volume, loop, v)); return v; }
    public void Stop(int voice) => Stopped.Add(voice);
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
}
