namespace Townrush.Engine.Tools;

/// <summary>What an option of the developer panel holds, which decides the widget that edits it.</summary>
public enum DevOptionKind
{
    /// <summary>A float: a slider with its number when ranged, a number field with steps otherwise.</summary>
    FLOAT,

    /// <summary>An int: a number field with - and + steps, kept inside its range when it has one.</summary>
    INT,

    /// <summary>A bool: a toggle.</summary>
    BOOL,

    /// <summary>An enumeration: a choice that cycles through the named values.</summary>
    CHOICE,

    /// <summary>A string: a text field.</summary>
    TEXT,

    /// <summary>A public method without parameters: a button.</summary>
    ACTION,
}
