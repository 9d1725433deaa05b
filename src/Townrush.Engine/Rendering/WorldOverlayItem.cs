using System.Numerics;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Rendering;

/// <summary>
/// Base of the world-space labels and images: drawn flat on the screen over the 3D view at the projected
/// position of their object, so they stay crisp and always face the camera. Sizes are in world units at the
/// object's distance, so they shrink and grow with the view like the scene does.
/// </summary>
public abstract class WorldOverlayItem : Component, IRegistryItem
{
    internal static readonly Registry<WorldOverlayItem> Live = new();
    private static long nextSequence;

    protected WorldOverlayItem()
    {
        Sequence = ++nextSequence;
    }

    /// <summary>Higher orders draw later (on top); equal orders keep the order the items were made in.</summary>
    public int SortOrder { get; set; }

    /// <summary>Shift from the projected point, in world units at that distance (x right, y up on screen).</summary>
    public Vector2 Offset { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies the colour's alpha (a fading panel).</summary>
    public float Alpha { get; set; } = 1f;

    internal long Sequence { get; }

    int IRegistryItem.RegistrySlot { get; set; } = -1;

    internal abstract void Submit(WorldOverlay overlay, Vector3 world, float pixelsPerUnit);

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);
}
