namespace Townrush.Session;

/// <summary>The kind of thing a bot is going for.</summary>
public enum TargetType
{
    NONE = 0,
    TOWER = 1,
    USER = 2,
}
