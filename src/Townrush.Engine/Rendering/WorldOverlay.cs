using System;
using System.Numerics;

namespace Townrush.Engine.Rendering;

/// <summary>
/// The 2D pass over the 3D view: labels and shapes placed at projected world points, queued during a frame and
/// drawn after the 3D pass in sort order. Sizes here are screen pixels. Points behind the camera or far
/// off-screen are dropped. Text is held by reference, so callers pass strings they keep (no per-frame building).
/// </summary>
public sealed class WorldOverlay
{
    private const float OFFSCREEN_MARGIN = 200f;

    /// <summary>Alpha left to a label that gave way to a more important one it would overlap.</summary>
    public const float GIVEN_WAY_ALPHA = 0.15f;

    /// <summary>Room kept between labels that must not overlap, as a share of the letter height.</summary>
    private const float DECLUTTER_GAP = 0.15f;

    private enum Kind : byte
    {
        TEXT,
        SHAPE,
    }

    private struct Item
    {
        public Kind Kind;
        public WorldShape Shape;
        public string? Text;
        public Vector2 Centre;
        public Vector2 Size;
        public float TextSize;
        public float Fill;
        public float Corner;
        public float Thickness;
        public bool CounterClockwise;
        public Color Color;
        public FontStyle Style;
        public TextAlign Align;
        public bool Shadow;
        public int Order;
        public long Sequence;
        public float Priority;
        public Vector2 BoxMin;
        public Vector2 BoxMax;
    }

    private Item[] items = new Item[64];
    private int[] order = new int[64];
    private int[] ranked = new int[64];
    private int count;
    private Matrix4x4 viewProjection;
    private CameraView view;
    private float width;
    private float height;
    private float pixelsPerUnitAtOne;

    public int Count => count;

    internal void Begin(in CameraView camera, in Matrix4x4 viewProjection, float width, float height)
    {
        count = 0;
        view = camera;
        this.viewProjection = viewProjection;
        this.width = width;
        this.height = height;
        float fov = Math.Clamp(camera.FieldOfView, 0.1f, 179f) * (MathF.PI / 180f);
        pixelsPerUnitAtOne = height / (2f * MathF.Tan(fov * 0.5f));
    }

    /// <summary>Screen pixels per world unit at a world point's distance from the camera (0 behind it).</summary>
    public float PixelsPerWorldUnit(Vector3 world)
    {
        float depth = Vector3.Dot(world - view.Position, view.Forward);
        return depth > 1e-3f ? pixelsPerUnitAtOne / depth : 0f;
    }

    /// <summary>Where a world point lands on the screen this frame; false when it is behind the camera.</summary>
    public bool Project(Vector3 world, out Vector2 screen) => CameraView.Project(viewProjection, world, width, height, out screen);

    /// <summary>
    /// Text of <paramref name="pixelSize"/> at a world point; <paramref name="align"/> names the point of the text box
    /// placed there. Texts with a <paramref name="priority"/> of 0 or more must not overlap one another: where two
    /// would, the lower priority fades to <see cref="GIVEN_WAY_ALPHA"/>.
    /// </summary>
    public void AddText(string text, Vector3 world, float pixelSize, Color color, Vector2 pixelOffset = default, FontStyle style = FontStyle.REGULAR,
        TextAlign align = TextAlign.CENTER, bool shadow = false, int sortOrder = 0, long sequence = 0, float priority = -1f)
    {
        if (string.IsNullOrEmpty(text) || pixelSize < 1f || color.A <= 0f || !Place(world, pixelOffset, new Vector2(pixelSize * text.Length, pixelSize), out Vector2 centre))
        {
            return;
        }
        ref Item item = ref Next();
        item.Kind = Kind.TEXT;
        item.Text = text;
        item.Centre = centre;
        item.TextSize = pixelSize;
        item.Color = color;
        item.Style = style;
        item.Align = align;
        item.Shadow = shadow;
        item.Order = sortOrder;
        item.Sequence = sequence;
        item.Priority = priority;
    }

