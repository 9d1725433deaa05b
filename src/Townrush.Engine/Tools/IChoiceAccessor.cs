using System.Collections.Generic;

namespace Townrush.Engine.Tools;

/// <summary>An enumeration property seen as an index into its named values, so the panel reads it without boxing.</summary>
internal interface IChoiceAccessor
{
    IReadOnlyList<string> Names { get; }

    /// <summary>The index of the current value among the named ones, or -1 for a value without a name.</summary>
    int GetIndex();

    void SetIndex(int index);

    /// <summary>The current value's number, so a value without a name can be watched without boxing.</summary>
    long GetRaw();

    /// <summary>The current value as text: its name, or its number when it has none.</summary>
    string Describe();
}
