using System;
using System.Numerics;

namespace Townrush.Engine.Rendering;

/// <summary>All instances of one (mesh, material) pair in a frame, in raylib's matrix layout, drawn in one call.</summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] instances = new Matrix4x4[16];

    public InstanceBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }

    public Material Material { get; }

    public int Count { get; private set; }

    /// <summary>Frames in a row with no instance; idle batches are dropped after a while.</summary>
    public int IdleFrames { get; set; }

    public Matrix4x4[] Instances => instances;

    public void Add(in Matrix4x4 world, Vector4 tint)
    {
        if (Count == instances.Length)
        {
            Array.Resize(ref instances, instances.Length * 2);
        }
        Interop.ToRaylibInstance(world, tint, out instances[Count]);
        Count++;
    }

    public void Clear() => Count = 0;
}