    /// <summary>A shape of <paramref name="pixelSize"/> centred on a world point.</summary>
    public void AddShape(WorldShape shape, Vector3 world, Vector2 pixelSize, float fill, float cornerRadius, float ringThickness, Color color,
        Vector2 pixelOffset = default, int sortOrder = 0, long sequence = 0, bool counterClockwise = false)
    {
        if (fill <= 0f || color.A <= 0f || pixelSize.X < 0.5f || pixelSize.Y < 0.5f || !Place(world, pixelOffset, pixelSize, out Vector2 centre))
        {
            return;
        }
        ref Item item = ref Next();
        item.Kind = Kind.SHAPE;
        item.Shape = shape;
        item.Text = null;
        item.Centre = centre;
        item.Size = pixelSize;
        item.Fill = Math.Min(fill, 1f);
        item.Corner = cornerRadius;
        item.Thickness = ringThickness;
        item.CounterClockwise = counterClockwise;
        item.Color = color;
        item.Order = sortOrder;
        item.Sequence = sequence;
        item.Priority = -1f;
    }

    /// <summary>A horizontal bar: the background, then the fill from the left over it.</summary>
    public void AddBar(Vector3 world, Vector2 pixelSize, float fill, Color fillColor, Color backColor, float cornerRadius = 0f, Vector2 pixelOffset = default, int sortOrder = 0)
    {
        WorldShape shape = cornerRadius > 0f ? WorldShape.ROUNDED_RECT : WorldShape.RECT;
        AddShape(shape, world, pixelSize, 1f, cornerRadius, 0f, backColor, pixelOffset, sortOrder);
        AddShape(shape, world, pixelSize, Math.Clamp(fill, 0f, 1f), cornerRadius, 0f, fillColor, pixelOffset, sortOrder);
    }

    internal void Draw(Painter painter)
    {
        Declutter(painter);
        SortByOrder();
        for (int k = 0; k < count; k++)
        {
            ref Item item = ref items[order[k]];
            if (item.Kind == Kind.TEXT)
            {
                if (item.Shadow)
                {
                    float d = MathF.Max(1f, item.TextSize * 0.06f);
                    painter.DrawText(item.Text, item.Centre + new Vector2(d, d), item.TextSize, new Color(0f, 0f, 0f, item.Color.A * 0.5f), item.Align, item.Style);
                }
                painter.DrawText(item.Text, item.Centre, item.TextSize, item.Color, item.Align, item.Style);
                continue;
            }
            DrawShape(painter, ref item);
        }
    }

    /// <summary>How much of the label at <paramref name="index"/> shows (1, or faded after giving way); for tests.</summary>
    public float AlphaOf(int index) => items[index].Color.A;

