using System;

namespace Townrush.Engine.Tools;

/// <summary>
/// The values the developer panel lets a tester enter for a number option, both ends included. A ranged float
/// gets a slider; without a range any value of the type is accepted.
/// </summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class DebugRangeAttribute : Attribute
{
    public DebugRangeAttribute(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }

    public float Max { get; }

    /// <summary>How much the - and + buttons change the value, and the grid a slider snaps to; 0 for the type's default.</summary>
    public float Step { get; set; }
}
