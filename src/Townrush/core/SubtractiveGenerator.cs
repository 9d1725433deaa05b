using System;

namespace Townrush.Core;

/// <summary>
/// Knuth's subtractive generator with M = 2^31 - 1: the same sequence for a seed on every machine,
/// and the same numbers as the runtime's seeded System.Random.
/// </summary>
public sealed class SubtractiveGenerator
{
    public const int M = int.MaxValue;
    private const int MSEED = 161803398;

    private readonly int[] state = new int[56];
    private int p;
    private int q;

    public SubtractiveGenerator(int seed)
    {
        // Plain int arithmetic wraps like the reference generator's for seeds near the int limits.
        int a = seed == int.MinValue ? M : Math.Abs(seed);
        int mj = MSEED - a;
        state[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int j = (21 * i) % 55;
            state[j] = mk;
            mk = mj - mk;
            if (mk < 0)
            {
                mk += M;
            }
            mj = state[j];
        }
        for (int pass = 0; pass < 4; pass++)
        {
            for (int i = 1; i < 56; i++)
            {
                state[i] -= state[1 + ((i + 30) % 55)];
                if (state[i] < 0)
                {
                    state[i] += M;
                }
            }
        }
        p = 0;
        q = 21;
    }

    /// <summary>A raw draw in [0, M).</summary>
    public int Next()
    {
        if (++p >= 56)
        {
            p = 1;
        }
        if (++q >= 56)
        {
            q = 1;
        }
        int v = state[p] - state[q];
        if (v == M)
        {
            v--;
        }
        if (v < 0)
        {
            v += M;
        }
        state[p] = v;
        return v;
    }

    /// <summary>A raw draw divided by M, in [0, 1).</summary>
    /// <remarks>
    /// A true division, so every device gets the same last bit; the runtime's own generator multiplies by 1/M
    /// instead and so differs in the last bit for about one draw in 230 (its raw draws are the same).
    /// </remarks>
    public double Sample() => Next() / (double)M;

    /// <summary>
    /// A raw draw scaled by 1/M, as the runtime's seeded System.Random scales it: a seed gives the very numbers
    /// that generator gave.
    /// </summary>
    public double ScaledSample() => Next() * (1.0 / M);

    /// <summary>Length of <see cref="CopyState"/>'s output: the 56 table entries and the two positions.</summary>
    public const int STATE_LENGTH = 58;

    /// <summary>Writes the whole state into <paramref name="into"/> (<see cref="STATE_LENGTH"/> entries), so the draws can be resumed later.</summary>
    public void CopyState(int[] into)
    {
        if (into.Length != STATE_LENGTH)
        {
            throw new ArgumentException($"CopyState needs {STATE_LENGTH} entries, not {into.Length}.", nameof(into));
        }
        Array.Copy(state, into, state.Length);
        into[56] = p;
        into[57] = q;
    }

    /// <summary>Resumes from a state written by <see cref="CopyState"/>; false, unchanged, when it is not one.</summary>
    public bool RestoreState(int[] from)
    {
        if (from.Length != STATE_LENGTH || from[56] < 0 || from[56] > 55 || from[57] < 0 || from[57] > 55)
        {
            return false;
        }
        for (int i = 0; i < 56; i++)
        {
            if (from[i] < 0)
            {
                return false;
            }
        }
        Array.Copy(from, state, state.Length);
        p = from[56];
        q = from[57];
        return true;
    }

    /// <summary>A sample in [0, 1) with 32 bits of spread, for integer ranges wider than int.MaxValue.</summary>
    public double LargeRangeSample()
    {
        int result = Next();
        if (Next() % 2 == 0)
        {
            result = -result;
        }
        double d = result;
        d += M - 1;
        d /= (2 * (uint)M) - 1;
        return d;
    }
}
