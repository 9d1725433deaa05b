using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using Townrush.Engine.Loop;

namespace Townrush.Engine.Rendering;

/// <summary>
/// Draws a frame: the 3D pass (everything submitted, grouped by mesh and material, each group in one instanced
/// call; materials that differ only in colour share a group, their colour going with each instance; opaque
/// groups first, then see-through ones without depth writes), the world overlays, then the canvas
/// drawers. Works without a window too: batching, culling and counting run and nothing is drawn, so headless
/// tests see the same numbers. Allocates nothing per frame once its batches exist.
/// </summary>
public sealed class Renderer
{
    /// <summary>A batch unused for this many frames is dropped, so meshes made and thrown away do not pile up.</summary>
    public const int IDLE_FRAMES_BEFORE_DROP = 600;

    private const int RL_CULL_FACE_FRONT = 0;
    private const int RL_CULL_FACE_BACK = 1;

    private static readonly List<ICanvasDrawer> canvases = new();

    private readonly Window? window;
    private readonly Dictionary<long, InstanceBatch> batchByKey = new();
    private readonly List<InstanceBatch> batches = new();
    private CameraView view;
    private Matrix4x4 viewProjection;
    private ViewFrustum frustum;
    private int width = 1;
    private int height = 1;
    private bool inFrame;

    /// <summary>A renderer drawing into <paramref name="window"/>, or counting only when it is null.</summary>
    public Renderer(Window? window)
    {
        this.window = window;
    }

    public WorldOverlay Overlay { get; } = new();

    public PuffParticles Particles { get; set; } = PuffParticles.Shared;

    /// <summary>Direction the sunlight travels (world space, normalised when set).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    public Color SunColor { get; set; } = new(0.62f, 0.6f, 0.56f);

    public Color AmbientColor { get; set; } = new(0.52f, 0.55f, 0.62f);

