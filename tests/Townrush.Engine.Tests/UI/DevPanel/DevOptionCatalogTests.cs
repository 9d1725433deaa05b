/*
 * Checks how DevOptionCatalog turns an object's members into DevOption entries and how those
 * entries act on the object. Tests pass a sample object to Discover, then compare names, kinds,
 * categories and ranges, or call the accessors and look at the object itself. The Find helper runs
 * Discover again for each lookup, so what carries over between the steps of a test is the sample
 * object. Unusable ranges are expected to fail during discovery, before an entry is used.
 */
using System;
using System.Collections.Generic;
using Townrush.Engine.Tools;

namespace Townrush.Engine.Tests.UI.DevPanel;

public sealed class DevOptionCatalogTests
{
    [Fact]
    public void PublicReadWritePropertiesAndParameterlessMethodsAreEntriesInDeclarationOrder()
    {
        List<string> warnings = new();
        List<DevOption> options = DevOptionCatalog.Discover(new SampleOptions(), warnings.Add);

        List<string> names = options.ConvertAll(o => o.Name);
        Assert.Equal(new[] { "Ranged", "Free", "Count", "Small", "Enabled", "Taste", "Title", "Reset", "Flip" }, names);
        // Reset has no category and adds nothing here; the two names come in the order in which
        // their first entries are declared.
        Assert.Equal(new[] { "Numbers", "Switches" }, DevOptionCatalog.Categories(options));
        string warning = Assert.Single(warnings);
        Assert.Contains("Unsupported", warning);
        Assert.Contains("Double", warning);
    }

    [Theory]
    [InlineData("Ranged", DevOptionKind.FLOAT, "Numbers", true, 0f, 10f)]
    [InlineData("Free", DevOptionKind.FLOAT, "Numbers", false, float.NegativeInfinity, float.PositiveInfinity)]
    [InlineData("Count", DevOptionKind.INT, "Numbers", false, float.NegativeInfinity, float.PositiveInfinity)]
    [InlineData("Small", DevOptionKind.INT, "Numbers", true, -2f, 2f)]
    [InlineData("Enabled", DevOptionKind.BOOL, "Switches", false, float.NegativeInfinity, float.PositiveInfinity)]
    [InlineData("Taste", DevOptionKind.CHOICE, "Switches", false, float.NegativeInfinity, float.PositiveInfinity)]
    [InlineData("Title", DevOptionKind.TEXT, "Switches", false, float.NegativeInfinity, float.PositiveInfinity)]
    [InlineData("Reset", DevOptionKind.ACTION, null, false, float.NegativeInfinity, float.PositiveInfinity)]
    [InlineData("Flip", DevOptionKind.ACTION, "Switches", false, float.NegativeInfinity, float.PositiveInfinity)]
    public void EachEntryCarriesItsKindCategoryAndRange(string name, DevOptionKind kind, string? category, bool ranged, float min, float max)
    {
        DevOption option = Find(new SampleOptions(), name);
        Assert.Equal(kind, option.Kind);
        Assert.Equal(category, option.Category);
        // Entries without a range still have bounds, minus and plus infinity, so Min and Max can
        // be read for texts and actions too.
        Assert.Equal(ranged, option.HasRange);
        Assert.Equal(min, option.Min);
        Assert.Equal(max, option.Max);
    }

