using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Rendering;

namespace Townrush.Engine.UI;

/// <summary>What a graphic needs to draw itself: the painter, its place on screen and the state inherited from above.</summary>
public sealed class UIPaintContext
{
    private readonly List<Rect> clips = new();

    internal UIPaintContext()
    {
    }

    public IUIPainter Painter { get; private set; } = NullUIPainter.Instance;

    /// <summary>The element's layout rectangle in screen pixels (top left origin), before <see cref="Transform"/>.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Screen pixels per canvas unit: sizes given in canvas units (font sizes, radii) are multiplied by it.</summary>
    public float PixelScale { get; internal set; }

    /// <summary>The product of the alphas of the canvas groups above the element.</summary>
    public float Alpha { get; internal set; }

    /// <summary>The map from layout to real screen pixels given to the painter for this element.</summary>
    public Matrix3x2 Transform { get; internal set; }

    /// <summary>The colour to draw with: the graphic's colour, its tint and the inherited alpha.</summary>
    public Color Resolve(Graphic graphic) => Resolve(graphic.Color * graphic.TintColor);

    public Color Resolve(Color color) => color.WithAlpha(color.A * Alpha);

    /// <summary>Clips the following drawing to a rectangle of the element's layout (screen pixels).</summary>
    public void PushClip(Rect layoutRect)
    {
        Rect screen = TransformedBounds(layoutRect, Transform);
        if (clips.Count > 0)
        {
            screen = screen.Intersect(clips[^1]);
        }
        clips.Add(screen);
        Painter.PushClip(screen);
    }

    public void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }
        clips.RemoveAt(clips.Count - 1);
        Painter.PopClip();
    }

    /// <summary>The clip now in force (real screen pixels), or false when nothing clips.</summary>
    internal bool TryGetClip(out Rect clip)
    {
        if (clips.Count == 0)
        {
            clip = default;
            return false;
        }
        clip = clips[^1];
        return true;
    }

    internal void Begin(IUIPainter painter)
    {
        Painter = painter;
        clips.Clear();
        Transform = Matrix3x2.Identity;
        painter.SetTransform(Matrix3x2.Identity);
    }

    internal void End()
    {
        while (clips.Count > 0)
        {
            PopClip();
        }
    }

    internal static Rect TransformedBounds(Rect r, Matrix3x2 m)
    {
        if (m.IsIdentity)
        {
            return r;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        return RectTransform.Bounds(corners);
    }
}
