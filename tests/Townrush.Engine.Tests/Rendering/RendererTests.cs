/*
 * Checks the renderer without a window: a Renderer made with null counts draw calls, drawn and
 * culled instances instead of drawing, and the tests compare those counts. Two routes are used.
 * Some tests call Submit by hand between BeginFrame and EndFrame, while others build GameObjects
 * with a Camera and MeshRenderers and let RenderScene collect them. Every test runs with an opened
 * headless Application, and the shared puff particles are emptied before and after it, because
 * drawn puffs would change the instance counts.
 */
using System;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tests.Rendering;

/// <summary>Batching, culling and allocation of the renderer, headless (it counts what it would draw).</summary>
public sealed class RendererTests : IDisposable
{
    /// <summary>
    /// Tilted 51 degrees down from a height of 60, so the middle of the view meets the ground at
    /// about z = -50 + 60 / tan 51° = -1.4. Objects near the origin are therefore close to the
    /// centre of the picture.
    /// </summary>
    private static readonly CameraView GAME_CAMERA = new(new Vector3(0f, 60f, -50f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 51f * MathF.PI / 180f), 30f);
    /// <summary>
    /// Built once and shared by the tests. Eight distinct meshes, so eight batches when all of them
    /// are submitted with one kind of material.
    /// </summary>
    private static readonly Mesh[] FRAMES = RunnerFigure.BuildFrames(8);
    private readonly Application app;

    public RendererTests()
    {
        app = new Application(new HeadlessHost());
        app.Open();
        PuffParticles.Shared.Clear();
    }

    public void Dispose()
    {
        PuffParticles.Shared.Clear();
        app.Shutdown();
    }

    [Theory]
    [InlineData(100)]
    [InlineData(2000)]
    public void DrawCallsFollowMeshesAndMaterialKindsNotUnitsOrTeamColours(int units)
    {
        // Nine materials that differ only in name and colour. They must not split a batch, or the
        // count below would grow with the teams.
        Material[] teams = new Material[9];
        for (int t = 0; t < teams.Length; t++)
        {
            teams[t] = new Material($"Team{t}", new Color(t / 9f, 0.5f, 1f - t / 9f));
        }
        // Unlit and transparent, so it is another kind of material: it gets a batch of its own
        // although it shares FRAMES[0] with the units.
        Material ground = new("Ground", new Color(1f, 1f, 1f, 0.2f), lit: false) { Transparent = true };
        Renderer renderer = new(null);
        renderer.BeginFrame(GAME_CAMERA, 540, 960);
        for (int i = 0; i < units; i++)
        {
            // Rows of 40, half a unit apart. With 2000 units the last one stands at x = 9.5, z =
            // 19.5, still inside the view, which is why no culled instance is expected.
            Vector3 at = new((i % 40) * 0.5f - 10f, 0f, (i / 40) * 0.5f - 5f);
            renderer.Submit(FRAMES[i % FRAMES.Length], teams[i % teams.Length], Matrix4x4.CreateTranslation(at));
        }
        renderer.Submit(FRAMES[0], ground, Matrix4x4.Identity);
        renderer.EndFrame();

        // Eight meshes for the units and one call for the ground give 9, for 100 units and for
        // 2000 alike.
        Assert.Equal(FRAMES.Length + 1, renderer.DrawCalls);
        Assert.Equal(units + 1, renderer.InstancesDrawn);
        Assert.Equal(0, renderer.InstancesCulled);
    }

    [Fact]
    public void InstancesOutsideTheViewAreCulled()
    {
        Material m = new("M", Color.White);
        Renderer renderer = new(null);
        renderer.BeginFrame(GAME_CAMERA, 540, 960);
        renderer.Submit(FRAMES[0], m, Matrix4x4.CreateTranslation(0f, 0f, 0f));
        // The three culled places each leave the view by another edge. Seen from the camera, z =
        // -70 lies about 57 degrees below the view axis, x = 90 about 49 degrees to the side and z
        // = 2000 about 49 degrees above it, against a half angle of 15.
        renderer.Submit(FRAMES[0], m, Matrix4x4.CreateTranslation(0f, 0f, -70f));
        renderer.Submit(FRAMES[0], m, Matrix4x4.CreateTranslation(90f, 0f, 0f));
        renderer.Submit(FRAMES[0], m, Matrix4x4.CreateTranslation(0f, 0f, 2000f));
        renderer.EndFrame();
        Assert.Equal(1, renderer.InstancesDrawn);
        Assert.Equal(3, renderer.InstancesCulled);
    }

