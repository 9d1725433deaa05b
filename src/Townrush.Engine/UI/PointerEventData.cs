using System.Numerics;
using Townrush.Engine.Scene;

namespace Townrush.Engine.UI;

/// <summary>
/// The one pointer as the UI sees it. Screen values are pixels (top left origin, y down); canvas values are canvas
/// units (bottom left origin, y up). One instance is reused for every event: handlers copy what they keep.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame; in a begin-drag event, the whole movement since the press.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 CanvasPosition => Canvas.ScreenToCanvas(Position);

    public Vector2 CanvasDelta
    {
        get
        {
            float scale = Canvas.ScaleFactor;
            return new Vector2(Delta.X / scale, -Delta.Y / scale);
        }
    }

    public Vector2 CanvasPressPosition => Canvas.ScreenToCanvas(PressPosition);

    /// <summary>The object under the pointer whose graphic was hit, or null.</summary>
    public GameObject? PointerCurrent { get; internal set; }

    /// <summary>The object that received the press (its down or click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag events, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag has begun on another object than the pressed one: the release will not click.</summary>
    public bool EligibleForClick { get; internal set; }
}
