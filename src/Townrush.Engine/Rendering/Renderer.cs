using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using Townrush.Engine.Loop;

namespace Townrush.Engine.Rendering;

/// <summary>
/// Draws a frame: the 3D pass (everything submitted, grouped by mesh and material, each group in one instanced
/// call; materials that differ only in colour share a group, their colour going with each instance; opaque
/// groups first, then impostors, then see-through groups without depth writes), the world overlays, then the
/// canvas drawers. A mesh with detail levels is drawn by its size on screen: itself when large, its low-detail
/// stand-in when small, an impostor (a camera-facing picture of it) when smaller still. Works without a window too: batching, culling and counting run and nothing is drawn, so headless
/// tests see the same numbers. Allocates nothing per frame once its batches exist.
/// </summary>
public sealed class Renderer
{
    /// <summary>A batch unused for this many frames is dropped, so meshes made and thrown away do not pile up.</summary>
    public const int IDLE_FRAMES_BEFORE_DROP = 600;

    private const int RL_CULL_FACE_FRONT = 0;
    private const int RL_CULL_FACE_BACK = 1;

    /// <summary>On-screen size (pixels across the mesh's bounding sphere) below which the low-detail mesh is drawn.</summary>
    public const float LOW_DETAIL_BELOW_PIXELS = 40f;

    /// <summary>On-screen size below which an impostor is drawn.</summary>
    public const float IMPOSTOR_BELOW_PIXELS = 17f;

    /// <summary>A level climbs back to a finer one only this many times past its threshold, so sizes near it do not flicker.</summary>
    public const float DETAIL_BAND = 1.2f;

    private static readonly List<ICanvasDrawer> canvases = new();

    /// <summary>The square every impostor is drawn on, corners at plus and minus one.</summary>
    private static readonly Mesh impostorQuad = new(
        "ImpostorQuad",
        new[] { new Vector3(-1f, -1f, 0f), new Vector3(1f, -1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(-1f, 1f, 0f) },
        new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        new ushort[] { 0, 1, 2, 0, 2, 3 });

    private readonly Window? window;
    private readonly Dictionary<long, InstanceBatch> batchByKey = new();
    private readonly List<InstanceBatch> batches = new();
    private readonly List<ImpostorBatch> impostorBatches = new();
    private CameraView view;
    private Matrix4x4 viewProjection;
    private ViewFrustum frustum;
    private Vector3 viewForward;
    private float pixelsAtUnitDepth;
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

    /// <summary>Draw meshes with detail levels by their size on screen; off draws every mesh itself.</summary>
    public bool LevelOfDetail { get; set; } = true;

    public float LowDetailBelowPixels { get; set; } = LOW_DETAIL_BELOW_PIXELS;

    public float ImpostorBelowPixels { get; set; } = IMPOSTOR_BELOW_PIXELS;

    /// <summary>Instanced draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    public int InstancesDrawn { get; private set; }

    public int InstancesCulled { get; private set; }

    public int TrianglesDrawn { get; private set; }

    /// <summary>Instances of the last frame drawn as low-detail meshes (counted in <see cref="InstancesDrawn"/> too).</summary>
    public int LowDetailDrawn { get; private set; }

    /// <summary>Instances of the last frame drawn as impostors (counted in <see cref="InstancesDrawn"/> too).</summary>
    public int ImpostorsDrawn { get; private set; }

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
        viewForward = view.Forward;
        float fov = Math.Clamp(view.FieldOfView, 0.1f, 179f) * (MathF.PI / 180f);
        pixelsAtUnitDepth = height / (2f * MathF.Tan(fov * 0.5f));
        InstancesCulled = 0;
        LowDetailDrawn = 0;
        ImpostorsDrawn = 0;
        Overlay.Begin(view, viewProjection, width, height);
    }

    public void Submit(Mesh mesh, Material material, in Matrix4x4 world) => Submit(mesh, material, world, Color.White);

    /// <summary>
    /// Queues one instance for this frame; <paramref name="tint"/> multiplies the material colour. Instances
    /// outside the view of the camera given to <see cref="BeginFrame"/> are dropped.
    /// </summary>
    public void Submit(Mesh mesh, Material material, in Matrix4x4 world, Color tint)
    {
        // Without a level kept from earlier frames the choice is made afresh, from the finest level down.
        DetailLevel level = DetailLevel.FULL;
        Submit(mesh, material, world, tint, ref level);
    }

