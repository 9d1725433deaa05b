namespace Townrush.AI;

/// <summary>What the autopilot is doing.</summary>
public enum AutopilotIntent
{
    IDLE = 0,
    HOUSE = 1,
    CAPTURE = 2,
    CHASE = 3,
    FLEE = 4,
    WAIT = 5,
}
