using System;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Townrush.Engine.Rendering;

/// <summary>
/// Draws the 2D layers (world overlays, the UI canvas) in screen pixels, origin top left, y down. Without a
/// window it draws nothing and measures text with a fixed metric, so layout works headless. Allocates nothing
/// per call once its text buffer has grown to the longest line.
/// </summary>
public sealed class Painter
{
    /// <summary>Headless text width per character, as a fraction of the font size.</summary>
    public const float HEADLESS_CHAR_WIDTH = 0.55f;

    /// <summary>Distance between the tops of two lines, as a fraction of the font size.</summary>
    public const float LINE_SPACING = 1.2f;

    private const int MAX_CLIP_DEPTH = 16;

    private static readonly Painter headless = new(null);

    private readonly FontLibrary? fonts;
    private readonly Vector4[] clips = new Vector4[MAX_CLIP_DEPTH];
    private byte[] utf8 = new byte[256];
    private int clipDepth;

    internal Painter(FontLibrary? fonts)
    {
        this.fonts = fonts;
    }

    /// <summary>The painter of the open window, or a headless one that only measures.</summary>
    public static Painter Current { get; internal set; } = headless;

    internal static void ResetToHeadless() => Current = headless;

    /// <summary>True when this painter never draws (no window).</summary>
    public bool IsHeadless => fonts == null;

    /// <summary>Set by the window between the start and the end of a frame; drawing outside it does nothing.</summary>
    internal bool CanDraw { get; set; }

    /// <summary>2D draw commands issued this frame (shapes and text lines), for the developer panel.</summary>
    public int Commands { get; private set; }

    internal void BeginFrame()
    {
        CanDraw = true;
        Commands = 0;
        clipDepth = 0;
    }

    internal void EndFrame()
    {
        while (clipDepth > 0)
        {
            PopClip();
        }
        CanDraw = false;
    }

    public void FillRect(Vector2 min, Vector2 size, Color color)
    {
        if (!Ready(color))
        {
            return;
        }
        Raylib.DrawRectangleRec(Interop.ToRectangle(min, size), Interop.ToRaylib(color));
    }

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels (clamped to half the short side).</summary>
    public void FillRoundedRect(Vector2 min, Vector2 size, float radius, Color color)
    {
        if (!Ready(color))
        {
            return;
        }
        float roundness = Roundness(size, radius);
        if (roundness <= 0f)
        {
            Raylib.DrawRectangleRec(Interop.ToRectangle(min, size), Interop.ToRaylib(color));
            return;
        }
        Raylib.DrawRectangleRounded(Interop.ToRectangle(min, size), roundness, 0, Interop.ToRaylib(color));
    }

    /// <summary>An outline of <paramref name="thickness"/> pixels drawn inside the rectangle.</summary>
    public void StrokeRect(Vector2 min, Vector2 size, float thickness, Color color)
    {
        if (!Ready(color))
        {
            return;
        }
        Raylib.DrawRectangleLinesEx(Interop.ToRectangle(min, size), thickness, Interop.ToRaylib(color));
    }

    /// <summary>An outline of a rounded rectangle, drawn inside it.</summary>
    public void StrokeRoundedRect(Vector2 min, Vector2 size, float radius, float thickness, Color color)
    {
        if (!Ready(color))
        {
            return;
        }
        // raylib strokes outward from the rectangle; shrink it so the outline stays inside.
        Vector2 inset = new(thickness, thickness);
        Vector2 inner = Vector2.Max(size - inset * 2f, Vector2.Zero);
        float roundness = Roundness(inner, MathF.Max(radius - thickness, 0f));
        Raylib.DrawRectangleRoundedLinesEx(Interop.ToRectangle(min + inset, inner), roundness, 0, thickness, Interop.ToRaylib(color));
    }

    public void FillCircle(Vector2 centre, float radius, Color color)
    {
        if (!Ready(color) || radius <= 0f)
        {
            return;
        }
        Raylib.DrawCircleV(centre, radius, Interop.ToRaylib(color));
    }

