/*
 * Passes its calls on to a MonoService component, which does the work in the frame loop. OnInit
 * creates that component on an object marked to survive scene loads; before that, the forwarding
 * methods throw through Service.
 */
using System;
using System.Collections;
using Townrush.Engine.Scene;

namespace Townrush.Core;

/// <summary>Gives plain classes the engine's clock through the persistent "MonoService" object.</summary>
public sealed class Mono : IMono, IService
{
    private MonoService? monoService;

    public MonoService Service => monoService ?? throw new InvalidOperationException("Mono is used before its OnInit created the MonoService object.");

    public void OnInit()
    {
        Dbg.Log("Initialization of Mono Service", LogColor.WHITE);
        GameObject go = new("MonoService");
        monoService = go.AddComponent<MonoService>();
        GameObject.DontDestroyOnLoad(go);
    }

    public void OnDestroy()
    {
    }

    public void AddPauseListener(Action<bool> pauseAction) => Service.AddPauseListener(pauseAction);

    public void RemovePauseListener(Action<bool> pauseAction) => Service.RemovePauseListener(pauseAction);

    /// <summary>
    /// Adding the same listener twice keeps one entry, so a single removal ends it.
    /// </summary>
    public void AddUpdateListener(Action updateAction) => Service.AddUpdateListener(updateAction);

    public void RemoveUpdateListener(Action updateAction) => Service.RemoveUpdateListener(updateAction);

    public void AddFixedUpdateListener(Action updateAction) => Service.AddFixedUpdateListener(updateAction);

    public void RemoveFixedUpdateListener(Action updateAction) => Service.RemoveFixedUpdateListener(updateAction);

    /// <summary>
    /// The sequence is only queued here; MonoService's Update takes its first step.
    /// </summary>
    public SequenceHandle AttachSequence(IEnumerator sequence) => Service.AttachSequence(sequence);

    public void KillSequence(SequenceHandle handle) => Service.KillSequence(handle);

    /// <summary>
    /// Even a delay of 0 does not run the action inside this call: the game clock must first have
    /// moved past the time of asking.
    /// </summary>
    public void DelayedCall(float val, Action action) => Service.DelayedCall(val, action);

    /// <summary>A delayed call counted in real time, due while the game is paused too.</summary>
    public void DelayedCallRealTime(float val, Action action) => Service.DelayedCallRealTime(val, action);

    /// <summary>
    /// Counts frame ends, not seconds: 1.2 waits for two of them, while 0 runs the action inside
    /// this call.
    /// </summary>
    public void DelayedCallByFrame(float val, Action action) => Service.DelayedCallByFrame(val, action);
}
