using System;
using System.Numerics;
using Townrush.Engine.Rendering;

namespace Townrush.Engine.UI;

/// <summary>
/// Draws the canvas with the window's <see cref="Rendering.Painter"/>. The element transform is applied here: a
/// scale and translation map rectangles to rectangles; a rotation turns rectangles into two triangles and rounded
/// rectangles into a cross of two quads with four corner discs, which is exact for the uniform scales the UI uses.
/// Text follows the transform's position and scale; a rotated text is drawn upright. Allocates nothing per call.
/// </summary>
public sealed class PainterAdapter : IUIPainter
{
    /// <summary>Glyphs sit in the middle of the taller line box the layout reserves (see <see cref="Rendering.Painter.LINE_SPACING"/>).</summary>
    private const float GLYPH_OFFSET = (Rendering.Painter.LINE_SPACING - 1f) * 0.5f;

    private Matrix3x2 transform = Matrix3x2.Identity;
    private bool identity = true;
    private bool rotated;
    private float scale = 1f;

    public PainterAdapter(Rendering.Painter painter)
    {
        Target = painter ?? throw new ArgumentNullException(nameof(painter));
    }

    /// <summary>The painter drawn with; the canvas pass hands in the window's painter of each frame.</summary>
    public Rendering.Painter Target { get; set; }

    public void SetTransform(in Matrix3x2 value)
    {
        transform = value;
        identity = value.IsIdentity;
        rotated = value.M12 != 0f || value.M21 != 0f;
        // The UI scales uniformly; the root of the determinant is the length scale either way.
        scale = identity ? 1f : MathF.Sqrt(MathF.Abs(value.GetDeterminant()));
    }

    public void FillRect(Rect rect, Color color)
    {
        if (!rotated)
        {
            Rect mapped = Map(rect);
            Target.FillRect(mapped.Min, mapped.Size, color);
            return;
        }
        FillQuad(rect.Min, new Vector2(rect.XMax, rect.Y), rect.Max, new Vector2(rect.X, rect.YMax), color);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (!rotated)
        {
            Rect mapped = Map(rect);
            Target.FillRoundedRect(mapped.Min, mapped.Size, radius * scale, color);
            return;
        }
        Color c = color;
        float rad = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (rad <= 0f)
        {
            FillRect(rect, color);
            return;
        }
        FillQuad(new Vector2(rect.X + rad, rect.Y), new Vector2(rect.XMax - rad, rect.Y), new Vector2(rect.XMax - rad, rect.YMax), new Vector2(rect.X + rad, rect.YMax), c);
        FillQuad(new Vector2(rect.X, rect.Y + rad), new Vector2(rect.X + rad, rect.Y + rad), new Vector2(rect.X + rad, rect.YMax - rad), new Vector2(rect.X, rect.YMax - rad), c);
        FillQuad(new Vector2(rect.XMax - rad, rect.Y + rad), new Vector2(rect.XMax, rect.Y + rad), new Vector2(rect.XMax, rect.YMax - rad), new Vector2(rect.XMax - rad, rect.YMax - rad), c);
        float r = rad * scale;
        Target.FillCircle(Point(new Vector2(rect.X + rad, rect.Y + rad)), r, c);
        Target.FillCircle(Point(new Vector2(rect.XMax - rad, rect.Y + rad)), r, c);
        Target.FillCircle(Point(new Vector2(rect.XMax - rad, rect.YMax - rad)), r, c);
        Target.FillCircle(Point(new Vector2(rect.X + rad, rect.YMax - rad)), r, c);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        Target.FillCircle(Point(center), radius * scale, color);
    }

    public void FillRadial(Vector2 center, float radius, float innerRadius, float amount, float startAngle, bool clockwise, Color color)
    {
        float turn = rotated ? MathF.Atan2(transform.M12, transform.M11) * (180f / MathF.PI) : 0f;
        Target.FillRingSector(Point(center), innerRadius * scale, radius * scale, amount, color, startAngle + turn, clockwise);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold, bool italic)
    {
        Vector2 top = position + new Vector2(0f, size * GLYPH_OFFSET);
        Target.DrawText(text, Point(top), size * scale, color, TextAlign.TOP_LEFT, Style(bold, italic));
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold)
    {
        float width = text.IsEmpty ? 0f : Target.MeasureText(text, size, bold ? FontStyle.BOLD : FontStyle.REGULAR).X;
        return new Vector2(width, Rendering.Painter.LineHeight(size));
    }

    public void PushClip(Rect rect) => Target.PushClip(rect.Min, rect.Size);

    public void PopClip() => Target.PopClip();

    private static FontStyle Style(bool bold, bool italic) =>
        (bold ? FontStyle.BOLD : FontStyle.REGULAR) | (italic ? FontStyle.ITALIC : FontStyle.REGULAR);

    private Vector2 Point(Vector2 p) => identity ? p : Vector2.Transform(p, transform);

    private Rect Map(Rect rect)
    {
        if (identity)
        {
            return rect;
        }
        Vector2 a = Vector2.Transform(rect.Min, transform);
        Vector2 b = Vector2.Transform(rect.Max, transform);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Vector2 pa = Point(a);
        Vector2 pb = Point(b);
        Vector2 pc = Point(c);
        Vector2 pd = Point(d);
        Target.FillTriangle(pa, pb, pc, color);
        Target.FillTriangle(pa, pc, pd, color);
    }
}
