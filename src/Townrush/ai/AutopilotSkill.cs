namespace Townrush.AI;

/// <summary>How well the autopilot plays.</summary>
public enum AutopilotSkill
{
    /// <summary>A practised player: quick, reads where crowds are going, hunts weaker crowds and holds its houses.</summary>
    SKILLED = 0,

    /// <summary>A first-time player: slow to react, heads straight at what it sees, wary of every fight.</summary>
    FIRST_TIME = 1,
}
