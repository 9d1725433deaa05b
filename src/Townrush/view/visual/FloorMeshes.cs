using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Rendering;

namespace Townrush.View.Visual;

/// <summary>
/// Arena floors as a faint checker of square tiles laid on the world's grid, so that floors meeting at an edge
/// continue one pattern and the ground visibly slides by when the camera follows the crowd. One mesh per floor
/// area, made once and kept.
/// </summary>
public static class FloorMeshes
{
    /// <summary>Side of a tile, world units: four places of a crowd's ring.</summary>
    public const float TILE = 4f;

    /// <summary>How much darker the second tile colour is.</summary>
    public const float TILE_SHADE = 0.955f;

    private static readonly Dictionary<(Vector2 centre, Vector2 size), Mesh> built = new();

    /// <summary>The top of a floor area of <paramref name="size"/> centred at world (x, z) <paramref name="centre"/>, at y = 0 in its own space.</summary>
    public static Mesh Get(Vector2 centre, Vector2 size)
    {
        if (!built.TryGetValue((centre, size), out Mesh? mesh))
        {
            mesh = Build(centre, size);
            built.Add((centre, size), mesh);
        }
        return mesh;
    }

    private static Mesh Build(Vector2 centre, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(size), $"A floor area needs a positive size, got {size.X} x {size.Y}.");
        }
        MeshBuilder b = new();
        Vector2 min = centre - (size * 0.5f);
        Vector2 max = centre + (size * 0.5f);
        int firstX = (int)MathF.Floor(min.X / TILE);
        int firstZ = (int)MathF.Floor(min.Y / TILE);
        Color light = Color.White;
        Color dark = new(TILE_SHADE, TILE_SHADE, TILE_SHADE);
        for (int tz = firstZ; tz * TILE < max.Y; tz++)
        {
            float z0 = MathF.Max(tz * TILE, min.Y) - centre.Y;
            float z1 = MathF.Min((tz + 1) * TILE, max.Y) - centre.Y;
            for (int tx = firstX; tx * TILE < max.X; tx++)
            {
                float x0 = MathF.Max(tx * TILE, min.X) - centre.X;
                float x1 = MathF.Min((tx + 1) * TILE, max.X) - centre.X;
                if (x1 - x0 < 1e-4f || z1 - z0 < 1e-4f)
                {
                    continue;
                }
                b.Color = ((tx + tz) & 1) == 0 ? light : dark;
                b.AddQuad(new Vector3(x0, 0f, z0), new Vector3(x0, 0f, z1), new Vector3(x1, 0f, z1), new Vector3(x1, 0f, z0));
            }
        }
        return b.Build("Floor");
    }
}
