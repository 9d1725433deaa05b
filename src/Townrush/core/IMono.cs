/*
 * Lets a plain class hook into pauses, per-frame updates and step sequences without being a scene
 * component; Mono implements it.
 */
using System;
using System.Collections;

namespace Townrush.Core;

/// <summary>The frame-loop operations plain classes use.</summary>
public interface IMono
{
    void AddPauseListener(Action<bool> pauseAction);

    void AddUpdateListener(Action updateAction);

    void RemoveUpdateListener(Action updateAction);

    SequenceHandle AttachSequence(IEnumerator sequence);

    void KillSequence(SequenceHandle handle);
}
