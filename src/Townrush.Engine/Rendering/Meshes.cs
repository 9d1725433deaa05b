using System;
using System.Numerics;

namespace Townrush.Engine.Rendering;

/// <summary>
/// Low-poly meshes built in code. Sizes are in world units, y up; shapes stand on y = 0 unless said otherwise.
/// The software renderer is bound by vertices, so everything stays at a few dozen triangles where it can.
/// </summary>
public static class Meshes
{
    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        MeshBuilder b = new();
        b.AddBox(Vector3.Zero, size);
        return b.Build(name);
    }

    /// <summary>A flat rectangle on the x-z plane at y = 0, facing up, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth, string name = "Plane")
    {
        if (width <= 0f || depth <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Plane size must be positive, got {width} x {depth}.");
        }
        MeshBuilder b = new();
        float x = width * 0.5f;
        float z = depth * 0.5f;
        b.AddQuad(new Vector3(-x, 0f, -z), new Vector3(-x, 0f, z), new Vector3(x, 0f, z), new Vector3(x, 0f, -z));
        return b.Build(name);
    }

    /// <summary>An upright cylinder from y = 0 to <paramref name="height"/>, smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12, bool caps = true, string name = "Cylinder")
    {
        CheckSegments(segments);
        MeshBuilder b = new();
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            Vector3 n = new(MathF.Sin(a), 0f, MathF.Cos(a));
            b.AddVertex(n * radius, n);
            b.AddVertex(n * radius + new Vector3(0f, height, 0f), n);
        }
        for (int i = 0; i < segments; i++)
        {
            int v = first + i * 2;
            // Going round by +angle from +z towards +x turns clockwise seen from above, so the outward winding is
            // bottom, top, next top.
            b.AddTriangleIndices(v, v + 3, v + 1);
            b.AddTriangleIndices(v, v + 2, v + 3);
        }
        if (caps)
        {
            AddDisc(b, 0f, radius, segments, height, up: true);
            AddDisc(b, 0f, radius, segments, 0f, up: false);
        }
        return b.Build(name);
    }

    /// <summary>An upright cone on y = 0 with its tip at <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12, bool cap = true, string name = "Cone")
    {
        CheckSegments(segments);
        MeshBuilder b = new();
        Vector3 tip = new(0f, height, 0f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments;
            float a1 = MathF.Tau * (i + 1) / segments;
            Vector3 p0 = new(MathF.Sin(a0) * radius, 0f, MathF.Cos(a0) * radius);
            Vector3 p1 = new(MathF.Sin(a1) * radius, 0f, MathF.Cos(a1) * radius);
            b.AddTriangle(p0, p1, tip);
        }
        if (cap)
        {
            AddDisc(b, 0f, radius, segments, 0f, up: false);
        }
        return b.Build(name);
    }

    /// <summary>A four-sided pyramid roof: base <paramref name="width"/> x <paramref name="depth"/> on y = 0, apex at <paramref name="height"/>.</summary>
    public static Mesh PyramidRoof(float width, float depth, float height, bool bottom = false, string name = "PyramidRoof")
    {
        MeshBuilder b = new();
        AddPyramid(b, width, depth, height, 0f, bottom);
        return b.Build(name);
    }

    /// <summary>A smooth UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 6, int segments = 8, string name = "Sphere")
    {
        CheckSegments(segments);
        if (rings < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(rings), $"A sphere needs at least 2 rings, got {rings}.");
        }
        MeshBuilder b = new();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                Vector3 n = new(MathF.Sin(polar) * MathF.Sin(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(a));
                b.AddVertex(n * radius, n);
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int top = r * stride + s;
                int bottom = top + stride;
                if (r > 0)
                {
                    b.AddTriangleIndices(top, bottom + 1, top + 1);
                }
                if (r < rings - 1)
                {
                    b.AddTriangleIndices(top, bottom, bottom + 1);
                }
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// An icosahedron (20 triangles) centred on the origin: faceted for gems and markers, or with
    /// <paramref name="smooth"/> normals a cheap ball for puffs.
    /// </summary>
    public static Mesh Icosahedron(float radius, bool smooth = false, string name = "Icosahedron")
    {
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        Span<Vector3> p = stackalloc Vector3[12]
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < p.Length; i++)
        {
            p[i] = Vector3.Normalize(p[i]) * radius;
        }
        ReadOnlySpan<byte> faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        MeshBuilder b = new();
        if (smooth)
        {
            for (int i = 0; i < p.Length; i++)
            {
                b.AddVertex(p[i], Vector3.Normalize(p[i]));
            }
            for (int i = 0; i < faces.Length; i += 3)
            {
                b.AddTriangleIndices(faces[i], faces[i + 1], faces[i + 2]);
            }
            return b.Build(name);
        }
        for (int i = 0; i < faces.Length; i += 3)
        {
            b.AddTriangle(p[faces[i]], p[faces[i + 1]], p[faces[i + 2]]);
        }
        return b.Build(name);
    }

    /// <summary>A flat disc on the x-z plane at y = 0, facing up.</summary>
    public static Mesh Disc(float radius, int segments = 32, string name = "Disc") => Ring(0f, radius, segments, name);

    /// <summary>A flat ring between two radii on the x-z plane at y = 0, facing up; inner radius 0 gives a disc.</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int segments = 32, string name = "Ring")
    {
        CheckSegments(segments);
        if (innerRadius < 0f || outerRadius <= innerRadius)
        {
            throw new ArgumentOutOfRangeException(nameof(outerRadius), $"Ring radii must satisfy 0 <= inner < outer, got {innerRadius} and {outerRadius}.");
        }
        MeshBuilder b = new();
        AddDisc(b, innerRadius, outerRadius, segments, 0f, up: true);
        return b.Build(name);
    }

    /// <summary>
    /// A small house standing on y = 0: walls of <paramref name="width"/> x <paramref name="depth"/>, a gable roof,
    /// a chimney and a door on the -z side (the side the game's camera looks at). Vertex colours shade walls, roof
    /// and door; the material's colour tints all of it.
    /// </summary>
    public static Mesh House(float width = 3f, float depth = 3f, float wallHeight = 1.8f, float roofHeight = 1.2f, string name = "House")
    {
        MeshBuilder b = new();
        float hx = width * 0.5f;
        float hz = depth * 0.5f;
        b.Color = new Color(1f, 1f, 1f);
        b.AddBox(new Vector3(0f, wallHeight * 0.5f, 0f), new Vector3(width, wallHeight, depth), BoxFaces.SIDES | BoxFaces.TOP);

        // Gable roof: ridge along z, overhanging the walls a little.
        float o = 0.18f;
        float rx = hx + o;
        float rz = hz + o;
        float y0 = wallHeight;
        float y1 = wallHeight + roofHeight;
        b.Color = new Color(0.62f, 0.62f, 0.66f);
        b.AddQuad(new Vector3(-rx, y0, -rz), new Vector3(-rx, y0, rz), new Vector3(0f, y1, rz), new Vector3(0f, y1, -rz));
        b.AddQuad(new Vector3(rx, y0, rz), new Vector3(rx, y0, -rz), new Vector3(0f, y1, -rz), new Vector3(0f, y1, rz));
        b.AddQuad(new Vector3(-rx, y0, rz), new Vector3(-rx, y0, -rz), new Vector3(rx, y0, -rz), new Vector3(rx, y0, rz));
        // Gable ends fill the triangle above the walls.
        b.Color = new Color(0.9f, 0.9f, 0.9f);
        b.AddTriangle(new Vector3(-hx, y0, -hz), new Vector3(0f, y1 - o, -hz), new Vector3(hx, y0, -hz));
        b.AddTriangle(new Vector3(hx, y0, hz), new Vector3(0f, y1 - o, hz), new Vector3(-hx, y0, hz));

        b.Color = new Color(0.55f, 0.55f, 0.58f);
        b.AddBox(new Vector3(hx * 0.5f, y0 + roofHeight * 0.75f, hz * 0.3f), new Vector3(0.35f, roofHeight * 0.9f, 0.35f), BoxFaces.SIDES | BoxFaces.TOP);

        b.Color = new Color(0.35f, 0.3f, 0.3f);
        float doorH = wallHeight * 0.6f;
        b.AddBox(new Vector3(0f, doorH * 0.5f, -hz - 0.03f), new Vector3(0.7f, doorH, 0.06f), BoxFaces.LEFT | BoxFaces.RIGHT | BoxFaces.TOP | BoxFaces.BACK);
        b.Color = new Color(0.45f, 0.6f, 0.75f);
        float windowY = wallHeight * 0.6f;
        b.AddBox(new Vector3(-hx * 0.62f, windowY, -hz - 0.02f), new Vector3(0.5f, 0.45f, 0.04f), BoxFaces.BACK);
        b.AddBox(new Vector3(hx * 0.62f, windowY, -hz - 0.02f), new Vector3(0.5f, 0.45f, 0.04f), BoxFaces.BACK);
        return b.Build(name);
    }

    private static void AddPyramid(MeshBuilder b, float width, float depth, float height, float y, bool bottom)
    {
        float x = width * 0.5f;
        float z = depth * 0.5f;
        Vector3 apex = new(0f, y + height, 0f);
        Vector3 c0 = new(-x, y, -z);
        Vector3 c1 = new(x, y, -z);
        Vector3 c2 = new(x, y, z);
        Vector3 c3 = new(-x, y, z);
        b.AddTriangle(c0, apex, c1);
        b.AddTriangle(c1, apex, c2);
        b.AddTriangle(c2, apex, c3);
        b.AddTriangle(c3, apex, c0);
        if (bottom)
        {
            b.AddQuad(c0, c1, c2, c3);
        }
    }

    private static void AddDisc(MeshBuilder b, float inner, float outer, int segments, float y, bool up)
    {
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            Vector3 dir = new(MathF.Sin(a), 0f, MathF.Cos(a));
            b.AddVertex(dir * inner + new Vector3(0f, y, 0f), n);
            b.AddVertex(dir * outer + new Vector3(0f, y, 0f), n);
        }
        for (int i = 0; i < segments; i++)
        {
            int v = first + i * 2;
            // Angles grow clockwise seen from above; swap the order for the downward face.
            if (up)
            {
                b.AddTriangleIndices(v, v + 1, v + 3);
                if (inner > 0f)
                {
                    b.AddTriangleIndices(v, v + 3, v + 2);
                }
            }
            else
            {
                b.AddTriangleIndices(v, v + 3, v + 1);
                if (inner > 0f)
                {
                    b.AddTriangleIndices(v, v + 2, v + 3);
                }
            }
        }
    }

    private static void CheckSegments(int segments)
    {
        if (segments < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(segments), $"At least 3 segments are needed, got {segments}.");
        }
    }
}