    /// <summary>Colour behind the scene when no camera gives one.</summary>
    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.9f);

    /// <summary>Skip instances whose bounding sphere is outside the view.</summary>
    public bool CullToView { get; set; } = true;

    /// <summary>Instanced draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    public int InstancesDrawn { get; private set; }

    public int InstancesCulled { get; private set; }

    public int TrianglesDrawn { get; private set; }

    /// <summary>(mesh, kind of material) groups currently kept.</summary>
    public int BatchCount => batches.Count;

    public CameraView View => view;

    public static void AddCanvas(ICanvasDrawer drawer)
    {
        if (canvases.Contains(drawer))
        {
            return;
        }
        int i = canvases.Count;
        while (i > 0 && canvases[i - 1].CanvasOrder > drawer.CanvasOrder)
        {
            i--;
        }
        canvases.Insert(i, drawer);
    }

    public static void RemoveCanvas(ICanvasDrawer drawer) => canvases.Remove(drawer);

    /// <summary>Starts a frame seen through <paramref name="camera"/> on a surface of the given size.</summary>
    public void BeginFrame(in CameraView camera, int surfaceWidth, int surfaceHeight)
    {
        if (inFrame)
        {
            throw new InvalidOperationException("Renderer.BeginFrame called twice without EndFrame.");
        }
        inFrame = true;
        view = camera;
        width = Math.Max(1, surfaceWidth);
        height = Math.Max(1, surfaceHeight);
        viewProjection = view.ViewMatrix * view.ProjectionMatrix((float)width / height);
        frustum = ViewFrustum.FromViewProjection(viewProjection);
        InstancesCulled = 0;
        Overlay.Begin(view, viewProjection, width, height);
    }

    public void Submit(Mesh mesh, Material material, in Matrix4x4 world) => Submit(mesh, material, world, Color.White);

    /// <summary>
    /// Queues one instance for this frame; <paramref name="tint"/> multiplies the material colour. Instances
    /// outside the view of the camera given to <see cref="BeginFrame"/> are dropped.
    /// </summary>
    public void Submit(Mesh mesh, Material material, in Matrix4x4 world, Color tint)
    {
        if (!inFrame)
        {
            throw new InvalidOperationException("Renderer.Submit outside BeginFrame/EndFrame.");
        }
        if (CullToView && !IsInView(mesh, world))
        {
            InstancesCulled++;
            return;
        }
        int variant = InstanceBatch.VariantOf(material);
        long key = Key(mesh, variant);
        if (!batchByKey.TryGetValue(key, out InstanceBatch? batch))
        {
            batch = new InstanceBatch(mesh, variant);
            batchByKey.Add(key, batch);
            batches.Add(batch);
        }
        batch.Add(world, Interop.ToVector4(material.Color * tint));
    }

    /// <summary>Queues every live, visible <see cref="MeshRenderer"/> of the scene and the live puffs.</summary>
    public void SubmitScene()
    {
        Registry<MeshRenderer> live = MeshRenderer.Live;
        for (int i = 0; i < live.Count; i++)
        {
            MeshRenderer r = live[i];
            if (!r.Visible || r.Mesh == null || r.Material == null)
            {
                continue;
            }
            Submit(r.Mesh, r.Material, r.Transform.LocalToWorldMatrix, r.Tint);
        }
        Registry<WorldOverlayItem> overlays = WorldOverlayItem.Live;
        for (int i = 0; i < overlays.Count; i++)
        {
            WorldOverlayItem item = overlays[i];
            Vector3 at = item.Transform.Position;
            float ppu = Overlay.PixelsPerWorldUnit(at);
            if (ppu > 0f)
            {
                item.Submit(Overlay, at, ppu);
            }
        }
        Particles.Submit(this);
    }

    /// <summary>Draws everything queued since <see cref="BeginFrame"/> (with a window) and resets the queues.</summary>
    public void EndFrame()
    {
        if (!inFrame)
        {
            throw new InvalidOperationException("Renderer.EndFrame called without BeginFrame.");
        }
        inFrame = false;
        bool gpu = window != null && Window.Current == window && window.InFrame;
        DrawCalls = 0;
        InstancesDrawn = 0;
        TrianglesDrawn = 0;
        if (gpu)
        {
            Begin3D();
        }
        DrawBatches(gpu, transparent: false);
        DrawBatches(gpu, transparent: true);
        if (gpu)
        {
            End3D();
            Overlay.Draw(window!.Painter);
            for (int i = 0; i < canvases.Count; i++)
            {
                try
                {
                    canvases[i].DrawCanvas(window.Painter);
                }
                catch (Exception e)
                {
                    Application.ReportException(canvases[i], e);
                }
            }
        }
        DropIdleBatches();
    }

    /// <summary>
    /// The whole scene frame: through the main camera (or <paramref name="fallback"/> when there is none), the
    /// scene's renderers and overlays, puffs advanced by the game's frame time, then the canvases.
    /// </summary>
    public void RenderScene(int surfaceWidth, int surfaceHeight, in CameraView fallback)
    {
        Camera? main = Camera.Main;
        CameraView camera = main != null ? main.View : fallback;
        Particles.Update(Time.DeltaTime);
        BeginFrame(camera, surfaceWidth, surfaceHeight);
        SubmitScene();
        EndFrame();
    }

    private static long Key(Mesh mesh, int variant) => ((long)mesh.Id << 8) | (uint)variant;

    private bool IsInView(Mesh mesh, in Matrix4x4 world)
    {
        Vector3 centre = Vector3.Transform(mesh.BoundingCentre, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float scale = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return frustum.Intersects(centre, mesh.BoundingRadius * scale);
    }

    private void Begin3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Interop.ToRaylib(view.ProjectionMatrix((float)width / height)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Interop.ToRaylib(view.ViewMatrix));
        Rlgl.EnableDepthTest();
        // The projection mirrors x (the game's world is left-handed), which turns outward faces clockwise on screen.
        Rlgl.SetCullFace(RL_CULL_FACE_FRONT);
        window!.Shader.SetLight(Vector3.Normalize(SunDirection), SunColor, AmbientColor);
    }

    private static void End3D()
    {
        Rlgl.SetCullFace(RL_CULL_FACE_BACK);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private unsafe void DrawBatches(bool gpu, bool transparent)
    {
        if (gpu && transparent)
        {
            Rlgl.DisableDepthMask();
        }
        for (int i = 0; i < batches.Count; i++)
        {
            InstanceBatch batch = batches[i];
            if (batch.Count == 0 || batch.Transparent != transparent)
            {
                continue;
            }
            DrawCalls++;
            InstancesDrawn += batch.Count;
            TrianglesDrawn += batch.Count * batch.Mesh.TriangleCount;
            if (gpu)
            {
                ref Raylib_cs.Mesh handle = ref GpuResources.Acquire(batch.Mesh);
                window!.Shader.Apply(batch.Lit, batch.UseVertexColors);
                fixed (Matrix4x4* transforms = batch.Instances)
                {
                    Raylib.DrawMeshInstanced(handle, window.Shader.RaylibMaterial, transforms, batch.Count);
                }
            }
        }
    }

    private void DropIdleBatches()
    {
        for (int i = batches.Count - 1; i >= 0; i--)
        {
            InstanceBatch batch = batches[i];
            if (batch.Count > 0)
            {
                batch.IdleFrames = 0;
                batch.Clear();
                continue;
            }
            batch.IdleFrames++;
            if (batch.IdleFrames >= IDLE_FRAMES_BEFORE_DROP)
            {
                batchByKey.Remove(Key(batch.Mesh, batch.Variant));
                batches[i] = batches[^1];
                batches.RemoveAt(batches.Count - 1);
            }
        }
    }
}
