/*
 * Supplies option objects whose members a DevPanel can be installed over, one class for each
 * situation. SampleOptions mixes listable members with ones to be left out; the small classes
 * after it carry ranges that don't suit their values, a getter that throws, and ranges with steps.
 * The initial values are what a freshly built row has to show.
 */
using System;
using Townrush.Engine.Tools;

namespace Townrush.Engine.Tests.UI.DevPanel;

public enum Flavour
{
    PLAIN,
    SALTED,
    SWEET,
}

/// <summary>One member of every kind the panel lists, and members it must leave out.</summary>
public sealed class SampleOptions
{
    /// <summary>
    /// Raised by one per Reset call, which lets a test count how often the action ran.
    /// </summary>
    public int resets;
    private int privateSet;

    public void Reset() => resets++;

    [DebugCategory("Numbers")]
    [DebugRange(0, 10)]
    public float Ranged { get; set; } = 2.5f;

    [DebugCategory("Numbers")]
    public float Free { get; set; } = 1.5f;

    [DebugCategory("Numbers")]
    public int Count { get; set; } = 3;

    [DebugCategory("Numbers")]
    [DebugRange(-2, 2)]
    public int Small { get; set; }

    [DebugCategory("Switches")]
    public bool Enabled { get; set; }

    [DebugCategory("Switches")]
    public Flavour Taste { get; set; }

    [DebugCategory("Switches")]
    public string Title { get; set; } = "start";

    [DebugCategory("Switches")]
    public void Flip() => Enabled = !Enabled;

    public int ReadOnly => 1;

    /// <summary>
    /// Shares its backing field with PrivateSet, so writing 4 here makes PrivateSet read 4.
    /// </summary>
    public int WriteOnly
    {
        set => privateSet = value;
    }

    public int PrivateSet
    {
        get => privateSet;
        private set => privateSet = value;
    }

    public static int Shared { get; set; }

    internal int Hidden { get; set; }

    public double Unsupported { get; set; }

    public void WithArgument(int value) => Count = value;

    public static void StaticAction()
    {
    }

    public override string ToString() => "sample";
}

public sealed class ReversedRange
{
    [DebugRange(5, 1)]
    public float Value { get; set; }
}

public sealed class RangeOnBool
{
    [DebugRange(0, 1)]
    public bool Value { get; set; }
}

public sealed class RangeWithoutWholeNumber
{
    /// <summary>
    /// No integer lies between the bounds: 0.2 rounds up to 1, already above 0.8.
    /// </summary>
    [DebugRange(0.2f, 0.8f)]
    public int Value { get; set; }
}

/// <summary>A getter that fails, to see the panel report it once and carry on.</summary>
public sealed class FailingOptions
{
    public bool fail = true;

    public int Broken
    {
        // Throws from the first read until fail is cleared, then gives 5; the setter discards its
        // value.
        get => fail ? throw new InvalidOperationException("broken getter") : 5;
        set
        {
        }
    }

    public int Fine { get; set; } = 1;
}

/// <summary>Ranges with steps: the slider keeps to the grid and the buttons move by the step.</summary>
public sealed class SteppedOptions
{
    [DebugRange(0, 100, Step = 10)]
    public float Snapped { get; set; }

    [DebugRange(0, 20, Step = 5)]
    public int Fives { get; set; }
}
