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
