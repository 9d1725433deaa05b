using System;
using System.Numerics;
using Townrush.Engine.Rendering;

namespace Townrush.View.Visual;

/// <summary>
/// The meshes and shared materials the game's objects are drawn with, built once on first use. Sizes follow the
/// world's scale: a house of 3 by 3 captured from 6 away, runners about 1 tall.
/// </summary>
public static class LookAssets
{
    /// <summary>Frames of the runners' cycle; more frames make a smoother stride, each one more batch at most.</summary>
    public const int RUN_FRAMES = 16;

    /// <summary>Radius from which a house is captured, world units.</summary>
    public const float CAPTURE_RADIUS = 6f;

    public const float CAPTURE_RING_WIDTH = 0.3f;

    private static Mesh[]? runnerFrames;
    private static Mesh? houseBody;
    private static Mesh? houseTrim;
    private static Mesh? shadow;
    private static Mesh? captureDisc;
    private static Mesh? captureRing;
    private static Mesh? crown;
    private static Mesh? unitCube;
    private static Mesh? groundPlane;

    /// <summary>The running cycle of a unit, with its detail levels; frame 0 is also the pose of a unit that does not run.</summary>
    public static Mesh[] RunnerFrames => runnerFrames ??= RunnerFigure.BuildFrames(RUN_FRAMES, "Runner", detailLevels: true);

    /// <summary>Walls and roof of a house, worn in the owner's colour.</summary>
    public static Mesh HouseBody => houseBody ??= HouseMeshes.BuildBody();

    /// <summary>Door, windows, chimney and ridge of a house, in their own colours.</summary>
    public static Mesh HouseTrim => houseTrim ??= HouseMeshes.BuildTrim();

    /// <summary>The soft round shadow at a runner's feet.</summary>
    public static Mesh Shadow => shadow ??= Meshes.Disc(0.42f, 10, "Shadow");

    public static Mesh CaptureDisc => captureDisc ??= Meshes.Disc(CAPTURE_RADIUS, 40, "CaptureDisc");

    public static Mesh CaptureRing => captureRing ??= Meshes.Ring(CAPTURE_RADIUS - CAPTURE_RING_WIDTH, CAPTURE_RADIUS, 48, "CaptureRing");

    public static Mesh Crown => crown ??= BuildCrown();

    /// <summary>A cube of side 1 centred on the origin; level boxes scale it to their size.</summary>
    public static Mesh UnitCube => unitCube ??= Meshes.Box(Vector3.One, "UnitCube");

    /// <summary>A ground plane of 10 by 10, scaled by its object like any plane.</summary>
    public static Mesh GroundPlane => groundPlane ??= Meshes.Plane(10f, 10f, "GroundPlane");

    /// <summary>Flat see-through colour for things lying on the ground; the renderer's tint gives the colour.</summary>
    public static Material Ground { get; } = new("Ground", Color.White, lit: false, useVertexColors: false) { Transparent = true };

    /// <summary>Lit plain colour of walls, floors and moving pieces; the renderer's tint gives the colour.</summary>
    public static Material LevelSurface { get; } = new("LevelSurface", Color.White, lit: true, useVertexColors: false);

    /// <summary>Lit floors whose tiles shade the renderer's tint.</summary>
    public static Material Floor { get; } = new("Floor", Color.White, lit: true, useVertexColors: true);

    /// <summary>Colours of the mesh's own (house trim).</summary>
    public static Material Painted { get; } = new("Painted", Color.White);

    public static Material ShadowMaterial { get; } = new("Shadow", new Color(0.1f, 0.08f, 0.12f, 0.22f), lit: false, useVertexColors: false) { Transparent = true };

    public static Material Gold { get; } = new("Gold", new Color(1f, 0.78f, 0.16f));

    /// <summary>An eight-sided gold band with a spike on each side, standing on y = 0, about 1 across.</summary>
    private static Mesh BuildCrown()
    {
        const int sides = 8;
        const float radius = 0.5f;
        const float band = 0.3f;
        const float spike = 0.38f;
        MeshBuilder b = new();
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides;
            float a1 = MathF.Tau * (i + 1) / sides;
            float am = (a0 + a1) * 0.5f;
            Vector3 d0 = new(MathF.Sin(a0), 0f, MathF.Cos(a0));
            Vector3 d1 = new(MathF.Sin(a1), 0f, MathF.Cos(a1));
            Vector3 out0 = Vector3.Normalize(new Vector3(MathF.Sin(am), 0f, MathF.Cos(am)));
            Vector3 bottom0 = d0 * radius;
            Vector3 bottom1 = d1 * radius;
            Vector3 top0 = bottom0 + new Vector3(0f, band, 0f);
            Vector3 top1 = bottom1 + new Vector3(0f, band, 0f);
            Vector3 tip = out0 * radius * MathF.Cos(MathF.PI / sides) + new Vector3(0f, band + spike, 0f);
            b.Color = new Color(0.92f, 0.9f, 0.86f);
            AddQuadFacing(b, bottom0, bottom1, top1, top0, out0);
            b.Color = new Color(0.7f, 0.66f, 0.6f);
            AddQuadFacing(b, bottom0, bottom1, top1, top0, -out0);
            b.Color = Color.White;
            AddTriangleFacing(b, top0, top1, tip, out0);
            b.Color = new Color(0.8f, 0.76f, 0.7f);
            AddTriangleFacing(b, top0, top1, tip, -out0);
        }
        return b.Build("Crown");
    }

    private static void AddQuadFacing(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward)
    {
        if (Vector3.Dot(MeshBuilder.FaceNormal(p0, p1, p2), outward) >= 0f)
        {
            b.AddQuad(p0, p1, p2, p3);
        }
        else
        {
            b.AddQuad(p3, p2, p1, p0);
        }
    }

    private static void AddTriangleFacing(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward)
    {
        if (Vector3.Dot(MeshBuilder.FaceNormal(p0, p1, p2), outward) >= 0f)
        {
            b.AddTriangle(p0, p1, p2);
        }
        else
        {
            b.AddTriangle(p2, p1, p0);
        }
    }
}
