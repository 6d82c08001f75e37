namespace Pounce.Engine.SoundKit;

/// <summary>
/// A mono sample buffer with the few building blocks the sound kit needs: oscillators, noise,
/// envelopes, filters and mixing. Everything is deterministic for a given seed.
/// </summary>
public sealed class Synth
{
    /// <summary>The rate sounds are rendered at unless they ask for another.</summary>
    public const int DefaultSampleRate = 22050;

    private uint _noise;

    public Synth(float seconds, int sampleRate = DefaultSampleRate, uint seed = 1)
    {
        SampleRate = sampleRate;
        Buffer = new float[Math.Max(1, (int)(seconds * sampleRate))];
        _noise = seed == 0 ? 0x9E3779B9u : seed;
    }

    public int SampleRate { get; }
    public float[] Buffer { get; }
    public int Length => Buffer.Length;
    public float Seconds => Buffer.Length / (float)SampleRate;

    /// <summary>White noise in -1..1 (xorshift, so the same seed gives the same sound).</summary>
    public float Noise()
    {
        var x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return (x / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>A random value in [min, max).</summary>
    public float Random(float min, float max) => min + (Noise() * 0.5f + 0.5f) * (max - min);

    /// <summary>A sample index for a time in seconds.</summary>
    public int At(float seconds) => Math.Clamp((int)(seconds * SampleRate), 0, Buffer.Length);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds. The frequency
    /// and gain are functions of the time since the tone began; the shape maps phase (0..1) to -1..1.
    /// With <paramref name="wrap"/> the tone continues from the start of the buffer (seamless loops).
    /// </summary>
    public void Tone(float start, float duration, Func<float, float> frequency, Func<float, float> gain, Func<float, float> shape, bool wrap = false)
    {
        var phase = 0.0;
        Add(start, duration, wrap, t =>
        {
            var value = shape((float)phase) * gain(t);
            phase += frequency(t) / SampleRate;
            phase -= Math.Floor(phase);
            return value;
        });
    }

    /// <summary>Adds filtered noise; <paramref name="filter"/> gets each raw noise sample and the time since the start.</summary>
    public void NoiseBurst(float start, float duration, Func<float, float> gain, Func<float, float, float> filter, bool wrap = false)
        => Add(start, duration, wrap, t => filter(Noise(), t) * gain(t));

    // Adds sample(t) over a span of the buffer; sample runs only for samples that land in the buffer,
    // in order, so stateful generators (phase, noise) advance exactly once per written sample.
    private void Add(float start, float duration, bool wrap, Func<float, float> sample)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            if (wrap) index %= Buffer.Length;
            else if (index >= Buffer.Length) break;
            if (index < 0) continue;
            Buffer[index] += sample(i / (float)SampleRate);
        }
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public Synth Normalize(float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in Buffer) max = Math.Max(max, MathF.Abs(s));
        if (max < 1e-6f) return this;
        var k = peak / max;
        for (var i = 0; i < Buffer.Length; i++) Buffer[i] *= k;
        return this;
    }

    /// <summary>Short fades at both ends so the clip starts and stops without a click.</summary>
    public Synth Declick(float seconds = 0.004f)
    {
        var n = Math.Min(Buffer.Length / 2, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++)
        {
            var k = i / (float)n;
            Buffer[i] *= k;
            Buffer[^(i + 1)] *= k;
        }
        return this;
    }

    /// <summary>A gentle saturation that keeps peaks below 1.</summary>
    public Synth SoftClip()
    {
        for (var i = 0; i < Buffer.Length; i++) Buffer[i] = MathF.Tanh(Buffer[i]);
        return this;
    }

    public AudioClip ToClip(string name) => AudioClip.Create(name, Buffer, 1, SampleRate);

    // --- shapes and envelopes ------------------------------------------------------------------

    public static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);
    public static float Triangle(float phase) => 1f - 4f * MathF.Abs(phase - 0.5f);
    public static float Saw(float phase) => 2f * phase - 1f;
    public static float Square(float phase) => phase < 0.5f ? 1f : -1f;

    /// <summary>A mellow square: the odd harmonics fall off quickly.</summary>
    public static float SoftSquare(float phase) => MathF.Tanh(3f * Sine(phase));

    /// <summary>Exponential decay to about 1/1000 after <paramref name="decay"/> seconds, after a short linear attack.</summary>
    public static Func<float, float> Decay(float decay, float level = 1f, float attack = 0.002f)
        => t => level * (t < attack ? t / attack : MathF.Exp(-6.9f * (t - attack) / decay));

    /// <summary>Attack, hold, release (seconds), for pads and held notes.</summary>
    public static Func<float, float> Swell(float attack, float hold, float release, float level = 1f)
        => t => level * (t < attack ? t / attack : t < attack + hold ? 1f : MathF.Max(0f, 1f - (t - attack - hold) / release));

    /// <summary>Frequency in Hz of a note number (69 = A4 = 440 Hz).</summary>
    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}

/// <summary>Resonant filters for noise and tones (state-variable form; cheap and stable).</summary>
public sealed class Filter
{
    private float _ic1, _ic2;

    /// <summary>Filters one sample; <paramref name="cutoff"/> in Hz, <paramref name="q"/> resonance (0.5 soft .. 10 sharp).</summary>
    public float Process(float input, float cutoff, float q, int sampleRate, FilterKind kind)
    {
        // Trapezoidal state-variable form: stays stable at any cutoff and resonance.
        var g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 20f, sampleRate * 0.45f) / sampleRate);
        var k = 1f / Math.Max(0.5f, q);
        var a1 = 1f / (1f + g * (g + k));
        var a2 = g * a1;
        var a3 = g * a2;
        var v3 = input - _ic2;
        var v1 = a1 * _ic1 + a2 * v3;
        var v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return kind switch
        {
            FilterKind.LowPass => v2,
            FilterKind.HighPass => input - k * v1 - v2,
            _ => v1,
        };
    }
}

public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}