    /// <summary>
    /// Labels that must not overlap, from the highest priority down: each that would overlap one kept before it
    /// fades. A handful a frame (one per crowd), so the pairwise test costs nothing.
    /// </summary>
    internal void Declutter(Painter? painter)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            ref Item item = ref items[i];
            if (item.Kind != Kind.TEXT || item.Priority < 0f)
            {
                continue;
            }
            float w = painter != null ? painter.MeasureText(item.Text, item.TextSize, item.Style).X : item.TextSize * 0.6f * item.Text!.Length;
            float gap = item.TextSize * DECLUTTER_GAP;
            Vector2 half = new((w * 0.5f) + gap, (item.TextSize * 0.5f) + gap);
            Vector2 centre = item.Centre + AlignShift(item.Align, w, item.TextSize);
            item.BoxMin = centre - half;
            item.BoxMax = centre + half;
            if (n == ranked.Length)
            {
                Array.Resize(ref ranked, ranked.Length * 2);
            }
            // Insertion by priority, highest first; equal priorities keep the older label first.
            int j = n++;
            while (j > 0 && items[ranked[j - 1]].Priority < item.Priority)
            {
                ranked[j] = ranked[j - 1];
                j--;
            }
            ranked[j] = i;
        }
        for (int a = 1; a < n; a++)
        {
            ref Item label = ref items[ranked[a]];
            for (int b = 0; b < a; b++)
            {
                ref Item kept = ref items[ranked[b]];
                if (kept.Color.A > GIVEN_WAY_ALPHA && label.BoxMin.X < kept.BoxMax.X && kept.BoxMin.X < label.BoxMax.X && label.BoxMin.Y < kept.BoxMax.Y && kept.BoxMin.Y < label.BoxMax.Y)
                {
                    label.Color = label.Color.WithAlpha(MathF.Min(label.Color.A, GIVEN_WAY_ALPHA));
                    break;
                }
            }
        }
    }

    /// <summary>From the placed point to the middle of the text box, for each alignment.</summary>
    private static Vector2 AlignShift(TextAlign align, float width, float height)
    {
        float x = align is TextAlign.TOP_LEFT or TextAlign.LEFT or TextAlign.BOTTOM_LEFT ? width * 0.5f
            : align is TextAlign.TOP_RIGHT or TextAlign.RIGHT or TextAlign.BOTTOM_RIGHT ? -width * 0.5f : 0f;
        float y = align is TextAlign.TOP_LEFT or TextAlign.TOP or TextAlign.TOP_RIGHT ? height * 0.5f
            : align is TextAlign.BOTTOM_LEFT or TextAlign.BOTTOM or TextAlign.BOTTOM_RIGHT ? -height * 0.5f : 0f;
        return new Vector2(x, y);
    }

    private static void DrawShape(Painter painter, ref Item item)
    {
        Vector2 min = item.Centre - item.Size * 0.5f;
        switch (item.Shape)
        {
            case WorldShape.RECT:
                painter.FillRect(min, new Vector2(item.Size.X * item.Fill, item.Size.Y), item.Color);
                break;
            case WorldShape.ROUNDED_RECT:
                if (item.Fill >= 1f)
                {
                    painter.FillRoundedRect(min, item.Size, item.Corner, item.Color);
                }
                else
                {
                    // A partly filled rounded bar: clip the whole shape to the filled part.
                    painter.PushClip(min, new Vector2(item.Size.X * item.Fill, item.Size.Y));
                    painter.FillRoundedRect(min, item.Size, item.Corner, item.Color);
                    painter.PopClip();
                }
                break;
            case WorldShape.CIRCLE:
                painter.FillRingSector(item.Centre, 0f, item.Size.X * 0.5f, item.Fill, item.Color, clockwise: !item.CounterClockwise);
                break;
            default:
                float outer = item.Size.X * 0.5f;
                painter.FillRingSector(item.Centre, MathF.Max(0f, outer - item.Thickness), outer, item.Fill, item.Color, clockwise: !item.CounterClockwise);
                break;
        }
    }

    private bool Place(Vector3 world, Vector2 pixelOffset, Vector2 extent, out Vector2 centre)
    {
        if (!CameraView.Project(viewProjection, world, width, height, out centre))
        {
            return false;
        }
        centre += new Vector2(pixelOffset.X, -pixelOffset.Y);
        float mx = extent.X + OFFSCREEN_MARGIN;
        float my = extent.Y + OFFSCREEN_MARGIN;
        return centre.X > -mx && centre.X < width + mx && centre.Y > -my && centre.Y < height + my;
    }

    private ref Item Next()
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref order, order.Length * 2);
        }
        order[count] = count;
        return ref items[count++];
    }

    /// <summary>Stable insertion sort of the draw order; queues are short and mostly in order already.</summary>
    private void SortByOrder()
    {
        for (int i = 1; i < count; i++)
        {
            int current = order[i];
            int j = i - 1;
            while (j >= 0 && Before(current, order[j]))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = current;
        }
    }

    private bool Before(int a, int b)
    {
        ref Item x = ref items[a];
        ref Item y = ref items[b];
        return x.Order < y.Order || (x.Order == y.Order && x.Sequence < y.Sequence);
    }
}
