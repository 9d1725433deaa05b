using System;
using System.Numerics;

namespace Townrush.Engine.Rendering;

/// <summary>
/// The impostors of one sheet in a frame, drawn in one call. Each instance is packed for the impostor shader, in
/// the order raylib uploads a matrix (column by column): centre, half width and height, the cell's corner, tint.
/// </summary>
internal sealed class ImpostorBatch
{
    private Matrix4x4[] instances = new Matrix4x4[16];

    public ImpostorBatch(ImpostorSheet sheet)
    {
        Sheet = sheet;
    }

    public ImpostorSheet Sheet { get; }

    public int Count { get; private set; }

    public int IdleFrames { get; set; }

    public Matrix4x4[] Instances => instances;

    public void Add(Vector3 centre, float halfWidth, float halfHeight, int frame, int heading, Vector4 tint)
    {
        if (Count == instances.Length)
        {
            Array.Resize(ref instances, instances.Length * 2);
        }
        float u = (float)frame / Sheet.FrameCount;
        float v = (float)heading / Sheet.Headings;
        // raylib sends M11, M21, M31, M41 as the shader's first column, M12.. as the second, and so on.
        instances[Count] = new Matrix4x4(
            centre.X, halfWidth, halfHeight, 0f,
            centre.Y, u, 0f, 0f,
            centre.Z, v, 0f, 0f,
            tint.X, tint.Y, tint.Z, tint.W);
        Count++;
    }

    public void Clear() => Count = 0;
}