    /// <summary>
    /// Queues one instance, choosing its detail level from its size on screen and <paramref name="level"/>, the
    /// level it was drawn at before (updated to the one chosen).
    /// </summary>
    public void Submit(Mesh mesh, Material material, in Matrix4x4 world, Color tint, ref DetailLevel level)
    {
        if (!inFrame)
        {
            throw new InvalidOperationException("Renderer.Submit outside BeginFrame/EndFrame.");
        }
        Vector3 centre = Vector3.Transform(mesh.BoundingCentre, world);
        float scale = MaxScale(world);
        if (CullToView && !frustum.Intersects(centre, mesh.BoundingRadius * scale))
        {
            InstancesCulled++;
            return;
        }
        MeshLod? lod = mesh.Lod;
        if (lod != null && LevelOfDetail)
        {
            level = DetailChoice.Next(PixelsAcross(centre, 2f * mesh.BoundingRadius * scale), level, LowDetailBelowPixels, ImpostorBelowPixels, DETAIL_BAND);
            if (level == DetailLevel.IMPOSTOR)
            {
                AddImpostor(lod, world, scale, Interop.ToVector4(material.Color * tint));
                return;
            }
            if (level == DetailLevel.LOW)
            {
                mesh = lod.LowDetail;
                LowDetailDrawn++;
            }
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
            DetailChoice? shared = r.SharedDetail;
            if (shared != null)
            {
                DetailLevel level = shared.Level;
                Submit(r.Mesh, r.Material, r.Transform.LocalToWorldMatrix, r.Tint, ref level);
                shared.Level = level;
            }
            else
            {
                Submit(r.Mesh, r.Material, r.Transform.LocalToWorldMatrix, r.Tint, ref r.ownDetail);
            }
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
            BakeImpostors();
            Begin3D();
        }
        DrawBatches(gpu, transparent: false);
        DrawImpostors(gpu);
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

    private static float MaxScale(in Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    /// <summary>Pixels on screen across a length of <paramref name="size"/> world units at <paramref name="centre"/>.</summary>
    private float PixelsAcross(Vector3 centre, float size)
    {
        float depth = Vector3.Dot(centre - view.Position, viewForward);
        return depth > 1e-3f ? size * pixelsAtUnitDepth / depth : float.MaxValue;
    }

    private void AddImpostor(MeshLod lod, in Matrix4x4 world, float scale, Vector4 tint)
    {
        ImpostorSheet sheet = lod.Sheet;
        ImpostorBatch? batch = null;
        for (int i = 0; i < impostorBatches.Count; i++)
        {
            if (impostorBatches[i].Sheet == sheet)
            {
                batch = impostorBatches[i];
                break;
            }
        }
        if (batch == null)
        {
            batch = new ImpostorBatch(sheet);
            impostorBatches.Add(batch);
        }
        Vector3 centre = Vector3.Transform(sheet.Centre, world);
        Vector3 forward = new(world.M31, world.M32, world.M33);
        batch.Add(centre, sheet.HalfWidth * scale, sheet.Radius * scale, lod.SheetFrame, sheet.HeadingIndex(forward, viewForward), tint);
        ImpostorsDrawn++;
    }

    private void BakeImpostors()
    {
        float pitch = ImpostorBaker.PitchOf(viewForward);
        for (int i = 0; i < impostorBatches.Count; i++)
        {
            ImpostorBatch batch = impostorBatches[i];
            if (batch.Count > 0 && ImpostorBaker.NeedsBake(batch.Sheet, pitch))
            {
                ImpostorBaker.Bake(batch.Sheet, window!.Shader, pitch, SunDirection, SunColor, AmbientColor);
            }
        }
    }

    private unsafe void DrawImpostors(bool gpu)
    {
        for (int i = 0; i < impostorBatches.Count; i++)
        {
            ImpostorBatch batch = impostorBatches[i];
            if (batch.Count == 0)
            {
                continue;
            }
            DrawCalls++;
            InstancesDrawn += batch.Count;
            TrianglesDrawn += batch.Count * 2;
            if (gpu)
            {
                ref Raylib_cs.Mesh quad = ref GpuResources.Acquire(impostorQuad);
                Raylib_cs.Material material = window!.Impostors.Prepare(batch.Sheet, Vector3.Transform(Vector3.UnitX, view.Rotation), Vector3.Transform(Vector3.UnitY, view.Rotation));
                Rlgl.DisableBackfaceCulling();
                fixed (Matrix4x4* instances = batch.Instances)
                {
                    Raylib.DrawMeshInstanced(quad, material, instances, batch.Count);
                }
                Rlgl.EnableBackfaceCulling();
            }
        }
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
        for (int i = impostorBatches.Count - 1; i >= 0; i--)
        {
            ImpostorBatch batch = impostorBatches[i];
            batch.IdleFrames = batch.Count > 0 ? 0 : batch.IdleFrames + 1;
            batch.Clear();
            if (batch.IdleFrames >= IDLE_FRAMES_BEFORE_DROP)
            {
                impostorBatches[i] = impostorBatches[^1];
                impostorBatches.RemoveAt(impostorBatches.Count - 1);
            }
        }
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
