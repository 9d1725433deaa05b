namespace Townrush.Session;

/// <summary>A bot's temperament, drawn once at session creation.</summary>
public enum AIType
{
    NORMAL = 0,
    AGGRESSIVE = 1,
}
