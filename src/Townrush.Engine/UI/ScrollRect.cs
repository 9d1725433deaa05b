/*
 * Moves one content rectangle in answer to pointer drags and keeps it moving afterwards. The drag
 * handlers set the content's position from where the drag began, while LateUpdate measures its
 * speed during the drag and then uses that velocity to glide or spring once the drag has ended.
 * Both ask CalculateOffset how far the content is from covering the viewport, and write through
 * SetContentPosition so that a disabled axis keeps its place. The normalized properties convert
 * between that position and a scroll fraction. Listeners are told from LateUpdate, by comparing
 * positions between frames.
 */
using System;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;

namespace Townrush.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> by dragging, on the enabled axes. After a drag the
/// content glides on (inertia) and, when elastic, springs back inside the viewport; when clamped it never leaves
/// it. Put a <see cref="Mask"/> on the viewport to clip the content. Runs on real time. The drag handlers are
/// virtual so a nested list can hand some drags to an outer one.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private RectTransform? viewport;
    /// <summary>
    /// Measured in LateUpdate while dragging with inertia, then consumed there by the glide or the
    /// spring.
    /// </summary>
    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStart;
    /// <summary>
    /// Drags are computed from this fixed start rather than summed up step by step, so the edge
    /// resistance applied in one step does not feed into the next.
    /// </summary>
    private Vector2 contentStart;
    private Vector2 previousPosition;
    /// <summary>
    /// False until the first LateUpdate that has content; that pass only records a baseline, so it
    /// measures no speed and raises no event.
    /// </summary>
    private bool hasPrevious;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll rect's own rectangle unless set.</summary>
    public RectTransform Viewport
    {
        get => viewport ??= RectTransform.Require(GameObject);
        set => viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.ELASTIC;

    /// <summary>Seconds the content takes, roughly, to spring back after being pulled past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its speed the gliding content keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>Runs with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>0 at the left or bottom end of the content, 1 at the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(NormalizedAt(0), NormalizedAt(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedAt(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedAt(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>
    /// Ends the glide only: elastic content that is past an edge is still pulled back.
    /// </summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // A press catches gliding content at once, before any drag has begun.
        velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // Leaving the flag unset here makes OnDrag ignore the rest of this gesture.
        if (Content == null || !IsActiveAndEnabled)
        {
            return;
        }
        dragging = true;
        // Begin-drag's delta is the movement since the press: start from the press so no distance is lost.
        pointerStart = eventData.CanvasPosition - eventData.CanvasDelta;
        contentStart = Content.AnchoredPosition;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content == null)
        {
            return;
        }
        Vector2 delta = eventData.CanvasPosition - pointerStart;
        Vector2 position = contentStart + KeepScrollAxes(delta);
        // The correction that would bring the wanted position back to the edge; zero while the
        // content still covers the viewport.
        Vector2 offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.ELASTIC)
        {
            Vector2 view = Viewport.Size;
            if (offset.X != 0f)
            {
                // The position now sits at the edge, so subtracting the damped correction lets the
                // content out again by a part of the pull. With a view of 200 and a pull of 100,
                // the offset is -100 and the content shows about 43 past the edge.
                position.X -= RubberDelta(offset.X, view.X);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        // The velocity is kept, as LateUpdate starts the glide from it.
        dragging = false;
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null)
        {
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        // No step is taken at a zero time step, which SmoothDamp could not divide by, nor when the
        // content is at rest inside its edges.
        if (dt > 0f && !dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            Vector2 position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                if (MovementType == ScrollMovementType.ELASTIC && offset[axis] != 0f)
                {
                    float speed = velocity[axis];
                    position[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, Elasticity, dt);
                    // Speeds under one unit per second become zero, so the motion comes to an end
                    // instead of creeping on.
                    velocity[axis] = MathF.Abs(speed) < 1f ? 0f : speed;
                }
                else if (Inertia)
                {
                    // Raising the rate to the elapsed time makes the slowdown independent of frame
                    // rate: at 0.135, a speed of 1000 is 135 after one second however many frames
                    // that took.
                    float speed = velocity[axis] * MathF.Pow(DecelerationRate, dt);
                    velocity[axis] = MathF.Abs(speed) < 1f ? 0f : speed;
                    position[axis] += velocity[axis] * dt;
                }
                else
                {
                    velocity[axis] = 0f;
                }
            }
            if (MovementType == ScrollMovementType.CLAMPED)
            {
                position += CalculateOffset(position - Content.AnchoredPosition);
            }
            SetContentPosition(position);
        }
        Vector2 now = Content.AnchoredPosition;
        if (dragging && Inertia && dt > 0f && hasPrevious)
        {
            Vector2 measured = (now - previousPosition) / dt;
            // Blending evens out jerky pointer input: a frame of 0.02 s moves the velocity a fifth
            // of the way to the measured one. Holding the pointer still measures zero, so the
            // speed fades and a release after a pause hardly glides.
            velocity = Vector2.Lerp(velocity, measured, MathF.Min(1f, dt * 10f));
        }
        // Comparing positions also catches moves made through the normalized setters or directly
        // on the content, and reports them once per frame. A move made by a listener is reported
        // in the next frame.
        if (!hasPrevious || now != previousPosition)
        {
            if (hasPrevious)
            {
                OnValueChanged.Invoke(NormalizedPosition);
            }
            previousPosition = now;
            hasPrevious = true;
        }
    }

    /// <summary>How far the content would have to move, after moving by <paramref name="delta"/>, to cover the viewport.</summary>
    public Vector2 CalculateOffset(Vector2 delta)
    {
        if (Content == null || MovementType == ScrollMovementType.UNRESTRICTED)
        {
            return Vector2.Zero;
        }
        Rect view = Viewport.CanvasRect;
        ContentBounds(view, out Vector2 min, out Vector2 max);
        Vector2 offset = Vector2.Zero;
        if (Horizontal)
        {
            offset.X = AxisOffset(min.X + delta.X, max.X + delta.X, view.X, view.XMax);
        }
        if (Vertical)
        {
            offset.Y = AxisOffset(min.Y + delta.Y, max.Y + delta.Y, view.Y, view.YMax);
        }
        return offset;
    }

    /// <summary>
    /// The bounds passed in are at least as large as the view, so at most one side can show a gap.
    /// For a view of 0 to 100, content at 20 to 180 gives -20, and content at -150 to 80 gives 20.
    /// </summary>
    private static float AxisOffset(float min, float max, float viewMin, float viewMax)
    {
        if (min > viewMin)
        {
            return viewMin - min;
        }
        if (max < viewMax)
        {
            return viewMax - max;
        }
        return 0f;
    }

    /// <summary>The content's rectangle, grown to the viewport's size about its pivot when smaller, so small content stays put.</summary>
    private void ContentBounds(Rect view, out Vector2 min, out Vector2 max)
    {
        Rect content = Content!.CanvasRect;
        min = content.Min;
        max = content.Max;
        Vector2 pivot = Content.Pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            // An excess of 40 with a pivot of 0.25 lowers the minimum by 10 and raises the maximum
            // by 30. With a pivot of 1 the maximum stays, so short content rests against the top
            // or right edge.
            float excess = view.Size[axis] - content.Size[axis];
            if (excess > 0f)
            {
                min[axis] -= excess * pivot[axis];
                max[axis] += excess * (1f - pivot[axis]);
            }
        }
    }

    private Vector2 KeepScrollAxes(Vector2 delta) => new(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f);

    private void SetContentPosition(Vector2 position)
    {
        Vector2 current = Content!.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        Content.AnchoredPosition = position;
    }

    /// <summary>
    /// Divides the part hidden before the view's minimum by the whole hidden length: a view of 0 to
    /// 100 over content of -50 to 250 gives 50 / 200 = 0.25. Content pulled past an edge gives
    /// values below 0 or above 1. When nothing is hidden the result is just 0 or 1, which avoids
    /// dividing by zero.
    /// </summary>
    private float NormalizedAt(int axis)
    {
        if (Content == null)
        {
            return 0f;
        }
        Rect view = Viewport.CanvasRect;
        Rect content = Content.CanvasRect;
        float hidden = content.Size[axis] - view.Size[axis];
        float viewMin = view.Min[axis];
        float contentMin = content.Min[axis];
        if (hidden <= 0f)
        {
            return viewMin > contentMin ? 1f : 0f;
        }
        return (viewMin - contentMin) / hidden;
    }

    /// <summary>
    /// The inverse of NormalizedAt: 0.25 with 200 hidden puts the content's minimum 50 before the
    /// view's. The value is not limited to 0 to 1, and the position is written directly, so this
    /// also moves an axis that is disabled for dragging.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content == null || float.IsNaN(value))
        {
            return;
        }
        Rect view = Viewport.CanvasRect;
        Rect content = Content.CanvasRect;
        float hidden = content.Size[axis] - view.Size[axis];
        float targetMin = view.Min[axis] - value * hidden;
        Vector2 position = Content.AnchoredPosition;
        position[axis] += targetMin - content.Min[axis];
        Content.AnchoredPosition = position;
    }

    /// <summary>
    /// Resistance grows with the pull: the result keeps the sign of the pull and approaches the
    /// view size without exceeding it. A view without size gives the pull back unchanged, as there
    /// is nothing to divide by.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0f)
        {
            return overStretching;
        }
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>
    /// One step of a critically damped spring, with a polynomial standing in for the exponential
    /// decay so that long frames stay stable. From 10 towards 0 at rest, with a smooth time of 0.1
    /// and a step of 0.02, it returns about 9.38 and a speed of about -53.6. The time step must be
    /// above zero.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        // True when the step reached or passed the target from the side it started on; it then
        // lands exactly there with zero speed, so the spring does not swing back and forth.
        if (target - current > 0f == output > target)
        {
            output = target;
            speed = (output - target) / dt;
        }
        return output;
    }
}
