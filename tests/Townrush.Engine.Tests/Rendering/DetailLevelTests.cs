/*
 * Checks the choice between a full mesh, a low-detail mesh and a flat impostor, from the bare
 * threshold rule up to rendered scenes. DetailChoice.Next is tested alone first; the renderer
 * tests then submit runner frames and read the counters left after the frame. The last tests cover
 * the impostor sheet, which holds a column for each animation frame and a row for each heading.
 * All tests share one static set of eight runner frames, while the headless application is opened
 * and shut down around each case.
 */
using System;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tests.Rendering;

/// <summary>Which detail level a mesh is drawn at, headless (the renderer counts what it would draw).</summary>
public sealed class DetailLevelTests : IDisposable
{
    /// <summary>
    /// A positive turn about X tips the +Z look direction downward.
    /// </summary>
    private static readonly Quaternion DOWN_51 = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 51f * MathF.PI / 180f);
    /// <summary>
    /// Built once for the class, because the tests only read these meshes.
    /// </summary>
    private static readonly Mesh[] FRAMES = RunnerFigure.BuildFrames(8, "Runner", detailLevels: true);
    private readonly Application app;

    public DetailLevelTests()
    {
        app = new Application(new HeadlessHost());
        app.Open();
        // The shared puff pool is not tied to one application, so puffs left by another test are
        // cleared before anything is counted.
        PuffParticles.Shared.Clear();
    }

    public void Dispose() => app.Shutdown();

    /// <summary>
    /// Going down uses the bare threshold, while climbing needs the threshold times the band: 40 *
    /// 1.2 = 48 for full and 17 * 1.2 = 20.4 for low. So 45 stays low but 48 climbs, and 19 stays
    /// an impostor but 21 climbs. A large jump may skip a level, as 200 does.
    /// </summary>
    [Theory]
    // pixels, drawn before, expected (thresholds 40 and 17, band 1.2)
    [InlineData(100f, DetailLevel.FULL, DetailLevel.FULL)]
    [InlineData(39f, DetailLevel.FULL, DetailLevel.LOW)]
    [InlineData(10f, DetailLevel.FULL, DetailLevel.IMPOSTOR)]
    [InlineData(45f, DetailLevel.LOW, DetailLevel.LOW)]
    [InlineData(48f, DetailLevel.LOW, DetailLevel.FULL)]
    [InlineData(16f, DetailLevel.LOW, DetailLevel.IMPOSTOR)]
    [InlineData(19f, DetailLevel.IMPOSTOR, DetailLevel.IMPOSTOR)]
    [InlineData(21f, DetailLevel.IMPOSTOR, DetailLevel.LOW)]
    [InlineData(200f, DetailLevel.IMPOSTOR, DetailLevel.FULL)]
    public void LevelsDropAtTheirThresholdAndClimbBackOnlyPastTheBand(float pixels, DetailLevel before, DetailLevel expected)
    {
        Assert.Equal(expected, DetailChoice.Next(pixels, before, 40f, 17f, 1.2f));
    }

    [Fact]
    public void TheLevelFollowsTheSizeOnScreenNotTheDistance()
    {
        CameraView camera = new(new Vector3(0f, 60f, -50f), DOWN_51, 30f);
        Material m = new("M", Color.White);
        Renderer renderer = new(null);

        // One figure under the camera's look, at the sizes of a small, a middle and a large window.
        (int Width, int Height, DetailLevel Level)[] cases = { (270, 480, DetailLevel.IMPOSTOR), (540, 960, DetailLevel.LOW), (2160, 3840, DetailLevel.FULL) };
        // Camera and figure stay put, so only the window height changes the pixel size. At a depth
        // of about 78 units and a 30 degree view, one world unit covers about 11, 23 and 92
        // pixels.
        foreach ((int width, int height, DetailLevel level) in cases)
        {
            renderer.BeginFrame(camera, width, height);
            renderer.Submit(FRAMES[0], m, Matrix4x4.Identity);
            renderer.EndFrame();
            Assert.Equal(1, renderer.InstancesDrawn);
            Assert.Equal(level == DetailLevel.LOW ? 1 : 0, renderer.LowDetailDrawn);
            Assert.Equal(level == DetailLevel.IMPOSTOR ? 1 : 0, renderer.ImpostorsDrawn);
        }

        // In one window: large on screen full, smaller low, smallest an impostor; meshes without levels always themselves.
        renderer.BeginFrame(camera, 1080, 1920);
        renderer.Submit(FRAMES[1], m, Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(0f, 0f, -10f));
        renderer.Submit(FRAMES[2], m, Matrix4x4.CreateScale(0.6f));
        renderer.Submit(FRAMES[3], m, Matrix4x4.CreateScale(0.25f));
        // The box is as small as the impostor beside it but has no levels, so it must still count
        // as a full mesh.
        renderer.Submit(Meshes.Box(Vector3.One), m, Matrix4x4.CreateScale(0.25f));
        renderer.EndFrame();
        Assert.Equal(4, renderer.InstancesDrawn);
        Assert.Equal(1, renderer.LowDetailDrawn);
        Assert.Equal(1, renderer.ImpostorsDrawn);
        // The sum proves which mesh each submit used: the full frame, the low-detail frame, two
        // triangles for the impostor's quad and twelve for the box.
        Assert.Equal(FRAMES[1].TriangleCount + FRAMES[2].Lod!.LowDetail.TriangleCount + 2 + 12, renderer.TrianglesDrawn);

        // The same small window gave an impostor above, so zero here comes from the switch alone.
        renderer.LevelOfDetail = false;
        renderer.BeginFrame(camera, 270, 480);
        renderer.Submit(FRAMES[0], m, Matrix4x4.Identity);
        renderer.EndFrame();
        Assert.Equal(0, renderer.LowDetailDrawn + renderer.ImpostorsDrawn);
    }

    [Fact]
    public void FramesTakingTurnsKeepTheirSharedLevelInsideTheBand()
    {
        GameObject cameraObject = new("Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        cameraObject.Transform.Rotation = DOWN_51;
        Material m = new("M", Color.White);
        DetailChoice shared = new();
        MeshRenderer[] frames = new MeshRenderer[FRAMES.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            GameObject go = new($"Frame{i}");
            frames[i] = go.AddComponent<MeshRenderer>();
            frames[i].Mesh = FRAMES[i];
            frames[i].Material = m;
            frames[i].Visible = false;
            // One DetailChoice serves all the renderers. There are eight frames and eight sizes,
            // so each renderer is shown just once and could not remember an earlier level by
            // itself.
            frames[i].SharedDetail = shared;
        }
        Renderer renderer = new(null);

        // The figure shrinks and grows again while the frames take turns: it drops to low detail once and stays
        // there until it is clearly past the band again.
        Vector3 toward = Vector3.Transform(Vector3.UnitZ, DOWN_51);
        // Sizes on screen in pixels across the figure; the camera stands where the figure shows at that size.
        float[] sizes = { 50f, 42f, 35f, 30f, 42f, 46f, 38f, 50f };
        // Pixels covered by one world unit at depth 1, about 1791; dividing by the depth gives the
        // size at any distance.
        float pixelsAtUnitDepth = 960f / (2f * MathF.Tan(15f * MathF.PI / 180f));
        DetailLevel[] seen = new DetailLevel[sizes.Length];
        for (int f = 0; f < sizes.Length; f++)
        {
            Mesh mesh = FRAMES[f % FRAMES.Length];
            // Solves size = 2 * radius * pixelsAtUnitDepth / distance for the distance and backs
            // the camera away from the mesh centre by that much. Each frame's own centre and
            // radius are used, so differing poses still show at the exact size.
            cameraObject.Transform.Position = mesh.BoundingCentre - toward * (2f * mesh.BoundingRadius * pixelsAtUnitDepth / sizes[f]);
            // Hides the frame shown last, wrapping from 0 to 7, so that one figure at most is
            // drawn and the counters below are 0 or 1.
            frames[(f + frames.Length - 1) % frames.Length].Visible = false;
            frames[f % frames.Length].Visible = true;
            renderer.RenderScene(540, 960, default);
            seen[f] = renderer.LowDetailDrawn == 1 ? DetailLevel.LOW : renderer.ImpostorsDrawn == 1 ? DetailLevel.IMPOSTOR : DetailLevel.FULL;
        }
        // 42 is still full on the way down, but after the drop at 35 both 42 and 46 stay low,
        // being under 48. Only the final 50 climbs back.
        Assert.Equal(new[] { DetailLevel.FULL, DetailLevel.FULL, DetailLevel.LOW, DetailLevel.LOW, DetailLevel.LOW, DetailLevel.LOW, DetailLevel.LOW, DetailLevel.FULL }, seen);
        Assert.Equal(DetailLevel.FULL, shared.Level);
    }

    /// <summary>
    /// Each of the 8 rows covers 45 degrees around its heading, so the first switch comes at 22.5:
    /// 20 gives row 0 and 25 gives row 1. The row follows figure minus camera, wrapped around: 0 -
    /// 90 = -90, which is 270, or row 6.
    /// </summary>
    [Theory]
    // figure's heading (degrees, 0 = along +z), camera's heading, expected row of 8
    [InlineData(0f, 0f, 0)]
    [InlineData(90f, 0f, 2)]
    [InlineData(-90f, 0f, 6)]
    [InlineData(180f, 0f, 4)]
    [InlineData(20f, 0f, 0)]
    [InlineData(25f, 0f, 1)]
    [InlineData(90f, 90f, 0)]
    [InlineData(0f, 90f, 6)]
    public void ImpostorRowsFollowTheFiguresTurnAgainstTheCamera(float figureDegrees, float cameraDegrees, int row)
    {
        ImpostorSheet sheet = FRAMES[0].Lod!.Sheet;
        Vector3 figure = Vector3.Transform(Vector3.UnitZ, Matrix4x4.CreateRotationY(figureDegrees * MathF.PI / 180f));
        // The tilt is applied before the turn about Y, so the camera looks down at every heading;
        // the tilt must not affect the row.
        Vector3 camera = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, DOWN_51), Matrix4x4.CreateRotationY(cameraDegrees * MathF.PI / 180f));
        Assert.Equal(row, sheet.HeadingIndex(figure, camera));
    }

    [Fact]
    public void EveryFrameShareOneSheetWithALighterStandIn()
    {
        ImpostorSheet sheet = FRAMES[0].Lod!.Sheet;
        for (int i = 0; i < FRAMES.Length; i++)
        {
            MeshLod lod = FRAMES[i].Lod!;
            Assert.Same(sheet, lod.Sheet);
            Assert.Equal(i, lod.SheetFrame);
            Assert.True(lod.LowDetail.TriangleCount <= RunnerFigure.LOW_DETAIL_TRIANGLES, $"frame {i}: {lod.LowDetail.TriangleCount} triangles");
            Assert.True(lod.LowDetail.TriangleCount < FRAMES[i].TriangleCount);
            // Every frame's vertices fit in the pictures, so no impostor is cut off.
            foreach (Vector3 v in FRAMES[i].Vertices)
            {
                Vector3 d = v - sheet.Centre;
                // The sphere bounds the figure from every side. The second test bounds its
                // distance from the vertical axis, which stays the same when the figure turns, so
                // one width serves all headings.
                Assert.True(d.Length() <= sheet.Radius + 1e-4f && MathF.Sqrt(d.X * d.X + d.Z * d.Z) <= sheet.HalfWidth + 1e-4f);
            }
        }
        Assert.Equal(FRAMES.Length * sheet.CellWidth, sheet.TextureWidth);
        Assert.Equal(ImpostorSheet.DEFAULT_HEADINGS * sheet.CellPixels, sheet.TextureHeight);
    }
}
