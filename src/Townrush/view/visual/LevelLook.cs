using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.View.Level;
using Color = Townrush.Engine.Rendering.Color;

namespace Townrush.View.Visual;

/// <summary>
/// Gives a level its looks: every box (floor, wall, side, moving piece) a cube scaled to its size in its colour,
/// so that all of a level's boxes share one mesh and are drawn in one call, and the level the backdrop colour of
/// its surroundings.
/// </summary>
public static class LevelLook
{
    /// <summary>The ground beyond the arena: the floor's colour this far toward the side walls' colour.</summary>
    public const float BACKDROP_MIX = 0.35f;

    public static void Dress(GameObject level, LayoutColors colors)
    {
        List<LevelBox> boxes = new();
        level.GetComponentsInChildren(boxes, includeInactive: true);
        for (int i = 0; i < boxes.Count; i++)
        {
            if (IsFloor(boxes[i]))
            {
                AddFloorLook(boxes[i]);
            }
            else
            {
                AddBoxLook(boxes[i]);
            }
        }
        LevelBackdrop backdrop = level.AddComponent<LevelBackdrop>();
        Color floor = ViewColors.ToColor(Util.HexToColor(colors.Floor.TrimStart('#')));
        Color side = ViewColors.ToColor(Util.HexToColor(colors.Side.TrimStart('#')));
        backdrop.color = Color.Lerp(floor, side, BACKDROP_MIX);
    }

    /// <summary>Floors are the thin boxes whose top is the ground.</summary>
    public static bool IsFloor(LevelBox box) =>
        box.GameObject.Name.StartsWith("Floor", System.StringComparison.Ordinal) && box.size.Y <= LevelTemplates.FLOOR_THICKNESS + 1e-4f;

    /// <summary>A child drawing the checkered top of a floor box at the ground, in the box's colour.</summary>
    public static MeshRenderer AddFloorLook(LevelBox box)
    {
        GameObject look = new("Look");
        look.Transform.SetParent(box.Transform, worldPositionStays: false);
        look.Transform.LocalPosition = new Vector3(0f, box.size.Y * 0.5f, 0f);
        Vector3 at = box.Transform.Position;
        MeshRenderer renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = FloorMeshes.Get(new Vector2(at.X, at.Z), new Vector2(box.size.X, box.size.Z));
        renderer.Material = LookAssets.Floor;
        renderer.Tint = ViewColors.ToColor(box.color);
        return renderer;
    }

    /// <summary>A child drawing a unit cube at the box's size; the box's own object keeps its transform for physics.</summary>
    public static MeshRenderer AddBoxLook(LevelBox box)
    {
        GameObject look = new("Look");
        look.Transform.SetParent(box.Transform, worldPositionStays: false);
        look.Transform.LocalScale = box.size;
        MeshRenderer renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = LookAssets.UnitCube;
        renderer.Material = LookAssets.LevelSurface;
        renderer.Tint = ViewColors.ToColor(box.color);
        return renderer;
    }
}
