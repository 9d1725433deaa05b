/*
 * Pins the mapping from a cohort name to a game mode, where a null, empty or unknown name falls
 * back to CONTROL.
 */
using Townrush.Core;
using Townrush.Data;

namespace Townrush.Tests.Core;

public sealed class CohortModesTests
{
    /// <summary>
    /// Matching is exact in case and spacing: "Hard" gives HARD, while "hard", "HARD" and "Hard "
    /// give CONTROL. A new cohort needs its own row, or a misspelt name would pass unnoticed as
    /// CONTROL.
    /// </summary>
    [Theory]
    [InlineData("Control", GameMode.CONTROL)]
    [InlineData("Easy", GameMode.CONTROL)]
    [InlineData("Medium_Hard", GameMode.CONTROL)]
    [InlineData("Very_Hard", GameMode.CONTROL)]
    [InlineData("", GameMode.CONTROL)]
    [InlineData(null, GameMode.CONTROL)]
    [InlineData("hard", GameMode.CONTROL)]
    [InlineData("HARD", GameMode.CONTROL)]
    [InlineData("Hard ", GameMode.CONTROL)]
    [InlineData("something else", GameMode.CONTROL)]
    [InlineData("Hard", GameMode.HARD)]
    [InlineData("Limited_Time", GameMode.LIMITED_TIME)]
    [InlineData("Limited_Time_Snowball", GameMode.LIMITED_TIME_SNOWBALL)]
    [InlineData("Control_Snowball", GameMode.CONTROL_SNOWBALL)]
    [InlineData("Control_Slow_Min_Unit_Spawn", GameMode.CONTROL_SLOW_MIN_UNIT_SPAWN)]
    public void CohortPicksTheGameMode(string? cohort, GameMode mode)
    {
        Assert.Equal(mode, CohortModes.FromCohort(cohort));
    }
}
