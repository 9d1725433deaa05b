using System;
using System.Numerics;
using Townrush.Engine.Rendering;

namespace Townrush.Engine.UI;

/// <summary>
/// Draws nothing and measures with a fixed metric (each character half the font size wide, lines 1.2 sizes high),
/// so headless runs lay out text and hit-test the same way every time.
/// </summary>
public sealed class NullUIPainter : IUIPainter
{
    public const float CHAR_WIDTH = 0.5f;
    public const float LINE_HEIGHT = 1.2f;

    public static NullUIPainter Instance { get; } = new();

    public void SetTransform(in Matrix3x2 transform)
    {
    }

    public void FillRect(Rect rect, Color color)
    {
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
    }

    public void FillRadial(Vector2 center, float radius, float innerRadius, float amount, float startAngle, bool clockwise, Color color)
    {
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold, bool italic)
    {
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold) => new(text.Length * size * CHAR_WIDTH, size * LINE_HEIGHT);

    public void PushClip(Rect rect)
    {
    }

    public void PopClip()
    {
    }
}