    [Fact]
    public void SceneRenderersAreDrawnOnlyWhileLiveAndVisibleThroughTheMainCamera()
    {
        GameObject cameraObject = new("Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        cameraObject.Transform.Position = GAME_CAMERA.Position;
        cameraObject.Transform.Rotation = GAME_CAMERA.Rotation;

        Material m = new("M", Color.White);
        MeshRenderer[] renderers = new MeshRenderer[5];
        for (int i = 0; i < renderers.Length; i++)
        {
            GameObject go = new($"Unit{i}");
            go.Transform.Position = new Vector3(i, 0f, 0f);
            renderers[i] = go.AddComponent<MeshRenderer>();
            renderers[i].Mesh = FRAMES[0];
            renderers[i].Material = m;
        }
        // Each of units 1 to 4 is taken out in a different way, which leaves unit 0 as the one
        // drawn.
        renderers[1].Visible = false;
        renderers[2].GameObject.SetActive(false);
        renderers[3].Enabled = false;
        renderers[4].Material = null;

        Renderer renderer = new(null);
        renderer.RenderScene(540, 960, default);
        Assert.Equal(1, renderer.InstancesDrawn);

        // Behind the camera now: nothing is drawn; swapped back in the middle of the live list, all are found again.
        renderers[3].Enabled = true;
        renderers[2].GameObject.SetActive(true);
        // Half a turn about Y also removes the downward tilt, so the camera looks level along -Z
        // while the units stand at z = 0 behind it.
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        renderer.RenderScene(540, 960, default);
        Assert.Equal(0, renderer.InstancesDrawn);
        cameraObject.Transform.Rotation = GAME_CAMERA.Rotation;
        renderer.RenderScene(540, 960, default);
        // Units 0, 2 and 3. Unit 1 is still invisible and unit 4 still has no material.
        Assert.Equal(3, renderer.InstancesDrawn);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        GameObject cameraObject = new("Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = GAME_CAMERA.Position;
        cameraObject.Transform.Rotation = GAME_CAMERA.Rotation;
        Material m = new("M", Color.White);
        MeshRenderer[] units = new MeshRenderer[500];
        for (int i = 0; i < units.Length; i++)
        {
            GameObject go = new("Unit");
            go.Transform.Position = new Vector3(i % 25, 0f, i / 25);
            units[i] = go.AddComponent<MeshRenderer>();
            units[i].Mesh = FRAMES[0];
            units[i].Material = m;
            WorldText label = go.AddComponent<WorldText>();
            label.Text = "label";
        }
        Renderer renderer = new(null);

        // One frame of a busy scene: each unit changes its mesh, and so its batch, and moves a
        // little. Every tenth frame adds a burst of puffs, and then the loop runs before the scene
        // is rendered.
        void Frame(int f)
        {
            for (int i = 0; i < units.Length; i++)
            {
                units[i].Mesh = FRAMES[(f + i) % FRAMES.Length];
                units[i].Transform.Position = new Vector3(i % 25, 0f, i / 25 + f * 0.01f);
            }
            if (f % 10 == 0)
            {
                PuffParticles.Shared.Burst(Vector3.Zero, Color.White);
            }
            // The loop's frame sets the game's frame time, which ages the puffs.
            app.RunFrame(1f / 60f);
            renderer.RenderScene(540, 960, default);
        }

        // Warm-up long enough for the puff batch to reach its steady size.
        for (int f = 0; f < 120; f++)
        {
            Frame(f);
        }
        // The counter covers the calling thread, on which both RunFrame and RenderScene are
        // called. Frames 120 to 239 include 12 bursts, so making new puffs is measured as well as
        // drawing them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 120; f < 240; f++)
        {
            Frame(f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One label for each unit after 240 rendered frames, so the overlay must start afresh for
        // each frame instead of growing.
        Assert.Equal(500, renderer.Overlay.Count);
        Assert.True(renderer.InstancesDrawn > 500, "the puffs were drawn too");
    }

    [Fact]
    public void BatchesUnusedForLongAreDropped()
    {
        Renderer renderer = new(null);
        Mesh temporary = Meshes.Box(Vector3.One);
        Material m = new("M", Color.White);
        renderer.BeginFrame(GAME_CAMERA, 540, 960);
        renderer.Submit(temporary, m, Matrix4x4.Identity);
        renderer.EndFrame();
        Assert.Equal(1, renderer.BatchCount);
        // Empty frames still have to be begun and ended, since idle time is counted in frames. The
        // batch must be gone after exactly this many without a submission.
        for (int f = 0; f < Renderer.IDLE_FRAMES_BEFORE_DROP; f++)
        {
            renderer.BeginFrame(GAME_CAMERA, 540, 960);
            renderer.EndFrame();
        }
        Assert.Equal(0, renderer.BatchCount);
    }

    [Fact]
    public void SubmittingOutsideAFrameIsAnError()
    {
        Renderer renderer = new(null);
        // No BeginFrame has been called on this renderer, so both Submit and EndFrame must refuse
        // to run.
        Assert.Throws<InvalidOperationException>(() => renderer.Submit(FRAMES[0], new Material("M", Color.White), Matrix4x4.Identity));
        Assert.Throws<InvalidOperationException>(renderer.EndFrame);
    }
}
