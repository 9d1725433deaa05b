namespace Townrush.Data;

/// <summary>The six ways a session can be tuned; the player's experiment cohort picks one.</summary>
public enum GameMode
{
    CONTROL = 0,
    HARD = 1,
    LIMITED_TIME = 2,
    LIMITED_TIME_SNOWBALL = 3,
    CONTROL_SNOWBALL = 4,
    CONTROL_SLOW_MIN_UNIT_SPAWN = 5,
}
