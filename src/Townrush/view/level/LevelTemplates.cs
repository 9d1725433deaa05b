/*
 * Connects level paths to object trees built from layout files. Register hands Resolve to the
 * resource system; Resolve reads a file into a LevelLayout and wraps it in an ObjectTemplate whose
 * factory calls Build. Build assembles floor, walls, optional side, house slots and moving pieces
 * under an inactive root, then passes the finished tree to LevelLook. The class keeps no state,
 * but a template holds on to its parsed layout for all its builds.
 */
using System.Globalization;
using System.IO;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine;
using Townrush.Engine.Physics;
using Townrush.Engine.Scene;
using Townrush.View.Visual;

namespace Townrush.View.Level;

/// <summary>
/// Turns the layout files under "Prefabs/Levels/" into level templates: a root with the level view, the floor,
/// the walls, the arena side, a <see cref="TowerLE"/> per house slot and a <see cref="MoveController"/> per moving
/// piece. A path without a file gives no template; a malformed file stops with a message naming file and field.
/// </summary>
public static class LevelTemplates
{
    public const float FLOOR_THICKNESS = 0.1f;

    public static void Register()
    {
        Resources.RegisterTemplateResolver(WorldDB.LEVEL_PATH_PREFIX, Resolve);
    }

    public static ObjectTemplate? Resolve(string path)
    {
        string file = Resources.FileOf(path);
        if (!File.Exists(file))
        {
            return null;
        }
        // Parsing happens here rather than in the factory, so a malformed file fails at lookup,
        // and later edits to the file don't reach a template already made.
        LevelLayout layout = LevelLayoutReader.ReadFile(file);
        return new ObjectTemplate(path, () => Build(layout));
    }

    public static GameObject Build(LevelLayout layout)
    {
        GameObject root = new(layout.Name);
        // Built inactive, so that the moving pieces take their limits where the factory first places the level.
        root.SetActive(false);
        LevelViewController view = root.AddComponent<LevelViewController>();
        // The view gets the layout's own list, not a copy, so levels built from one layout share
        // it.
        view.floor = layout.Floor;

        for (int i = 0; i < layout.Floor.Count; i++)
        {
            FloorArea area = layout.Floor[i];
            // Layout positions are 2D, with their Y used as z. Centring the slab half its
            // thickness below zero puts its top at y = 0: with 0.1 it spans -0.1 to 0.
            GameObject floor = Child(root, "Floor" + Num(i + 1), new Vector3(area.Center.X, -FLOOR_THICKNESS / 2f, area.Center.Y), 0f);
            LevelBox box = floor.AddComponent<LevelBox>();
            box.size = new Vector3(area.Size.X, FLOOR_THICKNESS, area.Size.Y);
            box.color = Util.HexToColor(layout.Colors.Floor.TrimStart('#'));
        }

        Color32 wallColor = Util.HexToColor(layout.Colors.Wall.TrimStart('#'));
        for (int i = 0; i < layout.Walls.Count; i++)
        {
            AddBox(root, layout.Walls[i], wallColor);
        }

        if (layout.Side != null)
        {
            // The side sits unrotated at the root's origin, so its walls use the same coordinates
            // as the level's own. Without a side, view.sideController stays null, which
            // LevelViewController.Reset checks for.
            GameObject side = Child(root, layout.Side.Name, Vector3.Zero, 0f);
            view.sideController = side.AddComponent<SideController>();
            Color32 sideColor = Util.HexToColor(layout.Colors.Side.TrimStart('#'));
            for (int i = 0; i < layout.Side.Walls.Count; i++)
            {
                AddBox(side, layout.Side.Walls[i], sideColor).AddComponent<SideColliderController>();
            }
        }

        for (int i = 0; i < layout.Towers.Count; i++)
        {
            TowerSlotLayout slot = layout.Towers[i];
            GameObject marker = Child(root, "TowerSlot" + Num(i + 1), new Vector3(slot.Position.X, 0f, slot.Position.Y), 0f);
            marker.AddComponent<TowerLE>().isBase = slot.IsBase;
        }

        Color32 movingColor = Util.HexToColor(layout.Colors.Moving.TrimStart('#'));
        for (int i = 0; i < layout.Moves.Count; i++)
        {
            MovePieceLayout piece = layout.Moves[i];
            GameObject go = new(piece.Box.Name);
            // Parenting to the inactive root comes before MoveController is added, because its
            // Awake derives the limits from the offsets assigned further down.
            go.Transform.SetParent(root.Transform, worldPositionStays: false);
            go.Transform.LocalPosition = new Vector3(piece.Box.Position.X, piece.Box.Size.Y / 2f, piece.Box.Position.Y);
            go.Transform.LocalEulerAngles = new Vector3(0f, piece.Box.RotationY, 0f);
            LevelBox box = go.AddComponent<LevelBox>();
            box.size = piece.Box.Size;
            box.color = movingColor;
            // Kinematic, because MoveController.Step drives the body itself through MovePosition
            // and MoveRotation.
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<BoxCollider>().Size = piece.Box.Size;
            MoveController move = go.AddComponent<MoveController>();
            // Offsets are half-ranges around the starting position: x = 5 with xOffSet 3 travels
            // between 2 and 8. An offset of 0.01 or less in magnitude keeps that axis still,
            // whatever its speed.
            move.xOffSet = piece.XOffSet;
            move.xSpeed = piece.XSpeed;
            move.yOffSet = piece.YOffSet;
            move.ySpeed = piece.YSpeed;
            move.zOffSet = piece.ZOffSet;
            move.zSpeed = piece.ZSpeed;
            // Despite the similar names, these two are yaw limits in degrees, whereas yOffSet is a
            // vertical travel distance.
            move.yOffsetMin = piece.YOffsetMin;
            move.yOffsetMax = piece.YOffsetMax;
            move.rotateSpeed = piece.RotateSpeed;
        }
        LevelLook.Dress(root, layout.Colors);
        return root;
    }

    /// <summary>
    /// Raises the centre by half the height so the box stands on y = 0: a wall 2 high is centred at
    /// y = 1. LevelBox and BoxCollider must keep the same size.
    /// </summary>
    private static GameObject AddBox(GameObject parent, BoxLayout layout, Color32 color)
    {
        GameObject go = Child(parent, layout.Name, new Vector3(layout.Position.X, layout.Size.Y / 2f, layout.Position.Y), layout.RotationY);
        LevelBox box = go.AddComponent<LevelBox>();
        box.size = layout.Size;
        box.color = color;
        go.AddComponent<BoxCollider>().Size = layout.Size;
        return go;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition, float yaw)
    {
        GameObject child = new(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        if (yaw != 0f)
        {
            child.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        }
        return child;
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
