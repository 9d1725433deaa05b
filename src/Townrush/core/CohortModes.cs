/*
 * Maps an experiment cohort's name to a game mode by testing it against the known names in turn
 * and returning at the first match, with no state kept between calls.
 */
using System;
using Townrush.Data;

namespace Townrush.Core;

/// <summary>Which game mode an experiment cohort plays.</summary>
public static class CohortModes
{
    /// <summary>The mode of <paramref name="cohort"/>, compared ordinally and case-sensitively; any other text gives CONTROL.</summary>
    public static GameMode FromCohort(string? cohort)
    {
        if (string.Equals(cohort, Constants.ABTest.HARD, StringComparison.Ordinal))
        {
            return GameMode.HARD;
        }
        if (string.Equals(cohort, Constants.ABTest.LIMITED_TIME, StringComparison.Ordinal))
        {
            return GameMode.LIMITED_TIME;
        }
        // Whole strings are compared, so a cohort whose name merely extends another's is not
        // caught by the earlier test.
        if (string.Equals(cohort, Constants.ABTest.LIMITED_TIME_SNOWBALL, StringComparison.Ordinal))
        {
            return GameMode.LIMITED_TIME_SNOWBALL;
        }
        if (string.Equals(cohort, Constants.ABTest.CONTROL_SNOWBALL, StringComparison.Ordinal))
        {
            return GameMode.CONTROL_SNOWBALL;
        }
        if (string.Equals(cohort, Constants.ABTest.CONTROL_SLOW_MIN_UNIT_SPAWN, StringComparison.Ordinal))
        {
            return GameMode.CONTROL_SLOW_MIN_UNIT_SPAWN;
        }
        // A null cohort gets here without throwing, because the static string.Equals accepts null.
        // A new cohort needs its own test above, or its players silently get this mode.
        return GameMode.CONTROL;
    }
}
