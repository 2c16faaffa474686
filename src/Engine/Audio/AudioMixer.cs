namespace Pibo.Engine;

/// <summary>
/// Mixes every voice into one mono stream that a sound output pulls from its own thread. A loop wraps
/// inside the mix, sample by sample, so it never waits on a frame to restart. At most
/// <see cref="MaxCopies"/> copies of one clip sound together (a new copy fades the oldest out), the copies
/// of a clip share its loudness, and a look-ahead limiter keeps the sum below <see cref="Ceiling"/>.
/// Volume changes, stops and pauses ramp over a few milliseconds, so none of them clicks.
/// </summary>
public sealed class AudioMixer : IAudioDevice
{
    /// <summary>Copies of one clip that may sound at once.</summary>
    public const int MaxCopies = 3;
    /// <summary>The loudest sample the mix sends out: 1 dB below full scale.</summary>
    public const float Ceiling = 0.89f;
    private const float RampSeconds = 0.005f;
    private const float LimiterReleaseSeconds = 0.12f;

    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        // Where the voice stands in its clip, in clip samples times the mix rate, so any pair of rates
        // steps exactly and a loop wraps on the very sample it ends.
        public long Position;
        public long End;
        public bool Loop, Paused, Stopping;
        public float Volume, TargetVolume;
        public float Share, TargetShare;
        // Opens to 1 while the voice runs; closes to 0 when it pauses or stops.
        public float Gate;
    }

    private readonly object _gate = new();
    private readonly List<Voice> _voices = new();
    private readonly float _rampStep;
    private readonly float _release;
    private readonly float[] _delay;
    private readonly float[] _needs;
    private readonly float[] _raws;
    private int _delayAt;
    private int _sincePeak;
    private float _raw = 1f;
    private double _rawSum;
    private int _onesInBox;
    private int _lastVoice;

    public AudioMixer(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _rampStep = 1f / Math.Max(1, RampSeconds * sampleRate);
        _release = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * sampleRate));
        int lookAhead = Math.Max(2, sampleRate / 500 + 1);
        _delay = new float[lookAhead];
        _needs = new float[lookAhead];
        _raws = new float[lookAhead];
        Array.Fill(_needs, 1f);
        Array.Fill(_raws, 1f);
        _rawSum = _onesInBox = lookAhead;
        _sincePeak = int.MaxValue;
    }

    public int SampleRate { get; }
    public bool IsReady => true;

    /// <summary>Samples the limiter holds back to see peaks coming: the output runs this far behind the voices.</summary>
    public int Latency => _delay.Length - 1;

    /// <summary>Voices still sounding or fading out.</summary>
    public int VoiceCount { get { lock (_gate) return _voices.Count; } }

    /// <summary>Seconds into its clip a voice stands, or null once it has ended or been stopped.</summary>
    public double? PositionOf(int voice)
    {
        lock (_gate)
        {
            var v = Find(voice);
            return v is null || v.Stopping ? null : v.Position / (double)SampleRate / v.Clip.frequency;
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.Samples.Length == 0 || clip.frequency <= 0) return 0;
        lock (_gate)
        {
            int copies = 0;
            Voice? oldest = null;
            foreach (var v in _voices)
            {
                if (v.Clip != clip || v.Stopping || v.Paused) continue;
                copies++;
                oldest ??= v;
            }
            if (copies >= MaxCopies && oldest is not null)
            {
                oldest.Stopping = true;
                copies--;
            }
            float share = ShareOf(copies + 1);
            float level = Math.Clamp(volume, 0f, 1f);
            var voice = new Voice
            {
                Id = ++_lastVoice, Clip = clip, Loop = loop, End = (long)clip.Samples.Length * SampleRate,
                Volume = level, TargetVolume = level, Share = share, TargetShare = share, Gate = 1f,
            };
            _voices.Add(voice);
            return voice.Id;
        }
    }

    public void Stop(int voice)
    {
        lock (_gate) { if (Find(voice) is { } v) v.Stopping = true; }
    }

    public void Pause(int voice)
    {
        lock (_gate) { if (Find(voice) is { } v) v.Paused = true; }
    }

    public void Resume(int voice)
    {
        lock (_gate) { if (Find(voice) is { } v) v.Paused = false; }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (_gate) { if (Find(voice) is { } v) v.TargetVolume = Math.Clamp(volume, 0f, 1f); }
    }

    public void Update() { }

    /// <summary>Fills <paramref name="output"/> with the next stretch of the mix.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (_gate)
        {
            UpdateShares();
            for (int i = _voices.Count - 1; i >= 0; i--)
                if (!Render(_voices[i], output)) _voices.RemoveAt(i);
            Limit(output);
        }
    }

    // Copies of one clip sounding together: each gets a share of the clip's loudness, so together they
    // sound about as loud as one.
    private static float ShareOf(int copies) => copies <= 1 ? 1f : 1f / MathF.Sqrt(copies);

    private void UpdateShares()
    {
        foreach (var v in _voices)
        {
            if (v.Stopping || v.Paused) continue;
            int copies = 0;
            foreach (var other in _voices)
                if (other.Clip == v.Clip && !other.Stopping && !other.Paused) copies++;
            v.TargetShare = ShareOf(copies);
        }
    }

    /// <summary>Adds one voice to the mix; false once it has ended.</summary>
    private bool Render(Voice v, Span<float> output)
    {
        var samples = v.Clip.Samples;
        long step = v.Clip.frequency;
        int rate = SampleRate;
        bool sameRate = step == rate;
        for (int i = 0; i < output.Length; i++)
        {
            float gateTarget = v.Stopping || v.Paused ? 0f : 1f;
            v.Gate = Approach(v.Gate, gateTarget, _rampStep);
            if (v.Gate == 0f)
            {
                if (v.Stopping) return false;
                // Paused: the voice holds its place.
                return true;
            }
            v.Volume = Approach(v.Volume, v.TargetVolume, _rampStep);
            v.Share = Approach(v.Share, v.TargetShare, _rampStep);

            int index = (int)(v.Position / rate);
            float sample;
            if (sameRate) sample = samples[index];
            else
            {
                float t = (v.Position - (long)index * rate) / (float)rate;
                int next = index + 1;
                float after = next < samples.Length ? samples[next] : v.Loop ? samples[0] : 0f;
                sample = samples[index] + (after - samples[index]) * t;
            }
            output[i] += sample * v.Volume * v.Share * v.Gate;

            v.Position += step;
            if (v.Position >= v.End)
            {
                if (!v.Loop) return false;
                v.Position -= v.End;
            }
        }
        return true;
    }

    private static float Approach(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    /// <summary>
    /// Holds the mix back by the look-ahead. The gain for a sample is the average, over the look-ahead, of
    /// the lowest gain any sample in sight needs to stay under the ceiling: so it comes down smoothly before
    /// a peak, is low enough on the peak itself, and recovers slowly afterwards.
    /// </summary>
    private void Limit(Span<float> buffer)
    {
        int n = _delay.Length;
        for (int i = 0; i < buffer.Length; i++)
        {
            float input = buffer[i];
            float magnitude = MathF.Abs(input);
            float need = magnitude > Ceiling ? Ceiling / magnitude : 1f;
            _delay[_delayAt] = input;
            _needs[_delayAt] = need;
            if (need < 1f) _sincePeak = 0;
            else if (_sincePeak < int.MaxValue) _sincePeak++;

            float lowest = 1f;
            if (_sincePeak < n)
                foreach (var waiting in _needs) lowest = MathF.Min(lowest, waiting);
            float raw = MathF.Min(lowest, _raw + (1f - _raw) * _release);
            // The last thousandth is inaudible; closing it lets quiet sound through exactly as it came.
            if (raw > 0.999f) raw = 1f;
            _raw = raw;

            float before = _raws[_delayAt];
            if (before == 1f) _onesInBox--;
            if (raw == 1f) _onesInBox++;
            _rawSum += raw - before;
            _raws[_delayAt] = raw;
            float gain = _onesInBox == n ? 1f : (float)(_rawSum / n);

            _delayAt = (_delayAt + 1) % n;
            buffer[i] = Math.Clamp(_delay[_delayAt] * gain, -Ceiling, Ceiling);
        }
    }

    private Voice? Find(int id)
    {
        foreach (var v in _voices)
            if (v.Id == id) return v;
        return null;
    }
}