    /// <summary>
    /// A ring (or, with inner radius 0, a disc) filled over <paramref name="fillAmount"/> of its turn (0..1),
    /// starting at <paramref name="startDegrees"/> (0 = twelve o'clock) and going clockwise unless told otherwise.
    /// </summary>
    public void FillRingSector(Vector2 centre, float innerRadius, float outerRadius, float fillAmount, Color color, float startDegrees = 0f, bool clockwise = true)
    {
        fillAmount = Math.Clamp(fillAmount, 0f, 1f);
        if (!Ready(color) || fillAmount <= 0f || outerRadius <= 0f)
        {
            return;
        }
        // raylib measures angles from three o'clock, clockwise on a y-down screen.
        float start = startDegrees - 90f;
        float sweep = 360f * fillAmount * (clockwise ? 1f : -1f);
        int segments = Math.Max(4, (int)(48f * fillAmount));
        Raylib.DrawRing(centre, MathF.Max(innerRadius, 0f), outerRadius, start, start + sweep, segments, Interop.ToRaylib(color));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (!Ready(color))
        {
            return;
        }
        // raylib keeps only counter-clockwise triangles (as seen on a y-down screen).
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }
        Raylib.DrawTriangle(a, b, c, Interop.ToRaylib(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (!Ready(color))
        {
            return;
        }
        Raylib.DrawLineEx(from, to, thickness, Interop.ToRaylib(color));
    }

    /// <summary>Height of one line of text and the gap to the next, in pixels.</summary>
    public static float LineHeight(float size) => size * LINE_SPACING;

    /// <summary>
    /// Width of the widest line and height of all lines of <paramref name="text"/> at <paramref name="size"/>
    /// pixels ('\n' breaks lines).
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, FontStyle style = FontStyle.REGULAR)
    {
        if (size <= 0f || text.IsEmpty)
        {
            return Vector2.Zero;
        }
        float width = 0f;
        int lines = 0;
        ReadOnlySpan<char> rest = text;
        while (true)
        {
            int end = rest.IndexOf('\n');
            ReadOnlySpan<char> line = end < 0 ? rest : rest[..end];
            width = MathF.Max(width, MeasureLine(line, size, style));
            lines++;
            if (end < 0)
            {
                break;
            }
            rest = rest[(end + 1)..];
        }
        return new Vector2(width, size + (lines - 1) * LineHeight(size));
    }

    /// <summary>
    /// Draws <paramref name="text"/> so that the point of its box named by <paramref name="align"/> sits on
    /// <paramref name="anchor"/>; lines are aligned among themselves the same way. Returns the box size.
    /// </summary>
    public Vector2 DrawText(ReadOnlySpan<char> text, Vector2 anchor, float size, Color color, TextAlign align = TextAlign.TOP_LEFT, FontStyle style = FontStyle.REGULAR)
    {
        Vector2 box = MeasureText(text, size, style);
        if (!Ready(color) || box == Vector2.Zero)
        {
            return box;
        }
        Vector2 factor = AlignFactor(align);
        Vector2 origin = anchor - box * factor;
        Font font = fonts!.Get(style, out bool boldTwice);
        float spacing = Spacing(size);
        Raylib_cs.Color tint = Interop.ToRaylib(color);
        float y = origin.Y;
        ReadOnlySpan<char> rest = text;
        while (true)
        {
            int end = rest.IndexOf('\n');
            ReadOnlySpan<char> line = end < 0 ? rest : rest[..end];
            if (!line.IsEmpty)
            {
                float lineWidth = MeasureLine(line, size, style);
                float x = origin.X + (box.X - lineWidth) * factor.X;
                DrawLine(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, tint, boldTwice);
            }
            if (end < 0)
            {
                break;
            }
            rest = rest[(end + 1)..];
            y += LineHeight(size);
        }
        return box;
    }

    /// <summary>Draws text aligned inside a box (a label's rectangle).</summary>
    public Vector2 DrawTextInBox(ReadOnlySpan<char> text, Vector2 min, Vector2 boxSize, float size, Color color, TextAlign align = TextAlign.CENTER, FontStyle style = FontStyle.REGULAR)
    {
        return DrawText(text, min + boxSize * AlignFactor(align), size, color, align, style);
    }

