namespace Townrush.Replay;

/// <summary>What happened from outside the fixed step, as a recording keeps it. The values are part of the file format.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>The finger went down on the arena.</summary>
    FINGER_DOWN = 1,

    /// <summary>The finger went down on the interface: it steers nothing until it is lifted.</summary>
    FINGER_DOWN_ON_UI = 2,

    /// <summary>The finger is held (once a frame), at a position.</summary>
    FINGER_HELD = 3,

    FINGER_UP = 4,

    /// <summary>The screen the finger is measured on has a new size (x, y are its width and height).</summary>
    SCREEN_SIZE = 5,

    /// <summary>The sponsor break for the revive was watched: the player comes back.</summary>
    REVIVE = 6,

    /// <summary>The session was ended from outside its rules (the time limit of a balance run, the developer panel).</summary>
    FORCED_END = 7,
}
