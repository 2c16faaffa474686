using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Sound through the window's audio device. Each voice is an alias of its clip's sound, so one clip can
/// play over itself; loops restart when they end. Without a device every call does nothing.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private struct Voice
    {
        public Sound Sound;
        public bool Loop, Paused;
    }

    private readonly Dictionary<int, Sound> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _lastVoice;

    public RaylibAudioDevice()
    {
        try
        {
            RL.InitAudioDevice();
            IsReady = RL.IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            Log.Warning($"Audio: the sound device failed to start ({e.Message})");
        }
        if (!IsReady) Log.Info("Audio: no sound device, the game plays silently");
    }

    public bool IsReady { get; }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsReady || clip.Samples.Length == 0 || clip.frequency <= 0) return 0;
        try
        {
            if (!_clips.TryGetValue(clip.Id, out var sound))
            {
                sound = Load(clip);
                _clips[clip.Id] = sound;
            }
            var voice = RL.LoadSoundAlias(sound);
            RL.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
            RL.PlaySound(voice);
            _voices[++_lastVoice] = new Voice { Sound = voice, Loop = loop };
            return _lastVoice;
        }
        catch (Exception e)
        {
            Log.Warning($"Audio: clip '{clip.name}' could not be played: {e.Message}");
            return 0;
        }
    }

    private static Sound Load(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = data };
            // The sound copies the samples into its own buffer, so the pinned array may go afterwards.
            return RL.LoadSoundFromWave(wave);
        }
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        RL.StopSound(v.Sound);
        RL.UnloadSoundAlias(v.Sound);
        _voices.Remove(voice);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        RL.PauseSound(v.Sound);
        v.Paused = true;
        _voices[voice] = v;
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        RL.ResumeSound(v.Sound);
        v.Paused = false;
        _voices[voice] = v;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        if (_voices.Count == 0) return;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || RL.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) RL.PlaySound(v.Sound);
            else _ended.Add(id);
        }
        foreach (var id in _ended)
        {
            RL.UnloadSoundAlias(_voices[id].Sound);
            _voices.Remove(id);
        }
        _ended.Clear();
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var v in _voices.Values) RL.UnloadSoundAlias(v.Sound);
        foreach (var s in _clips.Values) RL.UnloadSound(s);
        _voices.Clear();
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}
