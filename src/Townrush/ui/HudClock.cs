using System;
using System.Globalization;

namespace Townrush.UI;

/// <summary>The HUD clock's value and text: a countdown shown one second ahead in timed modes, elapsed time otherwise.</summary>
public static class HudClock
{
    /// <summary>Seconds the clock shows.</summary>
    public static float Value(bool isLimitedTime, float countdownTimer, float timer) =>
        isLimitedTime ? MathF.Max(0f, countdownTimer + 1f) : timer;

    /// <summary>Whole minutes and the whole seconds left over.</summary>
    public static void Split(float t, out int minutes, out int seconds)
    {
        minutes = (int)MathF.Floor(t / 60f);
        seconds = (int)MathF.Floor(t - minutes * 60f);
    }

    // The texts of the first hour, made on first use: the clock changes every second of a session and would
    // otherwise make a new text each time.
    private const int TABLE_SECONDS = 3600;
    private static string[]? table;

    /// <summary>"M:SS", for example 1:05 or 0:00.</summary>
    public static string Format(float t)
    {
        Split(t, out int minutes, out int seconds);
        int whole = minutes * 60 + seconds;
        if (whole < 0 || whole >= TABLE_SECONDS)
        {
            return Build(minutes, seconds);
        }
        if (table == null)
        {
            table = new string[TABLE_SECONDS];
            for (int i = 0; i < TABLE_SECONDS; i++)
            {
                table[i] = Build(i / 60, i % 60);
            }
        }
        return table[whole];
    }

    private static string Build(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);
}
