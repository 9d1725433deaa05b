using System;
using System.Numerics;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;

namespace Townrush.Engine.UI;

/// <summary>
/// The root of a UI hierarchy. Layouts are made for a 1080 x 1920 reference screen. The scale from canvas units to
/// pixels is the largest that fits the whole reference area inside the window (min of width and height ratios), so
/// on a portrait window the height usually decides and nothing of the reference layout is cut off. The canvas rectangle
/// is the whole window expressed in canvas units: one side equals the reference, the other is at least as long, so
/// stretched anchors reach the real window edges and centred anchors keep the reference layout centred.
/// Canvas units have their origin at the bottom left with y up. Elements are drawn in hierarchy order (parents
/// before children, siblings in order); root canvases are drawn by <see cref="SortingOrder"/>, higher on top. A
/// canvas placed under another UI object is simply part of that hierarchy and its sorting order is not used.
/// </summary>
public sealed class Canvas : Component
{
    public const float REFERENCE_WIDTH = 1080f;
    public const float REFERENCE_HEIGHT = 1920f;

    private static int lastScreenWidth = -1;
    private static int lastScreenHeight = -1;
    private static int screenVersion;
    private int sortingOrder;
    private RectTransform? rectTransform;

    internal int registrationOrder;

    public static Vector2 ReferenceSize => new(REFERENCE_WIDTH, REFERENCE_HEIGHT);

    /// <summary>Screen pixels per canvas unit.</summary>
    public static float ScaleFactor => MathF.Min(Screen.Width / REFERENCE_WIDTH, Screen.Height / REFERENCE_HEIGHT);

    /// <summary>The window in canvas units.</summary>
    public static Vector2 Size
    {
        get
        {
            float scale = ScaleFactor;
            return new Vector2(Screen.Width / scale, Screen.Height / scale);
        }
    }

    /// <summary>Changes whenever the window size changes, so cached layouts know to recompute.</summary>
    internal static int ScreenVersion
    {
        get
        {
            if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight)
            {
                lastScreenWidth = Screen.Width;
                lastScreenHeight = Screen.Height;
                screenVersion++;
            }
            return screenVersion;
        }
    }

    /// <summary>Screen pixels (top left origin) to canvas units (bottom left origin).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen)
    {
        float scale = ScaleFactor;
        return new Vector2(screen.X / scale, (Screen.Height - screen.Y) / scale);
    }

    public static Vector2 CanvasToScreen(Vector2 canvas)
    {
        float scale = ScaleFactor;
        return new Vector2(canvas.X * scale, Screen.Height - canvas.Y * scale);
    }

    /// <summary>A canvas-unit rectangle as screen pixels (top left origin).</summary>
    public static Rect CanvasToScreen(Rect canvas)
    {
        float scale = ScaleFactor;
        return new Rect(canvas.X * scale, Screen.Height - canvas.YMax * scale, canvas.Width * scale, canvas.Height * scale);
    }

    /// <summary>Draw order among canvases; higher is drawn later and receives the pointer first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder != value)
            {
                sortingOrder = value;
                UISystem.Shared.SortCanvases();
            }
        }
    }

    public RectTransform RectTransform => rectTransform ??= RectTransform.Require(GameObject);

    /// <summary>True when no UI object is above this canvas, so it fills the window and is drawn on its own.</summary>
    public bool IsRootCanvas => RectTransform.ParentRectTransform == null;

    protected internal override void Awake()
    {
        _ = RectTransform;
    }

    protected internal override void OnEnable()
    {
        UISystem.Shared.Register(this);
    }

    protected internal override void OnDisable()
    {
        UISystem.Shared.Unregister(this);
    }
}
