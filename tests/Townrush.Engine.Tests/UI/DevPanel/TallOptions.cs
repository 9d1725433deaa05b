/*
 * Gives a panel forty integer entries in two categories, enough to overflow its window so that
 * scrolling can be exercised. Value0 to Value19 belong to First and Value20 to Value39 to Second,
 * twenty apiece. Each property starts at the number in its own name, so the name and the value
 * identify the same entry.
 */
using Townrush.Engine.Tools;

namespace Townrush.Engine.Tests.UI.DevPanel;

/// <summary>More entries than a window holds, to make the list scroll.</summary>
public sealed class TallOptions
{
    /// <summary>
    /// Keep name and starting value equal when adding entries: a row that shows 17 can then only be
    /// Value17, which makes a row bound to the wrong property visible.
    /// </summary>
    [DebugCategory("First")]
    public int Value0 { get; set; } = 0;

    [DebugCategory("First")]
    public int Value1 { get; set; } = 1;

    [DebugCategory("First")]
    public int Value2 { get; set; } = 2;

    [DebugCategory("First")]
    public int Value3 { get; set; } = 3;

    [DebugCategory("First")]
    public int Value4 { get; set; } = 4;

    [DebugCategory("First")]
    public int Value5 { get; set; } = 5;

    [DebugCategory("First")]
    public int Value6 { get; set; } = 6;

    [DebugCategory("First")]
    public int Value7 { get; set; } = 7;

    [DebugCategory("First")]
    public int Value8 { get; set; } = 8;

    [DebugCategory("First")]
    public int Value9 { get; set; } = 9;

    [DebugCategory("First")]
    public int Value10 { get; set; } = 10;

    [DebugCategory("First")]
    public int Value11 { get; set; } = 11;

    [DebugCategory("First")]
    public int Value12 { get; set; } = 12;

    [DebugCategory("First")]
    public int Value13 { get; set; } = 13;

    [DebugCategory("First")]
    public int Value14 { get; set; } = 14;

    [DebugCategory("First")]
    public int Value15 { get; set; } = 15;

    [DebugCategory("First")]
    public int Value16 { get; set; } = 16;

    [DebugCategory("First")]
    public int Value17 { get; set; } = 17;

    [DebugCategory("First")]
    public int Value18 { get; set; } = 18;

    [DebugCategory("First")]
    public int Value19 { get; set; } = 19;

    /// <summary>
    /// The category changes here, halfway through, so a scrolled list has to pass from one group to
    /// the next. Moving an entry across this boundary changes the length of both groups.
    /// </summary>
    [DebugCategory("Second")]
    public int Value20 { get; set; } = 20;

    [DebugCategory("Second")]
    public int Value21 { get; set; } = 21;

    [DebugCategory("Second")]
    public int Value22 { get; set; } = 22;

    [DebugCategory("Second")]
    public int Value23 { get; set; } = 23;

    [DebugCategory("Second")]
    public int Value24 { get; set; } = 24;

    [DebugCategory("Second")]
    public int Value25 { get; set; } = 25;

    [DebugCategory("Second")]
    public int Value26 { get; set; } = 26;

    [DebugCategory("Second")]
    public int Value27 { get; set; } = 27;

    [DebugCategory("Second")]
    public int Value28 { get; set; } = 28;

    [DebugCategory("Second")]
    public int Value29 { get; set; } = 29;

    [DebugCategory("Second")]
    public int Value30 { get; set; } = 30;

    [DebugCategory("Second")]
    public int Value31 { get; set; } = 31;

    [DebugCategory("Second")]
    public int Value32 { get; set; } = 32;

    [DebugCategory("Second")]
    public int Value33 { get; set; } = 33;

    [DebugCategory("Second")]
    public int Value34 { get; set; } = 34;

    [DebugCategory("Second")]
    public int Value35 { get; set; } = 35;

    [DebugCategory("Second")]
    public int Value36 { get; set; } = 36;

    [DebugCategory("Second")]
    public int Value37 { get; set; } = 37;

    [DebugCategory("Second")]
    public int Value38 { get; set; } = 38;

    /// <summary>
    /// Last entry in declaration order, with nineteen others of its category before it; a test that
    /// needs the far end of the list can look for 39.
    /// </summary>
    [DebugCategory("Second")]
    public int Value39 { get; set; } = 39;
}
