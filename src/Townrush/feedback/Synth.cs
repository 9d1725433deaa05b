using System;
using System.Runtime.CompilerServices;

namespace Townrush.Feedback;

/// <summary>
/// The few building blocks our sounds are made of: table oscillators, notes with decaying partials, pads,
/// pitch sweeps and filtered noise, mixed into a mono buffer. Everything is arithmetic on fixed inputs,
/// so a sound comes out the same on every run. With <c>wrap</c> a voice that runs past the end of the
/// buffer continues at its start, which makes music loops seamless.
/// </summary>
/// <remarks>
/// No <c>AggressiveOptimization</c> on the voices: it keeps a method out of the precompiled image, and the start
/// compiled these four on its workers. The precompiled code is optimised and makes the same samples.
/// </remarks>
internal static class Synth
{
    public const int RATE = 22050;

    private const int TABLE_SIZE = 4096;

    // Shortest fade at the end of a voice, so a cut never clicks.
    private const float END_FADE = 0.004f;

    private static readonly float[] sine = BuildSine();

    /// <summary>One partial of a note: frequency ratio, gain, and how much faster than the note it fades (1 = same).</summary>
    public readonly record struct Partial(float ratio, float gain, float fade);

    public static int SampleCount(float seconds) => (int)MathF.Round(seconds * RATE);

    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>sin(2π·phase) for a phase in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double phase)
    {
        double x = phase * TABLE_SIZE;
        int i = (int)x;
        float frac = (float)(x - i);
        return sine[i] + ((sine[i + 1] - sine[i]) * frac);
    }

    /// <summary>A struck note: a short linear attack, then each partial decays exponentially from its peak.</summary>
    public static void Note(float[] buffer, float at, float frequency, float seconds, float amplitude, float attack, float decay, Partial[] partials, bool wrap = false)
    {
        int start = SampleCount(at);
        int count = SampleCount(seconds);
        int attackSamples = Math.Max(1, SampleCount(attack));
        int fadeSamples = Math.Max(1, SampleCount(END_FADE));
        for (int p = 0; p < partials.Length; p++)
        {
            Partial partial = partials[p];
            double increment = frequency * partial.ratio / RATE;
            if (increment >= 0.5)
            {
                continue; // above the Nyquist limit it would only alias
            }
            float fall = MathF.Exp(-partial.fade / (decay * RATE));
            float level = amplitude * partial.gain;
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                float shape = i < attackSamples ? (float)i / attackSamples : 1f;
                int left = count - i;
                if (left < fadeSamples)
                {
                    shape *= (float)left / fadeSamples;
                }
                if (!Mix(buffer, start + i, Sine(phase) * level * shape, wrap))
                {
                    break;
                }
                if (i >= attackSamples)
                {
                    level *= fall;
                }
                phase += increment;
                if (phase >= 1)
                {
                    phase -= 1;
                }
            }
        }
    }

    /// <summary>A held chord tone: three slightly detuned sines and a soft octave, rising and falling linearly.</summary>
    public static void Pad(float[] buffer, float at, float frequency, float seconds, float amplitude, float attack, float release, bool wrap = false)
    {
        int start = SampleCount(at);
        int count = SampleCount(seconds);
        float attackStep = 1f / Math.Max(1, SampleCount(attack));
        float releaseStep = 1f / Math.Max(1, SampleCount(release));
        double inc0 = frequency * 0.9960 / RATE;
        double inc1 = frequency / (double)RATE;
        double inc2 = frequency * 1.0040 / RATE;
        double inc3 = frequency * 2.0 / RATE;
        double p0 = 0.0, p1 = 0.31, p2 = 0.67, p3 = 0.13;
        float third = amplitude / 3f;
        float octave = amplitude * 0.18f;
        for (int i = 0; i < count; i++)
        {
            int index = start + i;
            if (index >= buffer.Length)
            {
                if (!wrap)
                {
                    break;
                }
                index %= buffer.Length;
            }
            float shape = Math.Min(1f, Math.Min(i * attackStep, (count - i) * releaseStep));
            buffer[index] += shape * ((third * (Sine(p0) + Sine(p1) + Sine(p2))) + (octave * Sine(p3)));
            p0 = Advance(p0, inc0);
            p1 = Advance(p1, inc1);
            p2 = Advance(p2, inc2);
            p3 = Advance(p3, inc3);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Advance(double phase, double increment)
    {
        phase += increment;
        return phase >= 1 ? phase - 1 : phase;
    }

    /// <summary>A sine whose pitch glides exponentially from one frequency to another while it decays: pops and drums.</summary>
    public static void Sweep(float[] buffer, float at, float fromFrequency, float toFrequency, float seconds, float amplitude, float decay, bool wrap = false)
    {
        int start = SampleCount(at);
        int count = SampleCount(seconds);
        int fadeSamples = Math.Max(1, SampleCount(END_FADE));
        double ratio = Math.Pow(toFrequency / (double)fromFrequency, 1.0 / Math.Max(1, count - 1));
        double frequency = fromFrequency;
        float fall = MathF.Exp(-1f / (decay * RATE));
        float level = amplitude;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            int left = count - i;
            float shape = left < fadeSamples ? (float)left / fadeSamples : 1f;
            if (!Mix(buffer, start + i, Sine(phase) * level * shape, wrap))
            {
                break;
            }
            level *= fall;
            phase += frequency / RATE;
            if (phase >= 1)
            {
                phase -= 1;
            }
            frequency *= ratio;
        }
    }

    /// <summary>A burst of decaying noise; <paramref name="brightness"/> near 1 keeps only the hiss (hats), near 0 the body (clicks, snares).</summary>
    public static void Noise(float[] buffer, float at, float seconds, float amplitude, float decay, float brightness, ref uint seed, bool wrap = false)
    {
        int start = SampleCount(at);
        int count = SampleCount(seconds);
        int fadeSamples = Math.Max(1, SampleCount(END_FADE));
        float fall = MathF.Exp(-1f / (decay * RATE));
        float level = amplitude;
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            // xorshift32: cheap and the same everywhere
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            float white = (seed / (float)uint.MaxValue * 2f) - 1f;
            low += 0.25f * (white - low);
            float value = (brightness * (white - low)) + ((1f - brightness) * low);
            int left = count - i;
            float shape = left < fadeSamples ? (float)left / fadeSamples : 1f;
            if (!Mix(buffer, start + i, value * level * shape, wrap))
            {
                break;
            }
            level *= fall;
        }
    }

    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            max = Math.Max(max, Math.Abs(buffer[i]));
        }
        if (max <= 0f)
        {
            return;
        }
        float scale = peak / max;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= scale;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Mix(float[] buffer, int index, float value, bool wrap)
    {
        if (index >= buffer.Length)
        {
            if (!wrap)
            {
                return false;
            }
            index %= buffer.Length;
        }
        buffer[index] += value;
        return true;
    }

    private static float[] BuildSine()
    {
        // One extra entry so interpolation at the last step needs no wrap.
        float[] table = new float[TABLE_SIZE + 1];
        for (int i = 0; i <= TABLE_SIZE; i++)
        {
            table[i] = (float)Math.Sin(2.0 * Math.PI * i / TABLE_SIZE);
        }
        return table;
    }
}
