using System;
using System.Numerics;
using Townrush.Engine.Scene;

namespace Townrush.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle. The anchors are fractions of the parent rectangle; equal
/// anchors pin the pivot to a point, different ones stretch the rectangle between them. <see cref="SizeDelta"/> is the
/// size added to the anchor span and <see cref="AnchoredPosition"/> the offset of the pivot from its place between
/// the anchors, both in canvas units. A root canvas fills the window. The Transform's local scale and z rotation
/// scale and turn the drawing about the pivot (and the children with it) without changing the layout; the Transform's
/// position is not used by UI objects.
/// </summary>
public sealed class RectTransform : Component
{
    private static int versionCounter;

    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private int ownChanges;
    private int computedChanges = -1;
    private int computedParentVersion = -1;
    private int layoutVersion;
    private Rect canvasRect;
    private Transform? cachedParent;
    private RectTransform? parentRect;
    private int cachedComponentCount = -1;

    internal Canvas? canvas;
    internal Graphic? graphic;
    internal CanvasGroup? group;
    internal Mask? mask;
    internal Selectable? selectable;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    /// <summary>The point of the rectangle that is placed and that scale and rotation turn about, as fractions of its size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>The bottom left corner relative to the lower anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>The top right corner relative to the upper anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The rectangle in canvas units (bottom left origin, y up), as laid out.</summary>
    public Rect CanvasRect
    {
        get
        {
            Refresh();
            return canvasRect;
        }
    }

    /// <summary>The rectangle relative to the pivot, in canvas units.</summary>
    public Rect Rect
    {
        get
        {
            Rect r = CanvasRect;
            return new Rect(-pivot.X * r.Width, -pivot.Y * r.Height, r.Width, r.Height);
        }
    }

    public Vector2 Size => CanvasRect.Size;

    /// <summary>Where the pivot is, in canvas units.</summary>
    public Vector2 CanvasPosition
    {
        get
        {
            Rect r = CanvasRect;
            return r.Min + r.Size * pivot;
        }
    }

    /// <summary>Where the pivot appears on screen, in pixels (top left origin), parents' scale and rotation included.</summary>
    public Vector2 ScreenPosition => Vector2.Transform(Canvas.CanvasToScreen(CanvasPosition), GetScreenTransform());

    /// <summary>Changes whenever the rectangle may have changed (own settings, parents, window size).</summary>
    public int LayoutVersion
    {
        get
        {
            Refresh();
            return layoutVersion;
        }
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
        ownChanges++;
    }

