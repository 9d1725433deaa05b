namespace Townrush.Replay;

/// <summary>
/// One recorded event. <see cref="Step"/> is the number of the session's fixed steps that had run when it came:
/// it takes effect in the step after them. X and Y are the finger's screen position in pixels, or the screen's size.
/// </summary>
public readonly struct ReplayEvent
{
    public ReplayEvent(int step, ReplayEventKind kind, float x = 0f, float y = 0f)
    {
        Step = step;
        Kind = kind;
        X = x;
        Y = y;
    }

    public int Step { get; }

    public ReplayEventKind Kind { get; }

    public float X { get; }

    public float Y { get; }

    /// <summary>Whether the kind carries a position or a size.</summary>
    public static bool HasPoint(ReplayEventKind kind) => kind is ReplayEventKind.FINGER_DOWN or ReplayEventKind.FINGER_DOWN_ON_UI or ReplayEventKind.FINGER_HELD or ReplayEventKind.SCREEN_SIZE;
}
