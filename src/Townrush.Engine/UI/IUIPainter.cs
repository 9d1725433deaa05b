using System;
using System.Numerics;
using Townrush.Engine.Rendering;

namespace Townrush.Engine.UI;

/// <summary>
/// What the canvas needs from a renderer. Coordinates are screen pixels, origin at the top left, y down. Before an
/// element's calls the canvas sets <see cref="SetTransform"/>: the map from the element's unrotated, unscaled layout
/// (the coordinates given to the calls) to where it really appears; it is the identity unless the element or one
/// of its parents is scaled or rotated through its Transform. Colours arrive with alpha already multiplied by the
/// canvas groups above the element; channels may lie outside 0 to 1 and are clamped by the painter.
/// </summary>
public interface IUIPainter
{
    void SetTransform(in Matrix3x2 transform);

    void FillRect(Rect rect, Color color);

    /// <summary><paramref name="radius"/> is at most half the shorter side.</summary>
    void FillRoundedRect(Rect rect, float radius, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>
    /// A pie (inner radius 0) or ring sector covering <paramref name="amount"/> (0 to 1) of the full turn, starting at
    /// <paramref name="startAngle"/> degrees measured clockwise on screen from straight up, running clockwise or not.
    /// </summary>
    void FillRadial(Vector2 center, float radius, float innerRadius, float amount, float startAngle, bool clockwise, Color color);

    /// <summary>One run of text on one line; <paramref name="position"/> is the top left of its line box, <paramref name="size"/> in pixels.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold, bool italic);

    /// <summary>
    /// X: the width of a run of text without line breaks. Y: the height of one line at that size (the distance
    /// between the tops of two lines), whatever the text, empty text included.
    /// </summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold);

    /// <summary>
    /// Restricts drawing to <paramref name="rect"/> (already intersected with the enclosing clip, in real screen
    /// pixels, never transformed) until the matching <see cref="PopClip"/>, which restores the enclosing clip.
    /// </summary>
    void PushClip(Rect rect);

    void PopClip();
}
