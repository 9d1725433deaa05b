/*
 * Checks the picker made by WeightedRandomizer.From, whose TakeOne draws a dictionary key with a
 * chance of its weight over the sum of weights. The tests set no seed, so they assert either what
 * must hold for every draw or a wide band around the expected count.
 */
using System;
using System.Collections.Generic;
using Townrush.Core;

namespace Townrush.Tests.Core;

public sealed class WeightedRandomizerTests
{
    // Each test uses its own key type: the generator is one per key type and lives for the process.
    private enum Pair
    {
        A,
        B,
    }

    private enum Odds
    {
        RARE,
        COMMON,
    }

    private enum Lone
    {
        ONLY,
    }

    [Fact]
    public void AZeroWeightIsNeverTaken()
    {
        WeightedRandomizer<Pair> picker = WeightedRandomizer.From(new Dictionary<Pair, int> { [Pair.A] = 0, [Pair.B] = 5 });
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(Pair.B, picker.TakeOne());
        }
    }

    [Fact]
    public void KeysComeInProportionToTheirWeightsAndThePickerSeesLaterChanges()
    {
        Dictionary<Odds, int> weights = new() { [Odds.RARE] = 1, [Odds.COMMON] = 3 };
        WeightedRandomizer<Odds> picker = WeightedRandomizer.From(weights);
        int rare = 0;
        for (int i = 0; i < 8000; i++)
        {
            if (picker.TakeOne() == Odds.RARE)
            {
                rare++;
            }
        }
        // RARE has weight 1 of 4, so about 8000 / 4 = 2000 picks are expected. The standard
        // deviation is near 39, so a band of 300 either way hardly ever fails by chance.
        Assert.InRange(rare, 1700, 2300);

        // The picker reads the caller's dictionary when it draws, so this change counts without a
        // new picker.
        weights[Odds.RARE] = 0;
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(Odds.COMMON, picker.TakeOne());
        }
    }

    [Fact]
    public void WeightsSummingToZeroGiveTheHeaviestAndNoWeightsFail()
    {
        // A sum of 0 gives no proportions, so the heaviest key is returned; an empty dictionary
        // has no key to return and throws.
        Assert.Equal(Lone.ONLY, WeightedRandomizer.From(new Dictionary<Lone, int> { [Lone.ONLY] = 0 }).TakeOne());
        Assert.Throws<InvalidOperationException>(() => WeightedRandomizer.From(new Dictionary<Lone, int>()).TakeOne());
    }
}
