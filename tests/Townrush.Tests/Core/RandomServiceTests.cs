/*
 * Holds SubtractiveGenerator and RandomService to the exact number sequence of a System.Random
 * built with the same seed. The comparing tests run a reference Random beside the service and
 * check draw by draw, so both sides must use up the same count of raw values at each step; one
 * extra or missing call shifts every later comparison. The last test covers services seeded
 * through the static GeneralRandom.
 */
using System;
using System.Collections.Generic;
using Townrush.Core;

namespace Townrush.Tests.Core;

public sealed class RandomServiceTests
{
    /// <summary>
    /// The negative member makes two orders differ: Enum.GetValues sorts by unsigned value and
    /// would put LOW last, while ascending numeric order puts it first.
    /// </summary>
    private enum Signed
    {
        LOW = -3,
        ZERO = 0,
        HIGH = 5,
    }

    /// <summary>
    /// The extremes matter: the absolute value of int.MinValue does not fit an int, while that of
    /// -2147483647 is exactly int.MaxValue.
    /// </summary>
    public static readonly TheoryData<int> SEEDS = new() { 0, 1, 5, 1284, -7, 161803398, 2000000000, int.MaxValue, int.MinValue, -2147483647 };

    [Theory]
    [MemberData(nameof(SEEDS))]
    public void GeneratorMatchesTheRuntimesSeededRandomBitForBit(int seed)
    {
        SubtractiveGenerator raw = new(seed);
        Random reference = new(seed);
        for (int i = 0; i < 500; i++)
        {
            Assert.Equal(reference.Next(), raw.Next());
        }

        // A new pair is needed because the loop above has moved the first one on by 500 draws.
        SubtractiveGenerator samples = new(seed);
        Random referenceSamples = new(seed);
        for (int i = 0; i < 500; i++)
        {
            // The expected sample is one raw draw divided by M. Comparing bit patterns allows no
            // rounding difference, not even in the last digit.
            double expected = referenceSamples.Next() / (double)SubtractiveGenerator.M;
            Assert.Equal(BitConverter.DoubleToInt64Bits(expected), BitConverter.DoubleToInt64Bits(samples.Sample()));
        }
    }

    [Theory]
    [MemberData(nameof(SEEDS))]
    public void IntegerRangesMatchTheRuntimesSeededRandom(int seed)
    {
        RandomService service = new();
        service.ChangeSeed(seed);
        Random reference = new(seed);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(reference.Next(1, 7), service.Int(1, 7));
            Assert.Equal(reference.Next(1000), service.Int(1000));
            Assert.Equal(reference.Next(-50, 50), service.Int(-50, 50));
            // This span is 4294967295, wider than int.MaxValue, so a single raw draw cannot cover
            // it. If the service used a different number of draws here than Random does, the next
            // line and all later rounds would fail.
            Assert.Equal(reference.Next(int.MinValue, int.MaxValue), service.Int(int.MinValue, int.MaxValue));
            Assert.Equal(reference.Next(), service.Int());
        }
    }

    [Fact]
    public void BoundsOfInt()
    {
        RandomService service = new();
        service.ChangeSeed(99);
        for (int i = 0; i < 200; i++)
        {
            // The upper bound is exclusive, so 1 to 2 can only give 1. Equal bounds are allowed
            // and give the bound itself, and Int(0) gives 0; only reversed bounds or a negative
            // maximum throw.
            Assert.Equal(1, service.Int(1, 2));
            Assert.Equal(3, service.Int(3, 3));
            Assert.Equal(0, service.Int(0));
            Assert.InRange(service.Int(0, 10), 0, 9);
        }
        ArgumentOutOfRangeException reversed = Assert.Throws<ArgumentOutOfRangeException>(() => service.Int(5, 4));
        Assert.Contains("Int(5, 4)", reversed.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => service.Int(-1));
    }

    [Fact]
    public void ChangeSeedByLevelSeedsWithLevelTimes229Plus139()
    {
        RandomService byLevel = new();
        byLevel.ChangeSeedByLevel(5);
        RandomService bySeed = new();
        // Level 5 gives 5 * 229 + 139 = 1284.
        bySeed.ChangeSeed(1284);
        RandomService again = new();
        again.ChangeSeedByLevel(5);
        Random reference = new(1284);
        for (int i = 0; i < 50; i++)
        {
            int expected = reference.Next(1, 12);
            Assert.Equal(expected, byLevel.Int(1, 12));
            Assert.Equal(expected, bySeed.Int(1, 12));
            Assert.Equal(expected, again.Int(1, 12));
        }
    }

    [Fact]
    public void FloatsStayInTheirRanges()
    {
        RandomService service = new();
        service.ChangeSeed(12345);
        Random reference = new(12345);
        for (int i = 0; i < 1000; i++)
        {
            float f = service.Float();
            // 0.99999994f is the largest float below 1, so this check shuts out 1 itself.
            Assert.InRange(f, 0f, 0.99999994f);
            Assert.Equal((float)(reference.Next() / (double)SubtractiveGenerator.M), f);
            Assert.InRange(service.Float(-2f, 2f), -2f, 2f);
            // Float(-2f, 2f) used one raw draw, so the reference throws one away to stay in step.
            reference.Next();
        }
        Assert.False(service.Bool(0f));
        Assert.True(service.Bool(1f));
    }

    [Fact]
    public void EnumValuesAreDrawnInAscendingNumericOrder()
    {
        RandomService service = new();
        service.ChangeSeed(8);
        Random reference = new(8);
        Signed[] ascending = { Signed.LOW, Signed.ZERO, Signed.HIGH };
        HashSet<Signed> seen = new();
        for (int i = 0; i < 60; i++)
        {
            Signed value = service.RandomEnumValue<Signed>();
            // The draw is an index into the sorted values: 0 gives LOW, 1 ZERO and 2 HIGH.
            Assert.Equal(ascending[reference.Next(0, 3)], value);
            seen.Add(value);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void ElementPicksAtADrawnIndex()
    {
        RandomService service = new();
        service.ChangeSeed(4);
        Random reference = new(4);
        List<string> names = new() { "a", "b", "c", "d" };
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(names[reference.Next(0, 4)], service.Element(names));
        }
        // An empty list has no index to draw, so it throws instead of returning a default.
        Assert.Throws<ArgumentException>(() => service.Element(new List<string>()));
    }

    [Fact]
    public void InitialisedServicesSeedFromTheGeneralSeedWhenOneIsGiven()
    {
        GeneralRandom.Seed(31);
        try
        {
            RandomService a = new();
            a.OnInit();
            RandomService b = new();
            b.OnInit();
            // Both services start from the seed itself, so each gives the first value of a Random
            // seeded with 31; initialising a does not change what b receives.
            Assert.Equal(new Random(31).Next(), a.Int());
            Assert.Equal(new Random(31).Next(), b.Int());
        }
        finally
        {
            // The seed is static and would otherwise stay fixed for tests that run later.
            GeneralRandom.Unseed();
        }
    }
}