    [Theory]
    [InlineData(typeof(ReversedRange), "empty")]
    [InlineData(typeof(RangeOnBool), "float and int")]
    [InlineData(typeof(RangeWithoutWholeNumber), "no whole number")]
    public void AnUnusableRangeFailsAtOnceNamingTheMember(Type type, string reason)
    {
        ArgumentException e = Assert.Throws<ArgumentException>(() => DevOptionCatalog.Discover(Activator.CreateInstance(type)!));
        Assert.Contains(type.Name + ".Value", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void AccessorsReadAndWriteTheLiveObjectAndKeepRangedValuesInside()
    {
        SampleOptions sample = new();
        sample.Ranged = 4f;
        Assert.Equal(4f, Find(sample, "Ranged").GetFloat());

        Find(sample, "Ranged").SetFloat(25f);
        Assert.Equal(10f, sample.Ranged);
        Find(sample, "Ranged").SetFloat(-3f);
        Assert.Equal(0f, sample.Ranged);
        // NaN compares false with both bounds, so no clamp can place it; it is refused and the
        // earlier 0 stays.
        Assert.Throws<ArgumentException>(() => Find(sample, "Ranged").SetFloat(float.NaN));
        Assert.Equal(0f, sample.Ranged);

        Find(sample, "Free").SetFloat(-1e6f);
        Assert.Equal(-1e6f, sample.Free);
        Find(sample, "Small").SetInt(9);
        Assert.Equal(2, sample.Small);
        // Small stands at 2, so the step would give -8; it is held at the lower bound, -2.
        Find(sample, "Small").StepBy(-10);
        Assert.Equal(-2, sample.Small);

        // Starting one below the maximum, adding 5 in plain int arithmetic would wrap to a
        // negative number; the step has to stop at int.MaxValue.
        sample.Count = int.MaxValue - 1;
        Find(sample, "Count").StepBy(5);
        Assert.Equal(int.MaxValue, sample.Count);

        Find(sample, "Reset").Invoke();
        Assert.Equal(1, sample.resets);
        Assert.Throws<InvalidOperationException>(() => Find(sample, "Count").GetBool());
    }

    [Fact]
    public void ChoicesCycleThroughTheNamedValuesBothWays()
    {
        SampleOptions sample = new();
        DevOption taste = Find(sample, "Taste");
        Assert.Equal(new[] { "PLAIN", "SALTED", "SWEET" }, taste.Choices);

        // Positions wrap among the three names: 0 + 1 = 1 is SALTED, 1 - 2 = -1 wraps to 2, SWEET,
        // and 2 + 1 = 3 wraps to 0, PLAIN.
        taste.CycleChoice(1);
        Assert.Equal(Flavour.SALTED, sample.Taste);
        taste.CycleChoice(-2);
        Assert.Equal(Flavour.SWEET, sample.Taste);
        taste.CycleChoice(1);
        Assert.Equal(Flavour.PLAIN, sample.Taste);

        // No name stands for 7, so the position is -1 and the number itself becomes the
        // description. One step forward from -1 lands on 0, PLAIN.
        sample.Taste = (Flavour)7;
        Assert.Equal(-1, taste.GetChoice());
        Assert.Equal("7", taste.DescribeChoice());
        Assert.Equal(7L, taste.GetChoiceValue());
        taste.CycleChoice(1);
        Assert.Equal(Flavour.PLAIN, sample.Taste);
    }

    [Fact]
    public void ReadingEntriesAllocatesNothing()
    {
        SampleOptions sample = new();
        List<DevOption> options = DevOptionCatalog.Discover(sample);
        DevOption ranged = options[0];
        DevOption count = options[2];
        DevOption enabled = options[4];
        DevOption taste = options[5];
        float sum = 0f;
        // Warm-up: one-time work done by the first calls must be over before the allocation
        // counter is read.
        for (int i = 0; i < 10; i++)
        {
            sum += ranged.GetFloat() + count.GetInt() + (enabled.GetBool() ? 1 : 0) + taste.GetChoice() + taste.GetChoiceValue();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            sum += ranged.GetFloat() + count.GetInt() + (enabled.GetBool() ? 1 : 0) + taste.GetChoice() + taste.GetChoiceValue();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sum > 0f);
    }

    /// <summary>
    /// An unknown name throws with that name in the message, so a mistyped lookup does not surface
    /// later as a null reference.
    /// </summary>
    private static DevOption Find(object target, string name) =>
        DevOptionCatalog.Discover(target).Find(o => o.Name == name) ?? throw new KeyNotFoundException(name);
}
