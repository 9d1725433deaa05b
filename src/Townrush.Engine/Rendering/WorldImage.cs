using System.Numerics;

namespace Townrush.Engine.Rendering;

/// <summary>A flat shape at its object's position: bar backgrounds and fills, health rings, badges.</summary>
public sealed class WorldImage : WorldOverlayItem
{
    public WorldShape Shape { get; set; } = WorldShape.RECT;

    /// <summary>Width and height in world units (the diameter for circles and rings).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>0..1: how much of the shape is drawn (bars fill from the left, circles and rings clockwise).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Corner radius of rounded rectangles, in world units.</summary>
    public float CornerRadius { get; set; } = 0.1f;

    /// <summary>Thickness of a ring, in world units.</summary>
    public float RingThickness { get; set; } = 0.2f;

    /// <summary>Circles and rings fill anticlockwise from twelve o'clock (the rest of a ring filled the other way).</summary>
    public bool CounterClockwise { get; set; }

    internal override void Submit(WorldOverlay overlay, Vector3 world, float pixelsPerUnit)
    {
        overlay.AddShape(Shape, world, Size * pixelsPerUnit, FillAmount, CornerRadius * pixelsPerUnit, RingThickness * pixelsPerUnit, Color.WithAlpha(Color.A * Alpha), Offset * pixelsPerUnit, SortOrder, Sequence, CounterClockwise);
    }
}
