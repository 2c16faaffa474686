using Pibo.Engine;

/// <summary>
/// A small synthesiser for the game's sounds: shaped tones, filtered noise and crackle, mixed into mono
/// sample buffers. Everything is generated once at start, so the game ships no sound files.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 48000;

    public enum Wave { Sine, Triangle, Square }

    /// <summary>Silence of the given length, to mix into.</summary>
    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate))];

    /// <summary>The frequency of a note by its MIDI number (69 is A4, 440 Hz).</summary>
    public static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>
    /// Adds a tone whose pitch glides from <paramref name="fromHz"/> to <paramref name="toHz"/> over its length.
    /// It rises over <paramref name="attack"/> seconds, then dies away with the time constant
    /// <paramref name="decay"/> (0 holds it), and always fades out in its last few milliseconds so it never clicks.
    /// With <paramref name="wrap"/> a tone running past the end carries on from the start, for seamless loops.
    /// </summary>
    public static void Tone(float[] buffer, float at, float length, float fromHz, float toHz, float gain,
        Wave wave = Wave.Sine, float attack = 0.005f, float decay = 0f, float vibratoHz = 0f, float vibratoDepth = 0f, bool wrap = false)
    {
        int start = (int)(at * SampleRate), count = (int)(length * SampleRate);
        bool glides = fromHz != toHz;
        float ratio = toHz / fromHz;
        var envelope = new Envelope(count, attack, decay);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            int index = start + i;
            if (wrap) index %= buffer.Length;
            else if (index >= buffer.Length) break;
            float hz = glides ? fromHz * MathF.Pow(ratio, i / (float)count) : fromHz;
            if (vibratoDepth > 0f) hz *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * i / SampleRate);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            buffer[index] += gain * envelope.Next(i) * Oscillate(wave, (float)phase);
        }
    }

    /// <summary>
    /// Adds white noise through a low-pass whose cutoff glides from <paramref name="fromCutoffHz"/> to
    /// <paramref name="toCutoffHz"/>; a <paramref name="highPassHz"/> above 0 also takes the rumble out.
    /// </summary>
    public static void Noise(float[] buffer, float at, float length, float gain, float fromCutoffHz, float toCutoffHz,
        float attack = 0.002f, float decay = 0f, float highPassHz = 0f, int seed = 1)
    {
        int start = (int)(at * SampleRate), count = (int)(length * SampleRate);
        uint state = (uint)seed * 2654435761u | 1u;
        float low = 0f, rumble = 0f;
        float highPass = highPassHz > 0f ? Coefficient(highPassHz) : 0f;
        var envelope = new Envelope(count, attack, decay);
        for (int i = 0; i < count && start + i < buffer.Length; i++)
        {
            float cutoff = fromCutoffHz + (toCutoffHz - fromCutoffHz) * (i / (float)count);
            low += Coefficient(cutoff) * (NextNoise(ref state) - low);
            float sample = low;
            if (highPass > 0f)
            {
                rumble += highPass * (sample - rumble);
                sample -= rumble;
            }
            buffer[start + i] += gain * envelope.Next(i) * sample;
        }
    }

    /// <summary>Adds sharp random ticks, about <paramref name="perSecond"/> of them, each dying within a few milliseconds.</summary>
    public static void Crackle(float[] buffer, float at, float length, float gain, float perSecond, int seed = 7)
    {
        int start = (int)(at * SampleRate), count = (int)(length * SampleRate);
        uint state = (uint)seed * 2246822519u | 1u;
        float chance = perSecond / SampleRate, level = 0f, fall = MathF.Exp(-1f / (0.004f * SampleRate));
        for (int i = 0; i < count && start + i < buffer.Length; i++)
        {
            if (NextUnit(ref state) < chance) level = 0.4f + 0.6f * NextUnit(ref state);
            level *= fall;
            float fade = 1f - i / (float)count;
            buffer[start + i] += gain * fade * level * NextNoise(ref state);
        }
    }

    /// <summary>Makes a stretch of the mix pulse in loudness, <paramref name="hz"/> times a second (a purr, a rattle).</summary>
    public static void Tremolo(float[] buffer, float at, float length, float hz, float depth)
    {
        int start = (int)(at * SampleRate), count = (int)(length * SampleRate);
        for (int i = 0; i < count && start + i < buffer.Length; i++)
        {
            float wave = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * hz * i / SampleRate);
            buffer[start + i] *= 1f - depth * wave;
        }
    }

    /// <summary>Scales the mix so its loudest sample reaches <paramref name="peak"/>, and makes it a clip.</summary>
    public static AudioClip Finish(string name, float[] buffer, float peak = 0.8f)
    {
        float max = Peak(buffer);
        if (max > 0f) Scale(buffer, peak / max);
        return new AudioClip(name, buffer, SampleRate);
    }

    /// <summary>The loudest sample, whichever its sign.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    /// <summary>Seconds over which a sound's loudness is taken: long enough to hear, short enough for a click.</summary>
    public const float LoudnessWindow = 0.1f;

    /// <summary>
    /// How loud a sound is, in dB below full scale: the power of its loudest stretch of
    /// <see cref="LoudnessWindow"/>, at any sample rate; a shorter sound counts as if silence followed it.
    /// </summary>
    public static float Loudness(ReadOnlySpan<float> samples, int sampleRate = SampleRate)
    {
        int window = Math.Max(1, (int)(LoudnessWindow * sampleRate));
        int hop = Math.Max(1, window / 8);
        double loudest = 0;
        for (int start = 0; start == 0 || start + window <= samples.Length; start += hop)
        {
            double sum = 0;
            int end = Math.Min(samples.Length, start + window);
            for (int i = start; i < end; i++) sum += samples[i] * samples[i];
            loudest = Math.Max(loudest, sum / window);
        }
        return loudest > 0 ? (float)(10 * Math.Log10(loudest)) : float.NegativeInfinity;
    }

    /// <summary>The loudest a clip may peak, so that no sound on its own comes near full scale.</summary>
    public const float PeakLimit = 0.95f;

    /// <summary>
    /// Scales a clip to the given loudness (see <see cref="Loudness"/>); where that would take a sample past
    /// <see cref="PeakLimit"/>, it stops there, a little quieter.
    /// </summary>
    public static void SetLoudness(float[] samples, float decibels)
    {
        float now = Loudness(samples), peak = Peak(samples);
        if (float.IsNegativeInfinity(now) || peak <= 0f) return;
        float scale = MathF.Pow(10f, (decibels - now) / 20f);
        Scale(samples, MathF.Min(scale, PeakLimit / peak));
    }

    private static void Scale(float[] samples, float by)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= by;
    }

    /// <summary>Loudness over a sound's samples: a linear rise, an exponential fall, a short fade at the very end.</summary>
    private struct Envelope
    {
        private readonly int _count, _attack, _fadeOut;
        private readonly float _fallPerSample;
        private float _fall;

        public Envelope(int count, float attackSeconds, float decaySeconds)
        {
            _count = count;
            _attack = (int)(attackSeconds * SampleRate);
            _fadeOut = Math.Max(1, (int)(MathF.Min(0.01f, count * 0.2f / SampleRate) * SampleRate));
            _fallPerSample = decaySeconds > 0f ? MathF.Exp(-1f / (decaySeconds * SampleRate)) : 1f;
            _fall = 1f;
        }

        /// <summary>The level at sample i; called once for each sample in order.</summary>
        public float Next(int i)
        {
            float level = i < _attack ? i / (float)_attack : _fall *= _fallPerSample;
            int left = _count - i;
            return left < _fadeOut ? level * left / _fadeOut : level;
        }
    }

    private static float Oscillate(Wave wave, float phase) => wave switch
    {
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        // A rounded square: the hollow sound of a square wave without its harsh edges.
        Wave.Square => MathF.Tanh(4f * MathF.Sin(2f * MathF.PI * phase)),
        _ => MathF.Sin(2f * MathF.PI * phase),
    };

    private static float Coefficient(float cutoffHz) => 1f - MathF.Exp(-2f * MathF.PI * MathF.Max(1f, cutoffHz) / SampleRate);

    private static float NextUnit(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
    }

    private static float NextNoise(ref uint state) => NextUnit(ref state) * 2f - 1f;
}
