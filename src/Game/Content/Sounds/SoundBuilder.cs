using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;

namespace Silkfall.Game.Content.Sounds;

public enum Wave
{
    Sine,

    /// <summary>Odd harmonics falling 12 dB an octave: hollow, and soft enough not to alias.</summary>
    Triangle,
}

public enum FilterMode
{
    LowPass,
    BandPass,
    HighPass,
}

/// <summary>
/// A loudness curve: a rise over <see cref="Attack"/>, a flat <see cref="Hold"/>, then an exponential fall
/// that is 60 dB down after <see cref="Release"/>. Times in seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Hold, float Release)
{
    public static Envelope Hit(float attack, float release) => new(attack, 0f, release);

    public float At(float t)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t < Attack)
        {
            // Eased in, so even a 1 ms attack does not click.
            var x = t / Attack;
            return x * x * (3f - 2f * x);
        }

        var fall = t - Attack - Hold;
        return fall <= 0f ? 1f : MathF.Exp(-6.9f * fall / Release);
    }
}

/// <summary>How a layer's pitch moves: an exponential sweep plus an optional vibrato.</summary>
public readonly record struct Pitch(float FromHz, float ToHz, float VibratoHz = 0f, float VibratoDepth = 0f)
{
    public static Pitch Fixed(float hz) => new(hz, hz);

    public float At(float t, float length)
    {
        var f = FromHz * MathF.Pow(ToHz / FromHz, Math.Clamp(t / length, 0f, 1f));
        return VibratoHz > 0f ? f * (1f + VibratoDepth * MathF.Sin(MathF.Tau * VibratoHz * t)) : f;
    }
}

/// <summary>
/// Writes a sound as layers of tones and filtered noise into a float buffer, then scales it to a chosen
/// peak and turns it into 16-bit PCM. Noise comes from a seeded generator, so a sound is the same every
/// time it is built.
/// </summary>
public sealed class SoundBuilder
{
    public const int SampleRate = 44100;

    /// <summary>Every clip ends on a fade this long, so a layer cut by the clip's end never clicks.</summary>
    private const float EndFadeSeconds = 0.004f;

    private readonly float[] buffer;
    private readonly Rng rng;

    public SoundBuilder(float seconds, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        buffer = new float[(int)MathF.Ceiling(seconds * SampleRate)];
        rng = new Rng(seed);
    }

    /// <summary>
    /// A tone from <paramref name="start"/> for <paramref name="length"/> seconds. A modulator at
    /// <paramref name="fmRatio"/> times the pitch, with an index that fades with the envelope, gives bells
    /// and metal their bright inharmonic start.
    /// </summary>
    public SoundBuilder Tone(float start, float length, Pitch pitch, Wave wave, Envelope envelope, float gain, float fmRatio = 0f, float fmIndex = 0f)
    {
        var phase = 0.0;
        var modPhase = 0.0;
        var (from, to) = Span(start, length);
        for (var i = from; i < to; i++)
        {
            var t = (i - from) / (float)SampleRate;
            var env = envelope.At(t);
            var f = pitch.At(t, length);
            var mod = fmIndex > 0f ? fmIndex * env * MathF.Sin((float)(MathF.Tau * modPhase)) : 0f;
            buffer[i] += gain * env * Shape(wave, (float)(MathF.Tau * phase) + mod);
            phase = (phase + f / SampleRate) % 1.0;
            modPhase = (modPhase + f * fmRatio / SampleRate) % 1.0;
        }

        return this;
    }

    /// <summary>
    /// Noise through a resonant filter whose cutoff sweeps exponentially; <paramref name="brown"/> noise
    /// (integrated white) is darker and rumbles, for blasts and thumps.
    /// </summary>
    public SoundBuilder Noise(float start, float length, FilterMode mode, float fromHz, float toHz, float q, Envelope envelope, float gain, bool brown = false)
    {
        var filter = new StateVariableFilter();
        var brownState = 0f;
        var (from, to) = Span(start, length);
        for (var i = from; i < to; i++)
        {
            var t = (i - from) / (float)SampleRate;
            var white = rng.Range(-1f, 1f);
            float source;
            if (brown)
            {
                brownState = 0.985f * brownState + 0.15f * white;
                source = brownState;
            }
            else
            {
                source = white;
            }

            var cutoff = new Pitch(fromHz, toHz).At(t, length);
            buffer[i] += gain * envelope.At(t) * filter.Process(source, cutoff, q, mode);
        }

        return this;
    }

    /// <summary>Soft saturation of everything so far: thickens blasts without hard clipping.</summary>
    public SoundBuilder Saturate(float drive)
    {
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(drive * buffer[i]) * norm;
        }

        return this;
    }

    /// <summary>Scales the sound so its loudest sample is <paramref name="peak"/> (0..1) and makes the clip.</summary>
    public AudioClip Build(string name, float peak)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(peak, 1f);
        var fade = (int)(EndFadeSeconds * SampleRate);
        for (var i = 0; i < fade && i < buffer.Length; i++)
        {
            buffer[buffer.Length - 1 - i] *= i / (float)fade;
        }

        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        var scale = max > 0f ? peak / max : 0f;
        var samples = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
        {
            samples[i] = (short)MathF.Round(Math.Clamp(buffer[i] * scale, -1f, 1f) * short.MaxValue);
        }

        return new AudioClip(name, samples, SampleRate);
    }

    private (int From, int To) Span(float start, float length)
    {
        var from = Math.Clamp((int)(start * SampleRate), 0, buffer.Length);
        var to = Math.Clamp((int)((start + length) * SampleRate), from, buffer.Length);
        return (from, to);
    }

    private static float Shape(Wave wave, float angle) => wave switch
    {
        Wave.Triangle => 2f / MathF.PI * MathF.Asin(MathF.Sin(angle)),
        _ => MathF.Sin(angle),
    };

    /// <summary>A topology-preserving state-variable filter: stays stable while its cutoff sweeps fast.</summary>
    private struct StateVariableFilter
    {
        private float ic1, ic2;

        public float Process(float input, float cutoffHz, float q, FilterMode mode)
        {
            var g = MathF.Tan(MathF.PI * Math.Min(cutoffHz, 0.45f * SampleRate) / SampleRate);
            var k = 1f / q;
            var a1 = 1f / (1f + g * (g + k));
            var a2 = g * a1;
            var a3 = g * a2;
            var v3 = input - ic2;
            var v1 = a1 * ic1 + a2 * v3;
            var v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            return mode switch
            {
                FilterMode.LowPass => v2,
                FilterMode.BandPass => v1,
                _ => input - k * v1 - v2,
            };
        }
    }
}
