using System;

namespace Townrush.Core;

/// <summary>Counter arithmetic that stops at the limits of an int instead of wrapping to the other sign.</summary>
public static class Saturating
{
    public static int Add(int value, long amount) => (int)Math.Clamp(value + amount, int.MinValue, int.MaxValue);
}
