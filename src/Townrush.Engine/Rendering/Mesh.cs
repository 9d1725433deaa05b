using System;
using System.Numerics;

namespace Townrush.Engine.Rendering;

/// <summary>
/// An indexed triangle mesh built in code. The data lives on the CPU and is uploaded to the GPU on first draw,
/// so meshes can be made without a window (headless runs, tests, templates built before the window opens).
/// Triangles wind counter-clockwise seen from outside (their normal by the right-hand rule points out).
/// </summary>
public sealed class Mesh
{
    /// <summary>Vertex indices are 16-bit on the GPU side.</summary>
    public const int MAX_VERTICES = ushort.MaxValue + 1;

    private static int nextId;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, ushort[] indices, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (vertices.Length == 0 || vertices.Length > MAX_VERTICES)
        {
            throw new ArgumentException($"Mesh '{name}': {vertices.Length} vertices, expected 1 to {MAX_VERTICES}.", nameof(vertices));
        }
        if (normals.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{name}': {normals.Length} normals for {vertices.Length} vertices.", nameof(normals));
        }
        if (colors != null && colors.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{name}': {colors.Length} colours for {vertices.Length} vertices.", nameof(colors));
        }
        if (indices.Length == 0 || indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': {indices.Length} indices, expected a positive multiple of 3.", nameof(indices));
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i] >= vertices.Length)
            {
                throw new ArgumentException($"Mesh '{name}': index {indices[i]} at {i} is past the last vertex {vertices.Length - 1}.", nameof(indices));
            }
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Id = ++nextId;
        ComputeBounds(vertices, out Vector3 min, out Vector3 max, out Vector3 centre, out float radius);
        BoundsMin = min;
        BoundsMax = max;
        BoundingCentre = centre;
        BoundingRadius = radius;
    }

    public string Name { get; }

    /// <summary>Unique per mesh in the process; batches are keyed by it.</summary>
    public int Id { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }

    public Color[]? Colors { get; }

    public int VertexCount => Vertices.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Corners of the axis-aligned box around the vertices, in mesh space.</summary>
    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    /// <summary>Centre and radius of a sphere around every vertex, for view culling.</summary>
    public Vector3 BoundingCentre { get; }

    public float BoundingRadius { get; }

    /// <summary>What to draw instead when the mesh is small on screen; null draws the mesh at every size.</summary>
    public MeshLod? Lod { get; set; }

    /// <summary>The GPU copy; owned by the window's resource list, rebuilt when a new window opens.</summary>
    internal GpuMesh? Gpu { get; set; }

    private static void ComputeBounds(Vector3[] vertices, out Vector3 min, out Vector3 max, out Vector3 centre, out float radius)
    {
        min = vertices[0];
        max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        centre = (min + max) * 0.5f;
        float r2 = 0f;
        for (int i = 0; i < vertices.Length; i++)
        {
            r2 = MathF.Max(r2, Vector3.DistanceSquared(centre, vertices[i]));
        }
        radius = MathF.Sqrt(r2);
    }

    public override string ToString() => $"{Name} ({TriangleCount} triangles)";
}
