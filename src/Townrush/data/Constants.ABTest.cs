/*
 * Holds the cohort names as compile-time strings, usable as switch labels. Words are capitalised
 * and joined by underscores, and an ordinal comparison needs that exact spelling. Code in another
 * assembly must be rebuilt to see a changed value.
 */
namespace Townrush.Data;

public static partial class Constants
{
    /// <summary>The experiment cohorts the publisher's services can report.</summary>
    public static class ABTest
    {
        public const string CONTROL = "Control";
        public const string EASY = "Easy";
        public const string HARD = "Hard";
        public const string MEDIUM_HARD = "Medium_Hard";
        public const string VERY_HARD = "Very_Hard";
        public const string LIMITED_TIME = "Limited_Time";
        public const string LIMITED_TIME_SNOWBALL = "Limited_Time_Snowball";
        public const string CONTROL_SNOWBALL = "Control_Snowball";
        public const string CONTROL_SLOW_MIN_UNIT_SPAWN = "Control_Slow_Min_Unit_Spawn";
    }
}
