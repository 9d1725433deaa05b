using System;
using System.Numerics;

namespace Townrush.Engine.Rendering;

/// <summary>
/// All instances of one mesh drawn with one kind of material in a frame, in raylib's matrix layout, drawn in one
/// call. Materials that differ only in colour share a batch: the colour rides in each instance's tint.
/// </summary>
internal sealed class InstanceBatch
{
    public const int LIT = 1;
    public const int VERTEX_COLORS = 2;
    public const int TRANSPARENT = 4;

    private Matrix4x4[] instances = new Matrix4x4[16];

    public InstanceBatch(Mesh mesh, int variant)
    {
        Mesh = mesh;
        Variant = variant;
    }

    public Mesh Mesh { get; }

    /// <summary>The material state shared by the batch: <see cref="LIT"/>, <see cref="VERTEX_COLORS"/>, <see cref="TRANSPARENT"/>.</summary>
    public int Variant { get; }

    public bool Lit => (Variant & LIT) != 0;

    public bool UseVertexColors => (Variant & VERTEX_COLORS) != 0;

    public bool Transparent => (Variant & TRANSPARENT) != 0;

    public static int VariantOf(Material m) => (m.Lit ? LIT : 0) | (m.UseVertexColors ? VERTEX_COLORS : 0) | (m.Transparent ? TRANSPARENT : 0);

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
