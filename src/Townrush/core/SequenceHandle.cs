using System.Collections;
using System.Collections.Generic;

namespace Townrush.Core;

/// <summary>A running step sequence; pass it back to stop it.</summary>
public sealed class SequenceHandle
{
    internal SequenceHandle(IEnumerator sequence)
    {
        routines.Push(sequence);
    }

    /// <summary>The sequence and the nested routines it is waiting on, innermost on top.</summary>
    internal readonly Stack<IEnumerator> routines = new();

    internal float waitUntil;

    public bool IsDone { get; internal set; }
}
