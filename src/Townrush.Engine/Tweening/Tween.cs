using System;
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tweening;

/// <summary>
/// Starts tweens. A tween begins on the next frame's tick, reads its start value when its delay has passed (unless
/// given one with <see cref="TweenHandle.From(float)"/>), and runs on game time unless set to real time. Tweens of
/// components take the component as their target; a tween whose target's object is destroyed stops without completing.
/// </summary>
public static class Tween
{
    /// <summary>The ease of every tween that sets none.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OUT_QUAD;

    public static TweenHandle Scale(Transform transform, Vector3 to, float duration) =>
        Start(TweenKind.SCALE, transform, new Vector4(to, 0f), duration);

    public static TweenHandle Scale(Transform transform, float to, float duration) =>
        Scale(transform, new Vector3(to, to, to), duration);

    /// <summary>Moves the world position.</summary>
    public static TweenHandle Move(Transform transform, Vector3 to, float duration) =>
        Start(TweenKind.POSITION, transform, new Vector4(to, 0f), duration);

    public static TweenHandle LocalMove(Transform transform, Vector3 to, float duration) =>
        Start(TweenKind.LOCAL_POSITION, transform, new Vector4(to, 0f), duration);

    public static TweenHandle AnchoredPosition(RectTransform rect, Vector2 to, float duration) =>
        Start(TweenKind.ANCHORED_POSITION, rect, new Vector4(to, 0f, 0f), duration);

    public static TweenHandle SizeDelta(RectTransform rect, Vector2 to, float duration) =>
        Start(TweenKind.SIZE_DELTA, rect, new Vector4(to, 0f, 0f), duration);

    /// <summary>Tweens the colour of an image or text.</summary>
    public static TweenHandle Color(Graphic graphic, Color to, float duration) =>
        Start(TweenKind.GRAPHIC_COLOR, graphic, new Vector4(to.R, to.G, to.B, to.A), duration);

    /// <summary>Tweens only the alpha of an image or text.</summary>
    public static TweenHandle Fade(Graphic graphic, float alpha, float duration) =>
        Start(TweenKind.GRAPHIC_ALPHA, graphic, new Vector4(alpha, 0f, 0f, 0f), duration);

    public static TweenHandle Alpha(CanvasGroup group, float to, float duration) =>
        Start(TweenKind.CANVAS_GROUP_ALPHA, group, new Vector4(to, 0f, 0f, 0f), duration);

    public static TweenHandle Color(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        TweenCore core = Create(TweenKind.COLOR_PROPERTY, null, new Vector4(to.R, to.G, to.B, to.A), duration);
        core.getColor = getter;
        core.setColor = setter;
        return new TweenHandle(core);
    }

    public static TweenHandle Value(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        TweenCore core = Create(TweenKind.FLOAT_PROPERTY, null, new Vector4(to, 0f, 0f, 0f), duration);
        core.getFloat = getter;
        core.setFloat = setter;
        return new TweenHandle(core);
    }

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each step's value to <paramref name="onValue"/>.</summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        TweenCore core = Create(TweenKind.FLOAT_CALLBACK, null, new Vector4(to, 0f, 0f, 0f), duration);
        core.from = new Vector4(from, 0f, 0f, 0f);
        core.hasFrom = true;
        core.setFloat = onValue;
        return new TweenHandle(core);
    }

    public static TweenHandle Value(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        TweenCore core = Create(TweenKind.VECTOR2_PROPERTY, null, new Vector4(to, 0f, 0f), duration);
        core.getVector2 = getter;
        core.setVector2 = setter;
        return new TweenHandle(core);
    }

    public static TweenHandle Value(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        TweenCore core = Create(TweenKind.VECTOR3_PROPERTY, null, new Vector4(to, 0f), duration);
        core.getVector3 = getter;
        core.setVector3 = setter;
        return new TweenHandle(core);
    }

    /// <summary>A tween that only waits; useful in sequences and as a completion timer.</summary>
    public static TweenHandle Interval(float duration) => new(Create(TweenKind.INTERVAL, null, default, duration));

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="seconds"/>. Its target is the action's receiver, so
    /// <c>Tween.Kill(this)</c> in a component also cancels the component's pending calls.
    /// </summary>
    public static TweenHandle DelayedCall(float seconds, Action action, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        TweenCore core = Create(TweenKind.INTERVAL, action.Target, default, seconds);
        core.realTime = realTime;
        core.onComplete = action;
        return new TweenHandle(core);
    }

    public static TweenSequence Sequence() => new(Create(TweenKind.SEQUENCE, null, default, 0f));

    /// <summary>
    /// Kills every tween (nested ones included) whose target is <paramref name="target"/>; a scene object also
    /// matches the tweens of its components. With <paramref name="complete"/> each jumps to its end and completes.
    /// Returns how many were stopped.
    /// </summary>
    public static int Kill(object target, bool complete = false) => TweenRunner.Shared.Kill(target, complete);

    public static void KillAll(bool complete = false) => TweenRunner.Shared.KillAll(complete);

    public static bool IsTweening(object target) => TweenRunner.Shared.IsTweening(target);

    private static TweenHandle Start(TweenKind kind, Component subject, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(subject);
        TweenCore core = Create(kind, subject, to, duration);
        core.subject = subject;
        return new TweenHandle(core);
    }

    private static TweenCore Create(TweenKind kind, object? target, Vector4 to, float duration)
    {
        if (float.IsNaN(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
        }
        TweenCore core = TweenRunner.Shared.Create(kind);
        core.target = target;
        core.to = to;
        core.duration = duration;
        return core;
    }
}
