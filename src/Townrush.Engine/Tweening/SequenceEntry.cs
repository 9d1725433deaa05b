using System;

namespace Townrush.Engine.Tweening;

/// <summary>One item placed in a sequence: a tween (or nested sequence), or a callback, at a start time.</summary>
internal struct SequenceEntry
{
    public TweenCore? child;
    public Action? callback;
    public float start;

    /// <summary>Set once the item has completed (or the callback has run) in the sequence's current loop.</summary>
    public bool done;
}
