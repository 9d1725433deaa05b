using System;
using System.Collections.Generic;
using System.Numerics;

namespace Townrush.Engine.Rendering;

/// <summary>
/// Collects flat-shaded faces into a <see cref="Mesh"/>. Faces are given counter-clockwise as seen from the side
/// their normal points to. Not for per-frame use: it allocates.
/// </summary>
public sealed class MeshBuilder
{
    private readonly ValueList<Vector3> vertices = new();
    private readonly ValueList<Vector3> normals = new();
    private readonly ValueList<Color> colors = new();
    private readonly ValueList<ushort> indices = new();
    private bool anyColour;

    /// <summary>Colour given to the vertices added from now on.</summary>
    public Color Color { get; set; } = Color.White;

    public int VertexCount => vertices.Count;

    public int TriangleCount => indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        if (vertices.Count >= Mesh.MAX_VERTICES)
        {
            throw new InvalidOperationException($"A mesh holds at most {Mesh.MAX_VERTICES} vertices.");
        }
        vertices.Add(position);
        normals.Add(normal);
        colors.Add(Color);
        if (Color != Color.White)
        {
            anyColour = true;
        }
        return vertices.Count - 1;
    }

    public void AddTriangleIndices(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>A flat triangle; its normal follows from the winding.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = FaceNormal(a, b, c);
        int i = AddVertex(a, n);
        AddVertex(b, n);
        AddVertex(c, n);
        AddTriangleIndices(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a-b-c-d (counter-clockwise from outside), as two triangles sharing four vertices.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Vector3 n = FaceNormal(a, b, c);
        if (n == Vector3.Zero)
        {
            n = FaceNormal(a, c, d);
        }
        int i = AddVertex(a, n);
        AddVertex(b, n);
        AddVertex(c, n);
        AddVertex(d, n);
        AddTriangleIndices(i, i + 1, i + 2);
        AddTriangleIndices(i, i + 2, i + 3);
    }

    /// <summary>
    /// A six-sided solid from its eight corners, corner k at (x, y, z) signs given by bits 0, 1 and 2 of k
    /// (bit set = positive side). Boxes, tapered boxes and skewed limbs all go through here.
    /// </summary>
    public void AddHexahedron(ReadOnlySpan<Vector3> corners, BoxFaces faces)
    {
        if (corners.Length != 8)
        {
            throw new ArgumentException($"A hexahedron has 8 corners, got {corners.Length}.", nameof(corners));
        }
        // Each face lists its corners counter-clockwise seen from outside.
        if ((faces & BoxFaces.RIGHT) != 0)
        {
            AddQuad(corners[1], corners[3], corners[7], corners[5]);
        }
        if ((faces & BoxFaces.LEFT) != 0)
        {
            AddQuad(corners[0], corners[4], corners[6], corners[2]);
        }
        if ((faces & BoxFaces.TOP) != 0)
        {
            AddQuad(corners[2], corners[6], corners[7], corners[3]);
        }
        if ((faces & BoxFaces.BOTTOM) != 0)
        {
            AddQuad(corners[0], corners[1], corners[5], corners[4]);
        }
        if ((faces & BoxFaces.FRONT) != 0)
        {
            AddQuad(corners[4], corners[5], corners[7], corners[6]);
        }
        if ((faces & BoxFaces.BACK) != 0)
        {
            AddQuad(corners[0], corners[2], corners[3], corners[1]);
        }
    }

    /// <summary>A box of <paramref name="size"/> centred on the origin, then moved by <paramref name="transform"/>.</summary>
    public void AddBox(Vector3 size, Matrix4x4 transform, BoxFaces faces = BoxFaces.ALL)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        Vector3 h = size * 0.5f;
        for (int k = 0; k < 8; k++)
        {
            Vector3 local = new((k & 1) != 0 ? h.X : -h.X, (k & 2) != 0 ? h.Y : -h.Y, (k & 4) != 0 ? h.Z : -h.Z);
            corners[k] = Vector3.Transform(local, transform);
        }
        AddHexahedron(corners, faces);
    }

    public void AddBox(Vector3 centre, Vector3 size, BoxFaces faces = BoxFaces.ALL) => AddBox(size, Matrix4x4.CreateTranslation(centre), faces);

    /// <summary>
    /// A box whose top face is scaled by <paramref name="topScale"/> (x and z) around its centre: torsos, roofs of
    /// chimneys, tapered limbs.
    /// </summary>
    public void AddTaperedBox(Vector3 bottomSize, Vector2 topScale, float height, Matrix4x4 transform, BoxFaces faces = BoxFaces.ALL)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++)
        {
            bool top = (k & 2) != 0;
            float hx = bottomSize.X * 0.5f * (top ? topScale.X : 1f);
            float hz = bottomSize.Z * 0.5f * (top ? topScale.Y : 1f);
            Vector3 local = new((k & 1) != 0 ? hx : -hx, top ? height * 0.5f : -height * 0.5f, (k & 4) != 0 ? hz : -hz);
            corners[k] = Vector3.Transform(local, transform);
        }
        AddHexahedron(corners, faces);
    }

    /// <summary>Builds the mesh. Vertex colours are kept only when some vertex is not white.</summary>
    public Mesh Build(string name)
    {
        if (indices.Count == 0)
        {
            throw new InvalidOperationException($"Mesh '{name}' has no triangles.");
        }
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), indices.ToArray(), anyColour ? colors.ToArray() : null);
    }

    /// <summary>Unit normal of triangle a-b-c by the right-hand rule, or zero for a degenerate one.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float length = n.Length();
        return length > 1e-12f ? n / length : Vector3.Zero;
    }
}