    /// <summary>Limits drawing to a rectangle until the matching <see cref="PopClip"/>; nested clips intersect.</summary>
    public void PushClip(Vector2 min, Vector2 size)
    {
        Vector4 clip = new(min.X, min.Y, min.X + MathF.Max(size.X, 0f), min.Y + MathF.Max(size.Y, 0f));
        if (clipDepth > 0)
        {
            Vector4 outer = clips[clipDepth - 1];
            clip = new Vector4(MathF.Max(clip.X, outer.X), MathF.Max(clip.Y, outer.Y), MathF.Min(clip.Z, outer.Z), MathF.Min(clip.W, outer.W));
        }
        if (clipDepth == MAX_CLIP_DEPTH)
        {
            throw new InvalidOperationException($"Clips nest at most {MAX_CLIP_DEPTH} deep.");
        }
        clips[clipDepth++] = clip;
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        }
        clipDepth--;
        if (!CanDraw)
        {
            return;
        }
        if (clipDepth == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            ApplyClip(clips[clipDepth - 1]);
        }
    }

    public static Vector2 AlignFactor(TextAlign align) => align switch
    {
        TextAlign.TOP_LEFT => new Vector2(0f, 0f),
        TextAlign.TOP => new Vector2(0.5f, 0f),
        TextAlign.TOP_RIGHT => new Vector2(1f, 0f),
        TextAlign.LEFT => new Vector2(0f, 0.5f),
        TextAlign.CENTER => new Vector2(0.5f, 0.5f),
        TextAlign.RIGHT => new Vector2(1f, 0.5f),
        TextAlign.BOTTOM_LEFT => new Vector2(0f, 1f),
        TextAlign.BOTTOM => new Vector2(0.5f, 1f),
        _ => new Vector2(1f, 1f),
    };

    private void ApplyClip(Vector4 clip)
    {
        if (!CanDraw)
        {
            return;
        }
        int x = (int)MathF.Floor(clip.X);
        int y = (int)MathF.Floor(clip.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(clip.Z) - x);
        int h = Math.Max(0, (int)MathF.Ceiling(clip.W) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private bool Ready(Color color)
    {
        if (!CanDraw || fonts == null || color.A <= 0f)
        {
            return false;
        }
        Commands++;
        return true;
    }

    private float MeasureLine(ReadOnlySpan<char> line, float size, FontStyle style)
    {
        if (line.IsEmpty)
        {
            return 0f;
        }
        if (fonts == null)
        {
            return line.Length * size * HEADLESS_CHAR_WIDTH;
        }
        Font font = fonts.Get(style, out bool boldTwice);
        float width = MeasureWithFont(font, line, size, Spacing(size));
        return boldTwice ? width + BoldOffset(size) : width;
    }

    private unsafe float MeasureWithFont(Font font, ReadOnlySpan<char> line, float size, float spacing)
    {
        fixed (byte* bytes = Encode(line))
        {
            return Raylib.MeasureTextEx(font, (sbyte*)bytes, size, spacing).X;
        }
    }

    private unsafe void DrawLine(Font font, ReadOnlySpan<char> line, Vector2 position, float size, float spacing, Raylib_cs.Color tint, bool boldTwice)
    {
        fixed (byte* bytes = Encode(line))
        {
            Raylib.DrawTextEx(font, (sbyte*)bytes, position, size, spacing, tint);
            if (boldTwice)
            {
                Raylib.DrawTextEx(font, (sbyte*)bytes, position + new Vector2(BoldOffset(size), 0f), size, spacing, tint);
            }
        }
    }

    /// <summary>The line as a zero-terminated UTF-8 string in the reused buffer.</summary>
    private byte[] Encode(ReadOnlySpan<char> line)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (utf8.Length < needed)
        {
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        }
        int count = Encoding.UTF8.GetBytes(line, utf8);
        utf8[count] = 0;
        return utf8;
    }

    private float Spacing(float size)
    {
        // The built-in font is a 10 px bitmap that needs a pixel of spacing per 10 px of size.
        return fonts != null && fonts.IsFallback ? size / 10f : 0f;
    }

    private static float BoldOffset(float size) => MathF.Max(1f, size / 40f);

    private static float Roundness(Vector2 size, float radius)
    {
        float shortSide = MathF.Min(size.X, size.Y);
        if (shortSide <= 0f || radius <= 0f)
        {
            return 0f;
        }
        return Math.Clamp(2f * radius / shortSide, 0f, 1f);
    }
}
