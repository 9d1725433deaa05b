using System;

namespace Townrush.Core;

/// <summary>
/// The platform's general random numbers, for the draws that do not follow the level seed (shuffling houses,
/// bot set-up, wander angles, sound variations). Unseeded by default; <see cref="Seed"/> (the command line's
/// --seed) makes them, and every generator that would otherwise seed itself from the clock, repeatable.
/// The generator is the runtime's seeded one, kept in our own class so its state can be saved with a replay and
/// restored for its playback.
/// </summary>
public static class GeneralRandom
{
    // 2^24: the float draw below has that many steps and includes both bounds exactly.
    private const int FLOAT_STEPS = 1 << 24;

    private static SubtractiveGenerator random = new(System.Random.Shared.Next());
    private static int? fixedSeed;

    /// <summary>The seed given with <see cref="Seed"/>, or null while unseeded.</summary>
    public static int? FixedSeed => fixedSeed;

    public static void Seed(int seed)
    {
        fixedSeed = seed;
        random = new SubtractiveGenerator(seed);
    }

    /// <summary>Back to an unseeded generator; clock-seeded generators read the clock again.</summary>
    public static void Unseed()
    {
        fixedSeed = null;
        random = new SubtractiveGenerator(System.Random.Shared.Next());
    }

    /// <summary>The seed for a generator that seeds itself "from the clock": the fixed seed when given, else the millisecond tick count.</summary>
    public static int SeedOrClock() => fixedSeed ?? Environment.TickCount;

    /// <summary>The generator's whole state (<see cref="SubtractiveGenerator.STATE_LENGTH"/> numbers): the draws to come.</summary>
    public static int[] SaveState()
    {
        int[] state = new int[SubtractiveGenerator.STATE_LENGTH];
        random.CopyState(state);
        return state;
    }

    /// <summary>Continues from a state of <see cref="SaveState"/>; false, unchanged, when it is not one.</summary>
    public static bool RestoreState(int[] state) => random.RestoreState(state);

    /// <summary>A whole number in [min, max); equal bounds give min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive < minInclusive)
        {
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), $"Range({minInclusive}, {maxExclusive}): the upper bound is below the lower bound.");
        }
        if (maxExclusive == minInclusive)
        {
            return minInclusive;
        }
        long range = (long)maxExclusive - minInclusive;
        return range <= int.MaxValue
            ? (int)(random.ScaledSample() * range) + minInclusive
            : (int)((long)(random.LargeRangeSample() * range) + minInclusive);
    }

    /// <summary>A number in [min, max], both bounds included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + ((maxInclusive - minInclusive) * Value);

    /// <summary>A number in [0, 1], both bounds included.</summary>
    public static float Value => (int)(random.ScaledSample() * (FLOAT_STEPS + 1)) / (float)FLOAT_STEPS;
}
