using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;

namespace Townrush.Engine.Rendering;

/// <summary>
/// GPU objects of the open window. Meshes are uploaded on first draw and all released before the window closes;
/// a later window starts a new generation and uploads again.
/// </summary>
internal static class GpuResources
{
    private static readonly List<Mesh> uploaded = new();
    private static readonly List<ImpostorSheet> sheets = new();

    /// <summary>Changes each time a window (GL context) opens.</summary>
    public static int Generation { get; private set; }

    public static bool ContextReady { get; private set; }

    public static int UploadedMeshCount => uploaded.Count;

    public static void BeginContext()
    {
        Generation++;
        ContextReady = true;
    }

    /// <summary>Releases everything uploaded in this context; call while the context still exists.</summary>
    public static void EndContext()
    {
        for (int i = 0; i < uploaded.Count; i++)
        {
            GpuMesh? gpu = uploaded[i].Gpu;
            if (gpu != null && gpu.Generation == Generation)
            {
                Raylib.UnloadMesh(gpu.Handle);
            }
            uploaded[i].Gpu = null;
        }
        uploaded.Clear();
        for (int i = 0; i < sheets.Count; i++)
        {
            if (sheets[i].generation == Generation)
            {
                Raylib.UnloadRenderTexture(sheets[i].target);
            }
            sheets[i].generation = 0;
        }
        sheets.Clear();
        ContextReady = false;
    }

    /// <summary>The mesh's GPU handle in the current context, uploading it if needed.</summary>
    public static ref Raylib_cs.Mesh Acquire(Mesh mesh)
    {
        if (!ContextReady)
        {
            throw new InvalidOperationException($"Mesh '{mesh.Name}' drawn without an open window.");
        }
        GpuMesh? gpu = mesh.Gpu;
        if (gpu == null || gpu.Generation != Generation)
        {
            gpu = new GpuMesh(Upload(mesh), Generation);
            mesh.Gpu = gpu;
            uploaded.Add(mesh);
        }
        return ref gpu.Handle;
    }

    /// <summary>Notes a sheet baked in this context, so its texture is released with the context.</summary>
    public static void Track(ImpostorSheet sheet) => sheets.Add(sheet);

    private static unsafe Raylib_cs.Mesh Upload(Mesh mesh)
    {
        Raylib_cs.Mesh m = new()
        {
            VertexCount = mesh.VertexCount,
            TriangleCount = mesh.TriangleCount,
        };
        // raylib frees these arrays itself in UnloadMesh, so they come from its allocator.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Vector3 v = mesh.Vertices[i];
            Vector3 n = mesh.Normals[i];
            m.Vertices[i * 3] = v.X;
            m.Vertices[i * 3 + 1] = v.Y;
            m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = n.Z;
        }
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            m.Indices[i] = mesh.Indices[i];
        }
        Color[]? colors = mesh.Colors;
        if (colors != null)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(mesh.VertexCount * 4));
            for (int i = 0; i < colors.Length; i++)
            {
                Raylib_cs.Color c = Interop.ToRaylib(colors[i]);
                m.Colors[i * 4] = c.R;
                m.Colors[i * 4 + 1] = c.G;
                m.Colors[i * 4 + 2] = c.B;
                m.Colors[i * 4 + 3] = c.A;
            }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
