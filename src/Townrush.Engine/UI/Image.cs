using System;
using System.Numerics;
using Townrush.Engine.Rendering;

namespace Townrush.Engine.UI;

/// <summary>A coloured rectangle, rounded rectangle or circle, whole or partly filled (bars, countdown rings).</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    private float ringInnerRatio;

    public ImageShape Shape { get; set; } = ImageShape.RECTANGLE;

    /// <summary>Corner radius of a rounded rectangle, in canvas units; limited to half the shorter side.</summary>
    public float CornerRadius { get; set; } = 16f;

    public ImageType Type { get; set; } = ImageType.SIMPLE;

    public FillMethod FillMethod { get; set; } = FillMethod.HORIZONTAL;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.START;

    /// <summary>The part shown when filled, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Radial fills: degrees clockwise from straight up where the sweep starts.</summary>
    public float RadialStartAngle { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Radial fills: inner radius as a fraction of the outer one; 0 draws a pie, 0.8 a thin ring.</summary>
    public float RingInnerRatio
    {
        get => ringInnerRatio;
        set => ringInnerRatio = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of the layout rectangle (screen pixels) a bar fill covers; the whole rectangle otherwise.</summary>
    public Rect FilledRect(Rect rect)
    {
        if (Type != ImageType.FILLED || FillMethod == FillMethod.RADIAL_360)
        {
            return rect;
        }
        if (FillMethod == FillMethod.HORIZONTAL)
        {
            float w = rect.Width * fillAmount;
            return FillOrigin == FillOrigin.START
                ? new Rect(rect.X, rect.Y, w, rect.Height)
                : new Rect(rect.XMax - w, rect.Y, w, rect.Height);
        }
        float h = rect.Height * fillAmount;
        // Screen pixels grow downwards: the bottom edge is the larger y.
        return FillOrigin == FillOrigin.START
            ? new Rect(rect.X, rect.YMax - h, rect.Width, h)
            : new Rect(rect.X, rect.Y, rect.Width, h);
    }

    protected internal override void Paint(UIPaintContext context)
    {
        Color color = context.Resolve(this);
        if (color.A <= 0f)
        {
            return;
        }
        Rect rect = context.ScreenRect;
        IUIPainter painter = context.Painter;
        if (Type == ImageType.FILLED)
        {
            if (fillAmount <= 0f)
            {
                return;
            }
            if (FillMethod == FillMethod.RADIAL_360)
            {
                float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
                painter.FillRadial(rect.Center, radius, radius * ringInnerRatio, fillAmount, RadialStartAngle, FillClockwise, color);
                return;
            }
        }
        Rect filled = FilledRect(rect);
        switch (Shape)
        {
            case ImageShape.RECTANGLE:
                painter.FillRect(filled, color);
                break;
            case ImageShape.ROUNDED_RECTANGLE:
                float r = MathF.Min(CornerRadius * context.PixelScale, MathF.Min(filled.Width, filled.Height) * 0.5f);
                painter.FillRoundedRect(filled, MathF.Max(0f, r), color);
                break;
            case ImageShape.CIRCLE:
                Vector2 centre = rect.Center;
                float circle = MathF.Min(rect.Width, rect.Height) * 0.5f;
                bool partial = filled != rect;
                if (partial)
                {
                    context.PushClip(filled);
                }
                painter.FillCircle(centre, circle, color);
                if (partial)
                {
                    context.PopClip();
                }
                break;
        }
    }
}