    /// <summary>Stretches over the whole parent rectangle, inset by the given margins in canvas units.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Sets the size along one axis, keeping the anchors (and the pivot's place).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Vector2 parentSize = ParentRect().Size;
        int i = axis == RectAxis.HORIZONTAL ? 0 : 1;
        float anchorSpan = (anchorMax[i] - anchorMin[i]) * parentSize[i];
        Vector2 delta = sizeDelta;
        delta[i] = size - anchorSpan;
        SizeDelta = delta;
    }

    /// <summary>
    /// The four corners as they appear on screen, in pixels: bottom left, top left, top right, bottom right of the
    /// rectangle, parents' and own scale and rotation included.
    /// </summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        Rect r = Canvas.CanvasToScreen(CanvasRect);
        Matrix3x2 m = GetScreenTransform();
        corners[0] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
    }

    /// <summary>The smallest screen rectangle (pixels, top left origin) around the element as it appears.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        GetScreenCorners(corners);
        return Bounds(corners);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(GetScreenTransform(), out Matrix3x2 inverse))
        {
            return false;
        }
        return Canvas.CanvasToScreen(CanvasRect).Contains(Vector2.Transform(screenPoint, inverse));
    }

    /// <summary>
    /// The map from this element's layout in screen pixels to where it appears: the scale and rotation of this
    /// Transform and every UI parent's, each about its own pivot. The identity when none is scaled or turned.
    /// </summary>
    public Matrix3x2 GetScreenTransform()
    {
        Matrix3x2 m = LocalScreenTransform(out bool identity);
        if (identity)
        {
            m = Matrix3x2.Identity;
        }
        RectTransform? parent = ParentRectTransform;
        return parent == null ? m : m * parent.GetScreenTransform();
    }

    internal static RectTransform Require(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    internal RectTransform? ParentRectTransform
    {
        get
        {
            TrackParent();
            return parentRect;
        }
    }

    /// <summary>This element's own scale and rotation about its pivot, in screen pixels.</summary>
    internal Matrix3x2 LocalScreenTransform(out bool identity)
    {
        Transform t = Transform;
        Vector3 scale = t.LocalScale;
        Quaternion rotation = t.LocalRotation;
        if (scale.X == 1f && scale.Y == 1f && rotation.IsIdentity)
        {
            identity = true;
            return Matrix3x2.Identity;
        }
        identity = false;
        Vector3 xAxis = Vector3.Transform(new Vector3(scale.X, 0f, 0f), rotation);
        Vector3 yAxis = Vector3.Transform(new Vector3(0f, scale.Y, 0f), rotation);
        // Canvas units grow upwards and pixels downwards, so the linear part is mirrored in y.
        Matrix3x2 linear = new(xAxis.X, -xAxis.Y, -yAxis.X, yAxis.Y, 0f, 0f);
        Vector2 p = Canvas.CanvasToScreen(CanvasPosition);
        return Matrix3x2.CreateTranslation(-p) * linear * Matrix3x2.CreateTranslation(p);
    }

    internal static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        Vector2 min = points[0];
        Vector2 max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Finds the UI components on this object again when components were added.</summary>
    internal void EnsureComponents()
    {
        GameObject go = GameObject;
        if (go.ComponentCount == cachedComponentCount)
        {
            return;
        }
        cachedComponentCount = go.ComponentCount;
        canvas = null;
        graphic = null;
        group = null;
        mask = null;
        selectable = null;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            switch (go.GetComponentAt(i))
            {
                case Canvas c when canvas == null:
                    canvas = c;
                    break;
                case Graphic g when graphic == null:
                    graphic = g;
                    break;
                case CanvasGroup cg when group == null:
                    group = cg;
                    break;
                case Mask m when mask == null:
                    mask = m;
                    break;
                case Selectable s when selectable == null:
                    selectable = s;
                    break;
            }
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            ownChanges++;
        }
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        sizeDelta = offsetMax - offsetMin;
        anchoredPosition = offsetMin + sizeDelta * pivot;
        ownChanges++;
    }

    private void TrackParent()
    {
        Transform? parent = Transform.Parent;
        if (!ReferenceEquals(parent, cachedParent))
        {
            cachedParent = parent;
            parentRect = parent?.GameObject.GetComponent<RectTransform>();
            computedParentVersion = -1;
        }
        else if (parent != null && parentRect == null)
        {
            // The parent may have been given its RectTransform after this child was attached.
            parentRect = parent.GameObject.GetComponent<RectTransform>();
        }
    }

    private Rect ParentRect()
    {
        TrackParent();
        return parentRect?.CanvasRect ?? new Rect(0f, 0f, Canvas.REFERENCE_WIDTH, Canvas.REFERENCE_HEIGHT);
    }

    private void Refresh()
    {
        TrackParent();
        EnsureComponents();
        bool rootCanvas = parentRect == null && canvas != null;
        int parentVersion = rootCanvas ? Canvas.ScreenVersion : parentRect?.LayoutVersion ?? 0;
        if (computedChanges == ownChanges && computedParentVersion == parentVersion)
        {
            return;
        }
        if (rootCanvas)
        {
            canvasRect = new Rect(Vector2.Zero, Canvas.Size);
        }
        else
        {
            Rect parent = parentRect?.CanvasRect ?? new Rect(0f, 0f, Canvas.REFERENCE_WIDTH, Canvas.REFERENCE_HEIGHT);
            Vector2 lowAnchor = parent.Min + parent.Size * anchorMin;
            Vector2 highAnchor = parent.Min + parent.Size * anchorMax;
            Vector2 size = highAnchor - lowAnchor + sizeDelta;
            Vector2 pivotPoint = Vector2.Lerp(lowAnchor, highAnchor, pivot) + anchoredPosition;
            canvasRect = new Rect(pivotPoint - size * pivot, size);
        }
        computedChanges = ownChanges;
        computedParentVersion = parentVersion;
        layoutVersion = ++versionCounter;
    }
}
