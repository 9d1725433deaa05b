/*
 * Checks the generated meshes: winding, normals, size, triangle budget, input checks and vertex
 * colours. Two member-data sources feed the shape theories, and AllShapes extends ClosedShapes
 * with flat and more complex shapes, so a shape added to the closed list runs through both. The
 * remaining tests look at the runner's animation frames, the house, the Mesh constructor's
 * refusals and the rule for when colours are stored.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Rendering;

namespace Townrush.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// A shape here must be convex and closed, since the outward test judges each triangle from the
    /// middle of the bounds. That is why the pyramid asks for its bottom.
    /// </summary>
    public static IEnumerable<object[]> ClosedShapes()
    {
        yield return new object[] { "box", Meshes.Box(new Vector3(2f, 1f, 3f)) };
        yield return new object[] { "cylinder", Meshes.Cylinder(0.5f, 2f) };
        yield return new object[] { "cone", Meshes.Cone(1f, 2f) };
        yield return new object[] { "sphere", Meshes.Sphere(1f) };
        yield return new object[] { "icosahedron", Meshes.Icosahedron(1f) };
        yield return new object[] { "smooth icosahedron", Meshes.Icosahedron(1f, smooth: true) };
        yield return new object[] { "pyramid", Meshes.PyramidRoof(2f, 3f, 1f, bottom: true) };
    }

    public static IEnumerable<object[]> AllShapes()
    {
        foreach (object[] shape in ClosedShapes())
        {
            yield return shape;
        }
        // The plane, disc and ring cannot join the closed list: their triangles lie in one plane
        // with the centre, which makes the outward dot product zero.
        yield return new object[] { "plane", Meshes.Plane(4f, 2f) };
        yield return new object[] { "disc", Meshes.Disc(2f) };
        yield return new object[] { "ring", Meshes.Ring(1.5f, 2f) };
        yield return new object[] { "house", Meshes.House() };
        yield return new object[] { "runner", RunnerFigure.BuildPose(1.3f) };
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void TrianglesWindCounterClockwiseAroundUnitNormals(string shape, Mesh mesh)
    {
        Assert.True(mesh.TriangleCount > 0, shape);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
        }
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t];
            int b = mesh.Indices[t + 1];
            int c = mesh.Indices[t + 2];
            // The cross product points to the side from which a, b, c run counter-clockwise.
            Vector3 face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // On smooth shapes the three corner normals differ, so their sum stands for the
            // triangle's side. The strict comparison below also fails for a triangle without area.
            Vector3 stored = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, stored) > 0f, $"{shape}: triangle {t / 3} winds against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapesFaceOutward(string shape, Mesh mesh)
    {
        Vector3 centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]];
            Vector3 b = mesh.Vertices[mesh.Indices[t + 1]];
            Vector3 c = mesh.Vertices[mesh.Indices[t + 2]];
            // Runs from the shape's centre to the middle of the triangle; an outward face must
            // point the same way.
            Vector3 outward = (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f, $"{shape}: triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void RunnerFramesStayInBudgetStandOnTheGroundAndMove()
    {
        Mesh[] frames = RunnerFigure.BuildFrames(RunnerFigure.DEFAULT_FRAMES);
        Assert.True(frames.Length >= 8);
        float lowest = float.MaxValue;
        for (int i = 0; i < frames.Length; i++)
        {
            Mesh frame = frames[i];
            Assert.True(frame.TriangleCount <= RunnerFigure.TRIANGLES_PER_FRAME, $"frame {i} has {frame.TriangleCount} triangles");
            Assert.InRange(frame.BoundsMin.Y, -0.01f, 0.1f);
            Assert.InRange(frame.BoundsMax.Y, 0.9f, 1.1f);
            Assert.True(frame.BoundsMax.X - frame.BoundsMin.X < 0.7f, $"frame {i} is too wide for a 0.35 radius unit");
            // A single frame may hover up to 0.1 above the ground in mid-stride, but the lowest
            // point over the whole cycle must touch it.
            lowest = MathF.Min(lowest, frame.BoundsMin.Y);
        }
        Assert.InRange(lowest, -0.01f, 0.01f);

        // A quarter cycle apart, the feet are in clearly different places.
        Mesh a = frames[0];
        Mesh b = frames[frames.Length / 4];
        // Equal counts let vertex v of one frame be compared with vertex v of the other.
        Assert.Equal(a.VertexCount, b.VertexCount);
        float moved = 0f;
        for (int v = 0; v < a.VertexCount; v++)
        {
            // Keeps the largest movement, because the body may hardly move while the limbs swing.
            moved = MathF.Max(moved, Vector3.Distance(a.Vertices[v], b.Vertices[v]));
        }
        Assert.True(moved > 0.15f, $"limbs moved only {moved}");
    }

    [Fact]
    public void HouseIsAboutThreeByThreeAndThreeTallWithShadedParts()
    {
        Mesh house = Meshes.House();
        Vector3 size = house.BoundsMax - house.BoundsMin;
        Assert.InRange(size.X, 3f, 3.6f);
        Assert.InRange(size.Z, 3f, 3.6f);
        Assert.InRange(size.Y, 2.7f, 3.3f);
        Assert.Equal(0f, house.BoundsMin.Y, 3);
        Assert.InRange(house.TriangleCount, 20, 100);
        Assert.NotNull(house.Colors);
    }

    [Fact]
    public void BadMeshDataIsRejectedWithTheMeshName()
    {
        Vector3[] three = { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        Vector3[] normals = { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        // Index 3 is one past the end of three vertices. Assert.Throws accepts only the exact
        // exception type, so a derived ArgumentOutOfRangeException would not pass here.
        ArgumentException outOfRange = Assert.Throws<ArgumentException>(() => new Mesh("Broken", three, normals, new ushort[] { 0, 1, 3 }));
        Assert.Contains("Broken", outOfRange.Message);
        // Two indices do not make a whole triangle; the next line gives one normal for three
        // vertices.
        Assert.Throws<ArgumentException>(() => new Mesh("Short", three, normals, new ushort[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh("Normals", three, new[] { Vector3.UnitZ }, new ushort[] { 0, 1, 2 }));
        // The inner radius is larger than the outer one.
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.Ring(2f, 1f));
        // Two segments cannot enclose a volume.
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.Cylinder(1f, 1f, segments: 2));
    }

    [Fact]
    public void WhiteOnlyMeshesCarryNoVertexColours()
    {
        // A null Colors array means white throughout, so code reading vertex colours must allow
        // for null.
        Assert.Null(Meshes.Box(Vector3.One).Colors);
        MeshBuilder b = new() { Color = new Color(1f, 0f, 0f) };
        b.AddTriangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX);
        Mesh red = b.Build("Red");
        Assert.NotNull(red.Colors);
        Assert.Equal(new Color(1f, 0f, 0f), red.Colors![0]);
    }
}
