/*
 * Turns drawing calls into a list of records that a test can read back in order. Each drawing or
 * clip method appends one Call stamped with the transform in force, while SetTransform only
 * changes that state and adds no entry. Nothing is rendered, and clip rectangles are noted as
 * given, without being intersected or applied.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tests.UI;

/// <summary>Keeps every call as a line of text plus its numbers, measuring like the null painter.</summary>
internal sealed class RecordingPainter : IUIPainter
{
    /// <summary>
    /// Size holds the radius for shapes and the font size for text. At takes part in record
    /// equality, so two otherwise equal calls under different transforms differ.
    /// </summary>
    public readonly record struct Call(string Kind, Rect Rect, Color Color, string Text, float Size, float Amount, float Inner, float Angle)
    {
        /// <summary>The transform in force when the call was made.</summary>
        public Matrix3x2 At { get; init; }
    }

    public List<Call> Calls { get; } = new();

    public Matrix3x2 Transform { get; private set; } = Matrix3x2.Identity;

    public void SetTransform(in Matrix3x2 transform) => Transform = transform;

    public void FillRect(Rect rect, Color color) => Calls.Add(new Call("rect", rect, color, "", 0f, 0f, 0f, 0f) { At = Transform });

    public void FillRoundedRect(Rect rect, float radius, Color color) => Calls.Add(new Call("rounded", rect, color, "", radius, 0f, 0f, 0f) { At = Transform });

    /// <summary>
    /// Stored as the bounding square: centre (10, 10) with radius 4 becomes position (6, 6) and
    /// size 8 x 8.
    /// </summary>
    public void FillCircle(Vector2 center, float radius, Color color) =>
        Calls.Add(new Call("circle", new Rect(center.X - radius, center.Y - radius, radius * 2f, radius * 2f), color, "", radius, 0f, 0f, 0f) { At = Transform });

    public void FillRadial(Vector2 center, float radius, float innerRadius, float amount, float startAngle, bool clockwise, Color color) =>
        Calls.Add(new Call("radial", new Rect(center.X - radius, center.Y - radius, radius * 2f, radius * 2f), color, "", radius, amount, innerRadius, startAngle) { At = Transform });

    /// <summary>
    /// The span cannot be kept in a list, so its characters are copied to a string. Bold shows in
    /// the kind, italic is not recorded, and the rectangle carries only the position.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold, bool italic) =>
        Calls.Add(new Call(bold ? "text-b" : "text", new Rect(position.X, position.Y, 0f, 0f), color, text.ToString(), size, 0f, 0f, 0f) { At = Transform });

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold) => NullUIPainter.Instance.MeasureText(text, size, bold);

    public void PushClip(Rect rect) => Calls.Add(new Call("clip", rect, default, "", 0f, 0f, 0f, 0f) { At = Transform });

    public void PopClip() => Calls.Add(new Call("unclip", default, default, "", 0f, 0f, 0f, 0f) { At = Transform });
}
