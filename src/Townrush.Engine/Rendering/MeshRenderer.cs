using Townrush.Engine.Scene;

namespace Townrush.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform while the object is active, the component enabled and
/// <see cref="Visible"/> set. Renderers sharing a mesh and a material are drawn together in one instanced call.
/// </summary>
public sealed class MeshRenderer : Component, IRegistryItem
{
    internal static readonly Registry<MeshRenderer> Live = new();

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>Hidden renderers stay live but are not drawn (cheaper than switching the component).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Multiplies the material's colour for this renderer only, without breaking its batch.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>
    /// The detail level kept for this renderer's mesh between frames; renderers that take turns showing one thing
    /// share one so that thing keeps its level. Null keeps a level of the renderer's own.
    /// </summary>
    public DetailChoice? SharedDetail { get; set; }

    internal DetailLevel ownDetail;

    int IRegistryItem.RegistrySlot { get; set; } = -1;

    /// <summary>Number of live renderers in the scene.</summary>
    public static int LiveCount => Live.Count;

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);
}
