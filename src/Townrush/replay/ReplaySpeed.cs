using System;

namespace Townrush.Replay;

/// <summary>The playback speeds, slowest first; + and - move along them.</summary>
public static class ReplaySpeed
{
    public static readonly float[] STEPS = { 0.25f, 0.5f, 1f, 2f, 4f, 8f };

    public const int NORMAL = 2;

    public static int Faster(int index) => Math.Min(index + 1, STEPS.Length - 1);

    public static int Slower(int index) => Math.Max(index - 1, 0);

    /// <summary>"0.25x", "1x", "8x".</summary>
    public static string Label(int index) => STEPS[index].ToString(System.Globalization.CultureInfo.InvariantCulture) + "x";
}
