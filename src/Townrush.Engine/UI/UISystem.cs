/*
 * Paints the canvases and picks what lies under the pointer with one recursive walk, Visit, so
 * both follow the same order, transforms, clips and group state. Tick and the public queries
 * refill the hit list through that walk, and Hit searches it from the end. ProcessPointer then
 * compares the hit with the hover, press, click and drag objects kept from earlier frames, and
 * sends the resulting events through FindHandler and Send. Canvases enter through Register, which
 * also joins the current application's loop and resets the kept state when the application has
 * changed.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;

namespace Townrush.Engine.UI;

/// <summary>
/// Runs the canvases: once a frame (as a frame ticker, after Update) it finds what is under the pointer and sends
/// enter, exit, down, up, click and drag events, then feeds the keyboard to the focused input field; the renderer
/// calls <see cref="Draw()"/> after the 3D view. The pointer goes to the topmost graphic that catches it, in reverse
/// draw order; events go to the nearest object, from the hit one up through its parents, that handles them.
/// Steady drawing and ticking allocate nothing.
/// </summary>
public sealed class UISystem : IFrameTicker
{
    private enum Walk
    {
        DRAW,
        HIT,
    }

    /// <summary>
    /// A new kind needs an arm in both Handles and Send: Handles takes whatever it does not list
    /// for END_DRAG, while Send ignores it.
    /// </summary>
    private enum EventKind
    {
        ENTER,
        EXIT,
        DOWN,
        UP,
        CLICK,
        POTENTIAL_DRAG,
        BEGIN_DRAG,
        DRAG,
        END_DRAG,
    }

    /// <summary>
    /// What Hit needs to test one graphic without walking again. The rectangle is in layout pixels
    /// before the transform, the clip in real screen pixels after it.
    /// </summary>
    private struct HitEntry
    {
        public Graphic graphic;
        public Rect screenRect;
        public Matrix3x2 transform;
        public bool identity;
        public bool clipped;
        public Rect clip;
    }

    /// <summary>
    /// Passed by value down the walk, so what an object changes reaches its descendants but not its
    /// siblings.
    /// </summary>
    private struct WalkState
    {
        public Matrix3x2 transform;
        public bool identity;
        public float alpha;
        public bool interactable;
        public bool blocks;
        public bool clipped;
        public Rect clip;
    }

    private static readonly Comparison<Canvas> canvasOrder = static (a, b) =>
    {
        // List.Sort is not stable, so equal sorting orders are settled by registration: of two
        // canvases at order 0, the one registered later is drawn later and lies on top.
        int bySorting = a.SortingOrder.CompareTo(b.SortingOrder);
        return bySorting != 0 ? bySorting : a.registrationOrder.CompareTo(b.registrationOrder);
    };

    private readonly List<Canvas> canvases = new();
    /// <summary>
    /// Filled in draw order, so a later entry lies over an earlier one.
    /// </summary>
    private readonly ValueList<HitEntry> hits = new();
    private readonly UIPaintContext paint = new();
    private readonly PointerEventData pointer = new();
    private Application? application;
    private int registrations;
    private bool wasHeld;
    private bool hasLastPosition;
    private Vector2 lastPosition;
    /// <summary>
    /// The hit object itself, not the parent that handles its events; UpdateHover climbs from it.
    /// </summary>
    private GameObject? hovered;
    /// <summary>
    /// Receives UP: the nearest DOWN handler at the press, or the CLICK handler when there is none.
    /// </summary>
    private GameObject? pressTarget;
    private GameObject? clickTarget;
    private GameObject? dragTarget;
    private InputField? focused;

    private UISystem()
    {
    }

    public static UISystem Shared { get; } = new();

    /// <summary>The renderer's painter: draws the canvases and measures text. Headless, the null painter's metric applies.</summary>
    public IUIPainter Painter { get; set; } = NullUIPainter.Instance;

    /// <summary>Screen pixels the pointer must travel from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    public IReadOnlyList<Canvas> Canvases => canvases;

    public InputField? FocusedField => focused;

    /// <summary>The pointer state of the last tick.</summary>
    public PointerEventData Pointer => pointer;

    public void Tick(float gameDelta, float realDelta)
    {
        // The hit list comes first because ProcessPointer reads it. The keyboard comes last, so a
        // press that moves the focus decides which field gets this frame's keys.
        BuildHitList();
        ProcessPointer(Townrush.Engine.Input.Input.PointerPosition, Townrush.Engine.Input.Input.PointerHeld);
        focused?.ProcessKeyboard();
    }

    /// <summary>Draws every active canvas with <see cref="Painter"/>.</summary>
    public void Draw() => Draw(Painter);

    public void Draw(IUIPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        paint.Begin(painter);
        paint.PixelScale = Canvas.ScaleFactor;
        try
        {
            for (int i = 0; i < canvases.Count; i++)
            {
                Canvas canvas = canvases[i];
                // Canvases below a root are reached by Visit as children; starting at them here as
                // well would visit them twice.
                if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
                {
                    Visit(canvas.RectTransform, RootState(), Walk.DRAW);
                }
            }
        }
        finally
        {
            // In the finally block so that an exception cannot leave clips or a transform on the
            // painter.
            paint.End();
            painter.SetTransform(Matrix3x2.Identity);
        }
    }

    /// <summary>True when a graphic that catches the pointer lies under <paramref name="screenPoint"/>.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint)
    {
        // Walks all active canvases again on each call, so the answer does not depend on when the
        // last tick ran.
        BuildHitList();
        return Hit(screenPoint) != null;
    }

    /// <summary>The topmost graphic catching the pointer at a screen point, as the canvases stand now.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        BuildHitList();
        return Hit(screenPoint);
    }

    internal void Register(Canvas canvas)
    {
        // Must precede the Add: on a new application it clears the list, and a canvas added before
        // it would be lost.
        EnsureRegistered();
        if (!canvases.Contains(canvas))
        {
            // A canvas that is unregistered and registered again gets a new number and goes last
            // among those of equal sorting order.
            canvas.registrationOrder = registrations++;
            canvases.Add(canvas);
            SortCanvases();
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>
    /// The list is not sorted per frame, so a changed SortingOrder takes effect only after this
    /// runs. Higher orders come later and so lie on top.
    /// </summary>
    internal void SortCanvases() => canvases.Sort(canvasOrder);

    internal void Focus(InputField field)
    {
        if (focused != null && focused != field)
        {
            // The old field is deactivated while it still holds the focus; the assignment below
            // comes last, so the new field ends up as the holder whatever that call does to the
            // focus.
            focused.DeactivateInputField();
        }
        focused = field;
    }

    internal void Unfocus(InputField field)
    {
        // Only the holder can give up the focus; a late call from a field that already lost it
        // leaves the new holder alone.
        if (focused == field)
        {
            focused = null;
        }
    }

    /// <summary>Joins the current application's loop; a new application starts with a clean pointer state.</summary>
    private void EnsureRegistered()
    {
        Application? current = Application.Current;
        // The ticker is added once per application: later registrations under the same one return
        // here.
        if (current == null || current == application)
        {
            return;
        }
        application = current;
        current.AddTicker(this);
        canvases.Clear();
        wasHeld = false;
        hasLastPosition = false;
        hovered = null;
        pressTarget = null;
        clickTarget = null;
        dragTarget = null;
        focused = null;
    }

    // ---- hierarchy walk ----

    private static WalkState RootState() => new()
    {
        transform = Matrix3x2.Identity,
        identity = true,
        alpha = 1f,
        interactable = true,
        blocks = true,
    };

    private void BuildHitList()
    {
        hits.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                Visit(canvas.RectTransform, RootState(), Walk.HIT);
            }
        }
    }

    /// <summary>
    /// Goes depth first, the object before its children and the children in index order, so
    /// children lie over their parent and later siblings over earlier ones.
    /// </summary>
    private void Visit(RectTransform rect, WalkState state, Walk walk)
    {
        rect.EnsureComponents();
        CanvasGroup? group = rect.group;
        if (group != null && group.Enabled)
        {
            // Normally groups combine: alpha 0.5 inside alpha 0.5 gives 0.25, and one false flag
            // switches off everything below. A group that ignores its parents starts afresh, so
            // the same inner group gives 0.5.
            if (group.IgnoreParentGroups)
            {
                state.alpha = group.Alpha;
                state.interactable = group.Interactable;
                state.blocks = group.BlocksRaycasts;
            }
            else
            {
                state.alpha *= group.Alpha;
                state.interactable &= group.Interactable;
                state.blocks &= group.BlocksRaycasts;
            }
        }
        Matrix3x2 local = rect.LocalScreenTransform(out bool identity);
        if (!identity)
        {
            // With System.Numerics' row vectors the left factor applies first: the object's own
            // transform, then that of its parents. While the inherited one is the identity, the
            // product is skipped.
            state.transform = state.identity ? local : local * state.transform;
            state.identity = false;
        }
        Rect screenRect = Canvas.CanvasToScreen(rect.CanvasRect);
        Mask? mask = rect.mask;
        bool masking = mask != null && mask.Enabled;
        if (masking)
        {
            // A clip is an upright rectangle, so a rotated mask clips to its bounds: a 100 by 100
            // square turned by 45 degrees lets through about 141 by 141 pixels, for drawing and
            // hits alike.
            Rect bounds = UIPaintContext.TransformedBounds(screenRect, state.transform);
            state.clip = state.clipped ? bounds.Intersect(state.clip) : bounds;
            state.clipped = true;
            if (walk == Walk.DRAW)
            {
                // PushClip maps the rectangle through this transform, so it must be set first. It
                // then intersects with the clip above, as the lines before do for the hit walk.
                paint.Transform = state.transform;
                paint.PushClip(screenRect);
            }
        }
        try
        {
            Selectable? selectable = rect.selectable;
            if (selectable != null && selectable.IsActiveAndEnabled)
            {
                // Runs in both walks and before the object's own graphic is painted, with the
                // groups' combined flag. That flag does not affect hits: a graphic that is not
                // interactable still catches the pointer while its groups block raycasts.
                selectable.RefreshState(state.interactable);
            }
            Graphic? graphic = rect.graphic;
            if (graphic != null && graphic.IsActiveAndEnabled)
            {
                if (walk == Walk.DRAW)
                {
                    // A hidden mask graphic skips only its own drawing; its children are still
                    // drawn, clipped.
                    if (state.alpha > 0f && !(masking && !mask!.ShowMaskGraphic))
                    {
                        DrawGraphic(graphic, screenRect, state);
                    }
                }
                else if (graphic.RaycastTarget && state.blocks)
                {
                    // Alpha is not tested here, so a graphic that is fully transparent can still
                    // catch the pointer.
                    hits.Add(new HitEntry
                    {
                        graphic = graphic,
                        screenRect = screenRect,
                        transform = state.transform,
                        identity = state.identity,
                        clipped = state.clipped,
                        clip = state.clip,
                    });
                }
            }
            Transform transform = rect.Transform;
            for (int i = 0; i < transform.ChildCount; i++)
            {
                GameObject child = transform.GetChild(i).GameObject;
                // The object's own flag is enough, since the walk only comes here through active
                // parents. The whole subtree is left out.
                if (!child.ActiveSelf)
                {
                    continue;
                }
                RectTransform? childRect = child.GetComponent<RectTransform>();
                // A child without a RectTransform ends the branch, even if objects further down
                // have one.
                if (childRect != null)
                {
                    Visit(childRect, state, walk);
                }
            }
        }
        finally
        {
            if (masking && walk == Walk.DRAW)
            {
                // Popped only after the children, so the clip covers the whole subtree, and in the
                // finally block, so pushes and pops stay paired when something below throws.
                paint.PopClip();
            }
        }
    }

    private void DrawGraphic(Graphic graphic, Rect screenRect, in WalkState state)
    {
        // Set anew for each graphic, because the shared context still holds the values of the one
        // drawn before.
        paint.ScreenRect = screenRect;
        paint.Alpha = state.alpha;
        paint.Transform = state.transform;
        paint.Painter.SetTransform(state.transform);
        try
        {
            graphic.Paint(paint);
        }
        catch (Exception e)
        {
            // One failing graphic is reported and the walk goes on with the rest.
            Application.ReportException(graphic, e);
        }
    }

    private Graphic? Hit(Vector2 point)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            HitEntry entry = hits[i];
            // The clip is already in real screen pixels, so it is tested with the point as given,
            // before any mapping back.
            if (entry.clipped && !entry.clip.Contains(point))
            {
                continue;
            }
            Vector2 local = point;
            if (!entry.identity)
            {
                // A transform without an inverse, such as a scale of zero on one axis, flattens
                // the graphic to no area, so it cannot be hit.
                if (!Matrix3x2.Invert(entry.transform, out Matrix3x2 inverse))
                {
                    continue;
                }
                // The point is taken back to layout space instead of moving the rectangle, which
                // keeps rotated graphics exact. With a shift of 50 to the right, a pointer at x 60
                // is tested at x 10.
                local = Vector2.Transform(point, inverse);
            }
            if (entry.screenRect.Contains(local))
            {
                return entry.graphic;
            }
        }
        return null;
    }

    // ---- pointer events ----

    /// <summary>One frame of the pointer: hover changes, then a press, drag movement, or a release.</summary>
    internal void ProcessPointer(Vector2 position, bool held)
    {
        GameObject? hit = Hit(position)?.GameObject;
        pointer.Position = position;
        // The first frame has no earlier position, so its movement counts as zero rather than as a
        // jump from the origin.
        pointer.Delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        pointer.PointerCurrent = hit;
        UpdateHover(hit);
        if (held && !wasHeld)
        {
            Press(hit);
        }
        if (held)
        {
            // Also runs in the frame of the press, where the distance is 0 and a positive
            // threshold stops it. It does not run in the frame of the release, so movement in that
            // frame starts no drag and sends no DRAG.
            Drag();
        }
        if (!held && wasHeld)
        {
            Release(hit);
        }
        wasHeld = held;
        lastPosition = position;
        hasLastPosition = true;
    }

    private void UpdateHover(GameObject? hit)
    {
        if (hit == hovered)
        {
            return;
        }
        // Objects that contain both the old and the new hit get neither event. Moving from a label
        // in button A to button B of one panel sends EXIT to the label and A, then ENTER to B, and
        // nothing to the panel.
        GameObject? common = CommonAncestor(hovered, hit);
        for (GameObject? go = hovered; go != null && go != common; go = go.Transform.Parent?.GameObject)
        {
            Send(go, EventKind.EXIT);
        }
        hovered = hit;
        for (GameObject? go = hit; go != null && go != common; go = go.Transform.Parent?.GameObject)
        {
            Send(go, EventKind.ENTER);
        }
    }

    private void Press(GameObject? hit)
    {
        pointer.PressPosition = pointer.Position;
        pointer.IsPressed = true;
        pointer.Dragging = false;
        pointer.EligibleForClick = true;
        // Happens before DOWN is sent, so a field that takes the focus in its DOWN handler keeps
        // it. A press on empty space has a null hit and also ends the focus.
        if (focused != null && !IsSelfOrAncestor(focused.GameObject, hit))
        {
            focused.DeactivateInputField();
        }
        GameObject? downTarget = FindHandler(hit, EventKind.DOWN);
        clickTarget = FindHandler(hit, EventKind.CLICK);
        // An object that handles only clicks still becomes the press target and gets UP, but no
        // DOWN.
        pressTarget = downTarget ?? clickTarget;
        // The DRAG handler alone decides who gets the four drag events; an object that handles
        // only BEGIN_DRAG is not chosen.
        dragTarget = FindHandler(hit, EventKind.DRAG);
        pointer.PointerPress = pressTarget;
        pointer.PointerDrag = dragTarget;
        if (downTarget != null)
        {
            Send(downTarget, EventKind.DOWN);
        }
        if (dragTarget != null)
        {
            Send(dragTarget, EventKind.POTENTIAL_DRAG);
        }
    }

    private void Drag()
    {
        if (dragTarget == null || !Alive(dragTarget))
        {
            return;
        }
        if (!pointer.Dragging)
        {
            // With the default of 10, a move of (6, 0) still waits, while (6, 8) is exactly 10
            // away and starts the drag.
            if (Vector2.Distance(pointer.Position, pointer.PressPosition) < DragThreshold)
            {
                return;
            }
            pointer.Dragging = true;
            // An object that handles both press and drag keeps its press, so it still gets UP, and
            // possibly CLICK, at the release.
            if (pressTarget != null && pressTarget != dragTarget)
            {
                // Dragging a list cancels the press of the button the finger started on.
                Send(pressTarget, EventKind.UP);
                // Cleared so that Release sends neither a second UP nor a CLICK.
                pressTarget = null;
                clickTarget = null;
                pointer.PointerPress = null;
                pointer.EligibleForClick = false;
            }
            Vector2 frameDelta = pointer.Delta;
            // BEGIN_DRAG sees the whole travel since the press, and the DRAG after it only this
            // frame's. Pressed at x 100, then at 106 and now at 114, the two get 14 and 8.
            pointer.Delta = pointer.Position - pointer.PressPosition;
            Send(dragTarget, EventKind.BEGIN_DRAG);
            pointer.Delta = frameDelta;
            Send(dragTarget, EventKind.DRAG);
            return;
        }
        // A pointer held still sends no DRAG.
        if (pointer.Delta != Vector2.Zero)
        {
            Send(dragTarget, EventKind.DRAG);
        }
    }

    private void Release(GameObject? hit)
    {
        pointer.IsPressed = false;
        if (pressTarget != null)
        {
            Send(pressTarget, EventKind.UP);
        }
        // The handler is looked up again from the object now under the pointer, so sliding between
        // two children of one button still clicks it, while releasing elsewhere does not.
        if (pointer.EligibleForClick && clickTarget != null && FindHandler(hit, EventKind.CLICK) == clickTarget)
        {
            Send(clickTarget, EventKind.CLICK);
        }
        // Dragging is set just before BEGIN_DRAG, so a press that never passed the threshold gets
        // no END_DRAG.
        if (pointer.Dragging && dragTarget != null)
        {
            Send(dragTarget, EventKind.END_DRAG);
        }
        // The state is cleared only after the events, so the handlers above can still read whether
        // a drag was on and what was pressed.
        pointer.Dragging = false;
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        pressTarget = null;
        clickTarget = null;
        dragTarget = null;
    }

    private static bool Alive(GameObject go) => !go.IsDestroyed && go.ActiveInHierarchy;

    private static bool IsSelfOrAncestor(GameObject ancestor, GameObject? go)
    {
        for (GameObject? g = go; g != null; g = g.Transform.Parent?.GameObject)
        {
            if (g == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    private static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        // Climbs from the first object, so the nearest shared one is found. The result is null
        // when either is null or they have no shared parent, and then UpdateHover covers both
        // chains up to the root.
        for (GameObject? x = a; x != null; x = x.Transform.Parent?.GameObject)
        {
            if (IsSelfOrAncestor(x, b))
            {
                return x;
            }
        }
        return null;
    }

    /// <summary>The hit object or its nearest parent with a live component handling <paramref name="kind"/>.</summary>
    private static GameObject? FindHandler(GameObject? go, EventKind kind)
    {
        for (GameObject? g = go; g != null; g = g.Transform.Parent?.GameObject)
        {
            for (int i = 0; i < g.ComponentCount; i++)
            {
                Component c = g.GetComponentAt(i);
                // A disabled handler is passed over, so the event can go to a parent instead.
                if (c.IsActiveAndEnabled && Handles(c, kind))
                {
                    return g;
                }
            }
        }
        return null;
    }

    private static bool Handles(Component c, EventKind kind) => kind switch
    {
        EventKind.ENTER => c is IPointerEnterHandler,
        EventKind.EXIT => c is IPointerExitHandler,
        EventKind.DOWN => c is IPointerDownHandler,
        EventKind.UP => c is IPointerUpHandler,
        EventKind.CLICK => c is IPointerClickHandler,
        EventKind.POTENTIAL_DRAG => c is IInitializePotentialDragHandler,
        EventKind.BEGIN_DRAG => c is IBeginDragHandler,
        EventKind.DRAG => c is IDragHandler,
        _ => c is IEndDragHandler,
    };

    /// <summary>Sends the event to every live component of the object that handles it.</summary>
    private void Send(GameObject go, EventKind kind)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        // The count and the enabled state are read anew at each step, so a handler may disable a
        // later component or change the list without the index running past its end.
        for (int i = 0; i < go.ComponentCount; i++)
        {
            Component c = go.GetComponentAt(i);
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                // All handlers get the same pointer object, which later frames overwrite; one that
                // needs a value later must copy it. A component without the matching interface
                // fits no case and is skipped.
                switch (kind)
                {
                    case EventKind.ENTER when c is IPointerEnterHandler h:
                        h.OnPointerEnter(pointer);
                        break;
                    case EventKind.EXIT when c is IPointerExitHandler h:
                        h.OnPointerExit(pointer);
                        break;
                    case EventKind.DOWN when c is IPointerDownHandler h:
                        h.OnPointerDown(pointer);
                        break;
                    case EventKind.UP when c is IPointerUpHandler h:
                        h.OnPointerUp(pointer);
                        break;
                    case EventKind.CLICK when c is IPointerClickHandler h:
                        h.OnPointerClick(pointer);
                        break;
                    case EventKind.POTENTIAL_DRAG when c is IInitializePotentialDragHandler h:
                        h.OnInitializePotentialDrag(pointer);
                        break;
                    case EventKind.BEGIN_DRAG when c is IBeginDragHandler h:
                        h.OnBeginDrag(pointer);
                        break;
                    case EventKind.DRAG when c is IDragHandler h:
                        h.OnDrag(pointer);
                        break;
                    case EventKind.END_DRAG when c is IEndDragHandler h:
                        h.OnEndDrag(pointer);
                        break;
                }
            }
            catch (Exception e)
            {
                // Caught per component, so the object's other handlers still run and the pointer
                // state is still updated afterwards.
                Application.ReportException(c, e);
            }
        }
    }
}
