using System.Numerics;

namespace Townrush.Engine.Rendering;

/// <summary>A label at its object's position (names, counters, levels), centred there unless aligned otherwise.</summary>
public sealed class WorldText : WorldOverlayItem
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Height of the letters in world units.</summary>
    public float Size { get; set; } = 1f;

    public FontStyle Style { get; set; }

    public TextAlign Align { get; set; } = TextAlign.CENTER;

    /// <summary>A dark copy drawn a little below and right, for labels over busy ground.</summary>
    public bool Shadow { get; set; }

    /// <summary>0 or more: this label must not overlap other such labels, and the lower priority fades (-1: none).</summary>
    public float Priority { get; set; } = -1f;

    internal override void Submit(WorldOverlay overlay, Vector3 world, float pixelsPerUnit)
    {
        if (Text.Length == 0)
        {
            return;
        }
        overlay.AddText(Text, world, Size * pixelsPerUnit, Color.WithAlpha(Color.A * Alpha), Offset * pixelsPerUnit, Style, Align, Shadow, SortOrder, Sequence, Priority);
    }
}
