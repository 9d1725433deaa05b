using System;
using System.Numerics;

namespace Townrush.Engine.Rendering;

/// <summary>
/// Pictures of a set of meshes (the frames of a run) seen from the camera's pitch at several headings, baked into
/// one texture when first needed in a window: one column per frame, one row per heading. The pictures are lit
/// and white, so the instance colour gives the team colour as it does for the mesh. Baked again when the camera's
/// pitch has changed noticeably or a new window opened.
/// </summary>
public sealed class ImpostorSheet
{
    public const int DEFAULT_HEADINGS = 8;
    /// <summary>Cell height; about the size impostors are drawn at, so they need no mipmaps.</summary>
    public const int DEFAULT_CELL_PIXELS = 24;

    /// <summary>Pitch change, in radians, after which the pictures no longer match the view and are baked again.</summary>
    internal const float REBAKE_PITCH = 0.09f;

    private readonly Mesh[] frames;

    public ImpostorSheet(Mesh[] frames, int headings = DEFAULT_HEADINGS, int cellPixels = DEFAULT_CELL_PIXELS)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Length == 0)
        {
            throw new ArgumentException("An impostor sheet needs at least one mesh.", nameof(frames));
        }
        if (headings < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(headings), $"An impostor sheet needs at least one heading, got {headings}.");
        }
        if (cellPixels < 4)
        {
            throw new ArgumentOutOfRangeException(nameof(cellPixels), $"Impostor cells need at least 4 pixels, got {cellPixels}.");
        }
        this.frames = (Mesh[])frames.Clone();
        Headings = headings;
        CellPixels = cellPixels;
        // One centre and radius for every frame, so a figure that bobs in its mesh bobs in its pictures too.
        Vector3 min = frames[0].BoundsMin;
        Vector3 max = frames[0].BoundsMax;
        for (int i = 1; i < frames.Length; i++)
        {
            min = Vector3.Min(min, frames[i].BoundsMin);
            max = Vector3.Max(max, frames[i].BoundsMax);
        }
        Centre = (min + max) * 0.5f;
        float radius = 0f;
        for (int i = 0; i < frames.Length; i++)
        {
            radius = MathF.Max(radius, Vector3.Distance(Centre, frames[i].BoundingCentre) + frames[i].BoundingRadius);
        }
        Radius = radius;
        // Pictures are as wide as the figure turns in, not as its sphere: fewer pixels to fill for each impostor.
        float across = 0f;
        for (int i = 0; i < frames.Length; i++)
        {
            Vector3[] vertices = frames[i].Vertices;
            for (int v = 0; v < vertices.Length; v++)
            {
                float dx = vertices[v].X - Centre.X;
                float dz = vertices[v].Z - Centre.Z;
                across = MathF.Max(across, dx * dx + dz * dz);
            }
        }
        HalfWidth = MathF.Min(MathF.Sqrt(across), radius);
        CellWidth = Math.Max(4, (int)MathF.Ceiling(cellPixels * HalfWidth / radius));
    }

    public int FrameCount => frames.Length;

    public int Headings { get; }

    public int CellPixels { get; }

    /// <summary>Mesh-space point at the middle of every picture.</summary>
    public Vector3 Centre { get; }

    /// <summary>Mesh-space half height of a picture, the radius of a sphere around every frame.</summary>
    public float Radius { get; }

    /// <summary>Mesh-space half width of a picture: the farthest any vertex reaches from the upright axis through the centre.</summary>
    public float HalfWidth { get; }

    /// <summary>Cell width in pixels, in proportion to its height of <see cref="CellPixels"/>.</summary>
    public int CellWidth { get; }

    public int TextureWidth => frames.Length * CellWidth;

    public int TextureHeight => Headings * CellPixels;

    internal Mesh Frame(int index) => frames[index];

    /// <summary>The texture in the current window, or null before it is baked there.</summary>
    internal Raylib_cs.RenderTexture2D target;

    internal int generation;

    internal float bakedPitch;

    /// <summary>
    /// The row for a figure facing <paramref name="forward"/> (world) seen by a camera looking along
    /// <paramref name="cameraForward"/>: the yaw between them on the ground, in steps of one heading.
    /// </summary>
    public int HeadingIndex(Vector3 forward, Vector3 cameraForward)
    {
        float fx = cameraForward.X;
        float fz = cameraForward.Z;
        float length = MathF.Sqrt(fx * fx + fz * fz);
        if (length < 1e-6f)
        {
            fx = 0f;
            fz = 1f;
        }
        else
        {
            fx /= length;
            fz /= length;
        }
        float across = forward.X * fz - forward.Z * fx;
        float along = forward.X * fx + forward.Z * fz;
        float yaw = MathF.Atan2(across, along);
        int index = (int)MathF.Round(yaw * Headings / MathF.Tau);
        index %= Headings;
        return index < 0 ? index + Headings : index;
    }

    /// <summary>Yaw in radians of the figure drawn in row <paramref name="heading"/>, measured from the camera's heading.</summary>
    public float HeadingYaw(int heading) => MathF.Tau * heading / Headings;
}
