/*
 * Turns layout JSON into a LevelLayout by walking its fields in one pass and stopping at the first
 * value that breaks a rule, so a caller gets a complete layout or an exception. ReadFile loads the
 * text and hands it to Read, which calls one private reader per section and assembles the results.
 * Floor, side and walls are read before the towers because each tower slot is measured against
 * them, and the moving pieces are compared with the towers last. Single values are range-checked
 * as they are read; rules that join several values follow once those are known. The methods share
 * only constants and name tables and pass everything else as arguments.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using Townrush.Data;

namespace Townrush.View.Level;

/// <summary>
/// Reads a level layout file ("Prefabs/Levels/&lt;name&gt;.json") and checks everything that would break a
/// session or the physics if it were wrong. Every problem throws a <see cref="ContentException"/> naming the
/// file, the field's JSON path and what was expected. Design guidance (arena size, house spacing) is not
/// enforced here; the content tests hold the shipped levels to it.
/// </summary>
public static class LevelLayoutReader
{
    /// <summary>A session hands base slot i the team teamList[i]; there are nine teams.</summary>
    public const int MAX_BASE_SLOTS = 9;

    /// <summary>
    /// Smallest side of any box. Lower boxes cut the units' spheres and tilt contacts out of the plane; thinner
    /// ones let fast units pass through in one fixed step.
    /// </summary>
    public const float MIN_BOX_SIZE = 1f;

    /// <summary>Width of a house body: slots closer than this to each other or to a wall would overlap it.</summary>
    public const float HOUSE_SIZE = 3f;

    /// <summary>Bound on any coordinate or size, to catch unit slips (cm for m) rather than to limit design.</summary>
    public const float MAX_COORDINATE = 1000f;

    /// <summary>Travel speed bound in units per second; runners move at 12, so faster pieces cannot be dodged.</summary>
    public const float MAX_SLIDE_SPEED = 10f;

    /// <summary>Turn speed bound in degrees per second.</summary>
    public const float MAX_TURN_SPEED = 180f;

    /// <summary>An offset at or below this leaves its axis still (the controller's own rule).</summary>
    public const float AXIS_EPSILON = 0.01f;

    /// <summary>
    /// These tables are handed to ExpectObject, one per kind of object. A key newly read with
    /// Required or Optional belongs in the table of its object as well.
    /// </summary>
    private static readonly string[] ROOT_FIELDS = { "floor", "colors", "side", "walls", "towers", "moves" };
    private static readonly string[] FLOOR_FIELDS = { "center", "size" };
    private static readonly string[] COLOR_FIELDS = { "floor", "wall", "side", "moving" };
    private static readonly string[] SIDE_FIELDS = { "name", "walls" };
    private static readonly string[] BOX_FIELDS = { "name", "position", "size", "rotationY" };
    private static readonly string[] TOWER_FIELDS = { "position", "isBase" };

    /// <summary>
    /// The keys of a plain box are repeated here because a moving piece keeps its box in the same
    /// JSON object, and ReadMove passes that object on to ReadBox together with this table.
    /// </summary>
    private static readonly string[] MOVE_FIELDS =
    {
        "name", "mode", "position", "size", "rotationY",
        "xOffSet", "xSpeed", "yOffSet", "ySpeed", "zOffSet", "zSpeed", "yOffsetMin", "yOffsetMax", "rotateSpeed",
    };

    /// <summary>
    /// The order is part of the meaning: ReadMode casts an index in this table to MoveMode, and
    /// ReadMove indexes it with the mode to get the name back. Reordering the names or the enum
    /// alone would silently give pieces another mode.
    /// </summary>
    private static readonly string[] MODE_NAMES = { "slide", "spin", "swing", "slideSpin" };

    /// <summary>Reads and validates a layout file; messages name the file by <paramref name="path"/>.</summary>
    public static LevelLayout ReadFile(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            // A missing file or folder also lands here, as both exceptions derive from
            // IOException. UnauthorizedAccessException does not, hence the second handler with the
            // same message.
            throw new ContentException(path, "(file)", "a readable file", e.Message, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ContentException(path, "(file)", "a readable file", e.Message, e);
        }
        return Read(json, path);
    }

    /// <summary>
    /// Validates layout text. <paramref name="fileName"/> names the file in messages and gives the level its
    /// name (the file name without folder and extension), which is also its template name in the world table.
    /// </summary>
    public static LevelLayout Read(string json, string fileName)
    {
        ContentField root = ContentField.Parse(json, fileName);
        root.ExpectObject(ROOT_FIELDS);

        // The local order matters from here on: ReadTowers needs the finished floor, side and
        // walls, so those sections must stay above it.
        List<FloorArea> floor = ReadFloor(root.Required("floor"));
        LayoutColors colors = ReadColors(root.Optional("colors"));
        SideLayout? side = ReadSide(root.Optional("side"));
        List<BoxLayout> walls = new List<BoxLayout>();
        ContentField? wallsField = root.Optional("walls");
        if (wallsField.HasValue)
        {
            List<ContentField> items = wallsField.Value.Items(0);
            for (int i = 0; i < items.Count; i++)
            {
                // Default names count from one while error messages index from zero, so an unnamed
                // walls[0] is called "Wall1".
                walls.Add(ReadBox(items[i], BOX_FIELDS, "Wall" + (i + 1).ToString(CultureInfo.InvariantCulture)));
            }
        }
        // The JSON fields of the towers come back beside the layouts, so that the later comparison
        // with the moving pieces can still blame the exact tower in its message.
        List<TowerSlotLayout> towers = ReadTowers(root.Required("towers"), floor, side, walls, out List<ContentField> towerFields);
        List<MovePieceLayout> moves = new List<MovePieceLayout>();
        ContentField? movesField = root.Optional("moves");
        if (movesField.HasValue)
        {
            List<ContentField> items = movesField.Value.Items(0);
            for (int i = 0; i < items.Count; i++)
            {
                moves.Add(ReadMove(items[i], "Move" + (i + 1).ToString(CultureInfo.InvariantCulture)));
            }
        }
        // Needs both finished lists, so it can only run after the moves have been read.
        CheckTowersClearOfPieces(towers, towerFields, moves, movesField);

        string name = Path.GetFileNameWithoutExtension(fileName);
        return new LevelLayout(name, floor, colors, side, walls, towers, moves);
    }

    /// <summary>
    /// Areas are taken as they come, in file order, without comparing them with each other; they
    /// may touch or overlap, and OnFloor treats them as one surface.
    /// </summary>
    private static List<FloorArea> ReadFloor(ContentField field)
    {
        var floor = new List<FloorArea>();
        foreach (ContentField item in field.Items(1))
        {
            item.ExpectObject(FLOOR_FIELDS);
            Vector2 center = item.Required("center").Vector2(-MAX_COORDINATE, MAX_COORDINATE);
            Vector2 size = item.Required("size").Vector2(MIN_BOX_SIZE, MAX_COORDINATE);
            floor.Add(new FloorArea(center, size));
        }
        return floor;
    }

    /// <summary>
    /// Falls back colour by colour: a file that gives only "wall" keeps the default floor, side and
    /// moving colours. Without a "colors" object the shared DEFAULT record itself is returned.
    /// </summary>
    private static LayoutColors ReadColors(ContentField? field)
    {
        LayoutColors colors = LayoutColors.DEFAULT;
        if (!field.HasValue)
        {
            return colors;
        }
        ContentField c = field.Value;
        c.ExpectObject(COLOR_FIELDS);
        return new LayoutColors(
            c.Optional("floor")?.HexColor() ?? colors.Floor,
            c.Optional("wall")?.HexColor() ?? colors.Wall,
            c.Optional("side")?.HexColor() ?? colors.Side,
            c.Optional("moving")?.HexColor() ?? colors.Moving);
    }

    /// <summary>
    /// Null means the level has no side at all, which ReadTowers must test before measuring against
    /// it. A side without a name is called "Side", its unnamed walls "Side1", "Side2" and so on.
    /// </summary>
    private static SideLayout? ReadSide(ContentField? field)
    {
        if (!field.HasValue)
        {
            return null;
        }
        ContentField side = field.Value;
        side.ExpectObject(SIDE_FIELDS);
        string name = side.Optional("name")?.Text() ?? "Side";
        List<ContentField> items = side.Required("walls").Items(1);
        var walls = new List<BoxLayout>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            walls.Add(ReadBox(items[i], BOX_FIELDS, "Side" + (i + 1).ToString(CultureInfo.InvariantCulture)));
        }
        return new SideLayout(name, walls);
    }

    /// <summary>
    /// Serves walls, side walls and moving pieces alike. The caller supplies the permitted keys,
    /// since a piece carries more of them than a wall, and the name used when the item has none. A
    /// missing rotationY means 0 degrees.
    /// </summary>
    private static BoxLayout ReadBox(ContentField item, string[] allowed, string defaultName)
    {
        item.ExpectObject(allowed);
        string name = item.Optional("name")?.Text() ?? defaultName;
        Vector2 position = item.Required("position").Vector2(-MAX_COORDINATE, MAX_COORDINATE);
        Vector3 size = item.Required("size").Vector3(MIN_BOX_SIZE, MAX_COORDINATE);
        float rotationY = item.Optional("rotationY")?.Number(-360f, 360f) ?? 0f;
        return new BoxLayout(name, position, size, rotationY);
    }

    /// <summary>
    /// Both lists keep the file's order and advance together, so items[i] is the source of
    /// towers[i]; CheckTowersClearOfPieces relies on that pairing.
    /// </summary>
    private static List<TowerSlotLayout> ReadTowers(
        ContentField field, List<FloorArea> floor, SideLayout? side, List<BoxLayout> walls, out List<ContentField> items)
    {
        items = field.Items(1);
        var towers = new List<TowerSlotLayout>(items.Count);
        int bases = 0;
        for (int i = 0; i < items.Count; i++)
        {
            ContentField item = items[i];
            item.ExpectObject(TOWER_FIELDS);
            ContentField positionField = item.Required("position");
            Vector2 position = positionField.Vector2(-MAX_COORDINATE, MAX_COORDINATE);
            bool isBase = item.Required("isBase").Bool();
            if (isBase)
            {
                bases++;
            }
            if (!OnFloor(floor, position))
            {
                throw positionField.Fail("a point on the floor");
            }
            // Comparing with the slots already accepted covers each pair once and puts the blame
            // on the later slot. Distance runs from centre to centre, and exactly HOUSE_SIZE
            // passes: slots at (0, 0) and (3, 0) are accepted, (0, 0) and (2.9, 0) are not.
            for (int j = 0; j < towers.Count; j++)
            {
                float distance = Vector2.Distance(position, towers[j].Position);
                if (distance < HOUSE_SIZE)
                {
                    throw positionField.Fail(
                        "at least " + ContentField.Show(HOUSE_SIZE) + " units from towers[" + j.ToString(CultureInfo.InvariantCulture) + "] (the houses would overlap)",
                        ContentField.Show(distance));
                }
            }
            CheckClear(positionField, position, walls, "walls");
            if (side != null)
            {
                CheckClear(positionField, position, side.Walls, "side.walls");
            }
            towers.Add(new TowerSlotLayout(position, isBase));
        }
        // Checked after the loop, when the count is complete, so a misplaced slot is reported
        // before a wrong number of bases. One to nine pass; 0 or 10 fail on the whole towers
        // field.
        if (bases < 1 || bases > MAX_BASE_SLOTS)
        {
            throw field.Fail(
                "1 to " + MAX_BASE_SLOTS.ToString(CultureInfo.InvariantCulture) + " base slots (towers with \"isBase\": true)",
                bases.ToString(CultureInfo.InvariantCulture));
        }
        return towers;
    }

    /// <summary>
    /// Measures from the slot's centre to the nearest point of each box's footprint and demands
    /// half a house width, 1.5. For an unrotated box 2 units wide at the origin, a slot at (2.4, 0)
    /// is 1.4 away and fails, while (2.5, 0) is exactly 1.5 away and passes. A centre inside the
    /// box gives 0 and fails.
    /// </summary>
    private static void CheckClear(ContentField positionField, Vector2 position, IReadOnlyList<BoxLayout> boxes, string listPath)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            float distance = boxes[i].DistanceTo(position);
            if (distance < HOUSE_SIZE / 2f)
            {
                throw positionField.Fail(
                    "a house " + ContentField.Show(HOUSE_SIZE) + " units wide clear of " + listPath + "[" + i.ToString(CultureInfo.InvariantCulture) + "]",
                    "a distance of " + ContentField.Show(distance));
            }
        }
    }

    /// <summary>
    /// Applies the half-width rule of CheckClear to the moving pieces, using each box where the
    /// file places it; offsets, speeds and turning do not enter the distance. The error is put on
    /// the tower's position, not on the piece.
    /// </summary>
    private static void CheckTowersClearOfPieces(
        List<TowerSlotLayout> towers, List<ContentField> towerFields, List<MovePieceLayout> moves, ContentField? movesField)
    {
        if (!movesField.HasValue)
        {
            return;
        }
        for (int t = 0; t < towers.Count; t++)
        {
            for (int m = 0; m < moves.Count; m++)
            {
                float distance = moves[m].Box.DistanceTo(towers[t].Position);
                if (distance < HOUSE_SIZE / 2f)
                {
                    throw towerFields[t].Required("position").Fail(
                        "a house " + ContentField.Show(HOUSE_SIZE) + " units wide clear of moves[" + m.ToString(CultureInfo.InvariantCulture) + "]",
                        "a distance of " + ContentField.Show(distance));
                }
            }
        }
    }

    private static MovePieceLayout ReadMove(ContentField item, string defaultName)
    {
        item.ExpectObject(MOVE_FIELDS);
        MoveMode mode = ReadMode(item.Required("mode"));
        BoxLayout box = ReadBox(item, MOVE_FIELDS, defaultName);

        // The offset fields, like the limit and turn fields further down, are kept beside their
        // numbers because the combined checks at the end need them to say which value is wrong.
        ContentField xOffSetField = item.Required("xOffSet");
        ContentField zOffSetField = item.Required("zOffSet");
        float xOffSet = xOffSetField.Number(0f, MAX_COORDINATE);
        float xSpeed = item.Required("xSpeed").Number(-MAX_SLIDE_SPEED, MAX_SLIDE_SPEED);
        // Bodies live on the plane: vertical travel or tilting would push contacts out of it.
        float yOffSet = ExpectZero(item.Required("yOffSet"), "0 (pieces stay on the floor)");
        float ySpeed = ExpectZero(item.Required("ySpeed"), "0 (pieces stay on the floor)");
        float zOffSet = zOffSetField.Number(0f, MAX_COORDINATE);
        float zSpeed = item.Required("zSpeed").Number(-MAX_SLIDE_SPEED, MAX_SLIDE_SPEED);
        ContentField minField = item.Required("yOffsetMin");
        ContentField maxField = item.Required("yOffsetMax");
        float yOffsetMin = minField.Number(-180f, 180f);
        float yOffsetMax = maxField.Number(-180f, 180f);
        ContentField turnField = item.Required("rotateSpeed");
        Vector3 rotateSpeed = turnField.Vector3(-MAX_TURN_SPEED, MAX_TURN_SPEED);
        // Compared with zero exactly, unlike the y offset and y speed above, which ExpectZero
        // accepts within AXIS_EPSILON.
        if (rotateSpeed.X != 0f || rotateSpeed.Z != 0f)
        {
            throw turnField.Fail("[0, y, 0] (pieces turn only about the vertical axis)");
        }

        // A "slide" piece only travels, "spin" and "swing" only turn, and "slideSpin" does both.
        // The remaining rules depend on these two flags, so a new mode has to be placed in both.
        bool slides = mode == MoveMode.SLIDE || mode == MoveMode.SLIDE_SPIN;
        bool turns = mode != MoveMode.SLIDE;
        string modeName = MODE_NAMES[(int)mode];
        // Each axis is first checked for agreement between its own offset and speed. What is left
        // for the next test is a sliding piece whose two axes are both still.
        CheckAxis(item, "x", xOffSet, xSpeed, slides, modeName);
        CheckAxis(item, "z", zOffSet, zSpeed, slides, modeName);
        if (slides && xOffSet <= AXIS_EPSILON && zOffSet <= AXIS_EPSILON)
        {
            throw xOffSetField.Fail("xOffSet or zOffSet above " + ContentField.Show(AXIS_EPSILON) + " for a \"" + modeName + "\" piece");
        }
        if (turns && rotateSpeed.Y == 0f)
        {
            throw turnField.Fail("a non-zero turn speed in y for a \"" + modeName + "\" piece");
        }
        if (!turns && rotateSpeed.Y != 0f)
        {
            throw turnField.Fail("[0, 0, 0] for a \"slide\" piece");
        }
        // A swing needs a real range that contains its starting yaw. The rotation is folded first
        // so it can be compared with limits given in -180 to 180: with limits -20 to 20, a
        // rotationY of 350 becomes -10 and is accepted, while 30 is refused.
        if (mode == MoveMode.SWING)
        {
            if (yOffsetMin >= yOffsetMax)
            {
                throw minField.Fail("a value below yOffsetMax (" + ContentField.Show(yOffsetMax) + ")");
            }
            // Each limit is already bounded to -180 to 180, so this catches just the full circle,
            // where the limits would never turn the piece back.
            if (yOffsetMin <= -180f && yOffsetMax >= 180f)
            {
                throw minField.Fail("limits narrower than -180 to 180 for a \"swing\" piece (use \"spin\" to turn freely)");
            }
            float yaw = NormalizeYaw(box.RotationY);
            if (yaw < yOffsetMin || yaw > yOffsetMax)
            {
                throw item.Required("rotationY").Fail("a starting yaw within yOffsetMin to yOffsetMax");
            }
        }
        else
        {
            // For the other modes the limits must still be present and must spell out the full
            // circle exactly, so a narrower range cannot be written on a piece that would not be
            // held to it.
            if (yOffsetMin != -180f)
            {
                throw minField.Fail("-180 for a \"" + modeName + "\" piece (only \"swing\" has yaw limits)");
            }
            if (yOffsetMax != 180f)
            {
                throw maxField.Fail("180 for a \"" + modeName + "\" piece (only \"swing\" has yaw limits)");
            }
        }

        return new MovePieceLayout
        {
            Mode = mode,
            Box = box,
            XOffSet = xOffSet,
            XSpeed = xSpeed,
            YOffSet = yOffSet,
            YSpeed = ySpeed,
            ZOffSet = zOffSet,
            ZSpeed = zSpeed,
            YOffsetMin = yOffsetMin,
            YOffsetMax = yOffsetMax,
            RotateSpeed = rotateSpeed,
        };
    }

    private static MoveMode ReadMode(ContentField field)
    {
        string expected = "one of the modes \"slide\", \"spin\", \"swing\", \"slideSpin\"";
        // The kind is tested first because GetString throws its own InvalidOperationException on a
        // number or an object, which would reach the caller without the file and field.
        if (field.Element.ValueKind != System.Text.Json.JsonValueKind.String)
        {
            throw field.Fail(expected);
        }
        // The comparison is case-sensitive, so "Slide" is not found, gives -1 and is refused.
        int index = Array.IndexOf(MODE_NAMES, field.Element.GetString());
        if (index < 0)
        {
            throw field.Fail(expected);
        }
        return (MoveMode)index;
    }

    /// <summary>
    /// Holds offset and speed of one axis to the same story. On a sliding piece, offset 5 with
    /// speed 0 fails, offset 0 with speed 2 fails, and offset 5 with speed -2 passes. A piece that
    /// does not slide needs a speed of exactly 0 and an offset no greater than AXIS_EPSILON. The
    /// axis letter builds the key names, so it must be "x" or "z" in lower case.
    /// </summary>
    private static void CheckAxis(ContentField item, string axis, float offSet, float speed, bool slides, string modeName)
    {
        if (!slides)
        {
            if (offSet > AXIS_EPSILON)
            {
                throw item.Required(axis + "OffSet").Fail("0 for a \"" + modeName + "\" piece (it does not travel)");
            }
            if (speed != 0f)
            {
                throw item.Required(axis + "Speed").Fail("0 for a \"" + modeName + "\" piece (it does not travel)");
            }
            return;
        }
        if (offSet > AXIS_EPSILON && speed == 0f)
        {
            throw item.Required(axis + "Speed").Fail("a non-zero speed, as " + axis + "OffSet makes the piece travel on " + axis);
        }
        if (offSet <= AXIS_EPSILON && speed != 0f)
        {
            throw item.Required(axis + "Speed").Fail("0, as " + axis + "OffSet is 0 and the piece does not travel on " + axis);
        }
    }

    /// <summary>
    /// Zero here means within AXIS_EPSILON either way. The number is returned as read, not rounded,
    /// so 0.005 passes and is stored as 0.005.
    /// </summary>
    private static float ExpectZero(ContentField field, string expected)
    {
        float value = field.Number(-MAX_COORDINATE, MAX_COORDINATE);
        if (MathF.Abs(value) > AXIS_EPSILON)
        {
            throw field.Fail(expected);
        }
        return value;
    }

    /// <summary>
    /// One containing area is enough, and Contains counts its edges, so a point on the seam between
    /// two areas is on the floor. Only the point itself is tested, not the width of a house around
    /// it.
    /// </summary>
    private static bool OnFloor(List<FloorArea> floor, Vector2 point)
    {
        for (int i = 0; i < floor.Count; i++)
        {
            if (floor[i].Contains(point))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Yaw as the controller reads it: 0..360 folded to -180..180.</summary>
    public static float NormalizeYaw(float degrees)
    {
        // The remainder keeps the sign of its left operand, so negative angles are lifted into 0
        // to 360 before folding: -90 becomes 270 and then -90 again, and 270 gives -90 as well.
        // The result lies above -180 and up to 180, so -180 comes back as 180.
        float yaw = degrees % 360f;
        if (yaw < 0f)
        {
            yaw += 360f;
        }
        return yaw > 180f ? yaw - 360f : yaw;
    }
}
