namespace Townrush.Engine.UI;

public enum SelectionState
{
    NORMAL,

    /// <summary>The pointer is over it.</summary>
    HIGHLIGHTED,

    /// <summary>The pointer went down on it and is still over it.</summary>
    PRESSED,

    DISABLED,
}
