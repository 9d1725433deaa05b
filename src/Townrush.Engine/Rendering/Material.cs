namespace Townrush.Engine.Rendering;

/// <summary>
/// How a mesh is coloured: a colour, optionally multiplied by the mesh's vertex colours, lit by the sun or flat.
/// Shared between renderers; changing the colour changes every renderer that uses it from the next frame on.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color, bool lit = true, bool useVertexColors = true)
    {
        Name = name;
        Color = color;
        Lit = lit;
        UseVertexColors = useVertexColors;
    }

    public string Name { get; }

    public Color Color { get; set; }

    /// <summary>Shaded by the sun and the ambient light when true; drawn in its plain colour when false.</summary>
    public bool Lit { get; set; }

    /// <summary>Multiply by the mesh's vertex colours (meshes without them count as white).</summary>
    public bool UseVertexColors { get; set; }

    /// <summary>
    /// Drawn after the opaque batches without writing depth, so see-through things (ground circles, puffs) blend
    /// over everything behind them.
    /// </summary>
    public bool Transparent { get; set; }

    public Material Clone(string name) => new(name, Color, Lit, UseVertexColors) { Transparent = Transparent };

    public override string ToString() => Name;
}
