/*
 * Pins what LevelLayoutReader accepts and how it reports what it rejects. Most tests start from
 * the VALID text, swap one or more pieces of it and pass the result to Read, so nothing comes from
 * disk; a few build their own input. A rejected layout must raise a ContentException whose File,
 * Field, Expected and Found tell an author where to look. Because the cases find their target by
 * exact text, any edit to VALID, even to its spacing, has to be matched in the cases.
 */
using System;
using System.IO;
using System.Numerics;
using System.Text;
using Townrush.Data;
using Townrush.View.Level;

namespace Townrush.Tests.Content;

public class LevelLayoutReaderTests
{
    /// <summary>
    /// Only a label handed to Read: the layout takes its name, TestYard, from it, and errors carry
    /// it unchanged.
    /// </summary>
    private const string FILE = "Prefabs/Levels/TestYard.json";

    // Valid; each malformed case below changes one piece of it.
    private const string VALID = """
        {
          "floor": [ { "center": [0, 0], "size": [80, 80] } ],
          "colors": { "floor": "#C2CCB6" },
          "side": { "walls": [ { "position": [0, 39], "size": [80, 3, 2] } ] },
          "walls": [ { "name": "Block", "position": [0, 0], "size": [4, 2, 4], "rotationY": 45 } ],
          "towers": [
            { "position": [-20, -20], "isBase": true },
            { "position": [20, 20], "isBase": false }
          ],
          "moves": [
            {
              "mode": "slide", "position": [0, 20], "size": [1.5, 2, 8], "rotationY": 0,
              "xOffSet": 6, "xSpeed": 3, "yOffSet": 0, "ySpeed": 0, "zOffSet": 0, "zSpeed": 0,
              "yOffsetMin": -180, "yOffsetMax": 180, "rotateSpeed": [0, 0, 0]
            }
          ]
        }
        """;

    [Fact]
    public void ValidLayoutReadsEveryFieldWithDefaultsForTheOptionalOnes()
    {
        LevelLayout layout = LevelLayoutReader.Read(VALID, FILE);

        Assert.Equal("TestYard", layout.Name);
        Assert.Equal(new Vector2(80, 80), Assert.Single(layout.Floor).Size);
        Assert.Equal("#C2CCB6", layout.Colors.Floor);
        // VALID sets only the floor colour, so the wall colour has to come from the defaults.
        Assert.Equal(LayoutColors.DEFAULT.Wall, layout.Colors.Wall);
        // VALID names neither the side object, its wall nor the moving piece. The generated names
        // count from 1 (Side1, Move1), while the field paths in errors count from 0 (moves[0]).
        Assert.Equal("Side", layout.Side!.Name);
        Assert.Equal("Side1", Assert.Single(layout.Side.Walls).Name);
        Assert.Equal(new BoxLayout("Block", Vector2.Zero, new Vector3(4, 2, 4), 45), Assert.Single(layout.Walls));
        Assert.Equal(new TowerSlotLayout(new Vector2(-20, -20), true), layout.Towers[0]);
        Assert.Equal(1, layout.BaseSlotCount);
        MovePieceLayout piece = Assert.Single(layout.Moves);
        Assert.Equal(MoveMode.SLIDE, piece.Mode);
        Assert.Equal("Move1", piece.Box.Name);
        Assert.Equal(6f, piece.XOffSet);
        Assert.Equal(3f, piece.XSpeed);
        Assert.Equal(-180f, piece.YOffsetMin);
        Assert.Equal(Vector3.Zero, piece.RotateSpeed);
    }

    /// <summary>
    /// Each row gives the text to find, its replacement, the start of the reported field and a
    /// fragment of the expectation. Some positions show that a margin is needed and not merely no
    /// overlap: [2, 2] lies about 0.83 outside the Block wall, whose half width is 2 and which is
    /// turned 45 degrees, yet it is refused. The row that turns slide into spin breaks two rules,
    /// travel and a zero turn, and pins that the travel is reported first.
    /// </summary>
    [Theory]
    [InlineData("\"moves\": [", "\"moves\": [[", "line ", "valid JSON")]
    [InlineData("{\n  \"floor\"", "[\n  \"floor\"", "line ", "valid JSON")]
    [InlineData("\"towers\": [", "\"towerz\": [", "towerz", "one of the fields")]
    [InlineData("\"floor\": [ { \"center\": [0, 0], \"size\": [80, 80] } ],", "", "floor", "required")]
    [InlineData("\"isBase\": false", "\"isBase\": \"no\"", "towers[1].isBase", "true or false")]
    [InlineData("\"isBase\": false", "\"isbase\": false", "towers[1].isbase", "one of the fields")]
    [InlineData("{ \"position\": [20, 20], \"isBase\": false }", "{ \"position\": [20, 20] }", "towers[1].isBase", "required")]
    [InlineData("\"position\": [20, 20]", "\"position\": \"20, 20\"", "towers[1].position", "array of 2 numbers")]
    [InlineData("\"position\": [20, 20]", "\"position\": [20, 20, 0]", "towers[1].position", "array of 2 numbers")]
    [InlineData("\"isBase\": true", "\"isBase\": false", "towers", "1 to 9 base slots")]
    [InlineData("\"size\": [80, 80]", "\"size\": [80, 0]", "floor[0].size[1]", "number from 1")]
    [InlineData("\"size\": [80, 80]", "\"size\": [80, -5]", "floor[0].size[1]", "number from 1")]
    [InlineData("\"size\": [4, 2, 4]", "\"size\": [4, 0.5, 4]", "walls[0].size[1]", "number from 1")]
    [InlineData("\"rotationY\": 45", "\"rotationY\": \"45\"", "walls[0].rotationY", "number")]
    [InlineData("\"#C2CCB6\"", "\"green\"", "colors.floor", "#RRGGBB")]
    [InlineData("{ \"position\": [0, 39]", "{ \"name\": \"\", \"position\": [0, 39]", "side.walls[0].name", "non-empty text")]
    [InlineData("\"position\": [20, 20]", "\"position\": [60, 20]", "towers[1].position", "on the floor")]
    [InlineData("\"position\": [20, 20]", "\"position\": [-19, -21]", "towers[1].position", "from towers[0]")]
    [InlineData("\"position\": [20, 20]", "\"position\": [2, 2]", "towers[1].position", "clear of walls[0]")]
    [InlineData("\"position\": [20, 20]", "\"position\": [20, 38]", "towers[1].position", "clear of side.walls[0]")]
    [InlineData("\"position\": [20, 20]", "\"position\": [1, 21]", "towers[1].position", "clear of moves[0]")]
    [InlineData("\"mode\": \"slide\"", "\"mode\": \"hover\"", "moves[0].mode", "one of the modes")]
    [InlineData("\"mode\": \"slide\"", "\"mode\": 1", "moves[0].mode", "one of the modes")]
    [InlineData("\"mode\": \"slide\", ", "", "moves[0].mode", "required")]
    [InlineData("\"xSpeed\": 3", "\"xSpeed\": 0", "moves[0].xSpeed", "non-zero speed")]
    [InlineData("\"zSpeed\": 0", "\"zSpeed\": 2", "moves[0].zSpeed", "does not travel on z")]
    [InlineData("\"xSpeed\": 3", "\"xSpeed\": 25", "moves[0].xSpeed", "number from -10 to 10")]
    [InlineData("\"xOffSet\": 6", "\"xOffSet\": -6", "moves[0].xOffSet", "number from 0")]
    [InlineData("\"yOffSet\": 0", "\"yOffSet\": 2", "moves[0].yOffSet", "stay on the floor")]
    [InlineData("\"rotateSpeed\": [0, 0, 0]", "\"rotateSpeed\": [10, 0, 0]", "moves[0].rotateSpeed", "vertical axis")]
    [InlineData("\"rotateSpeed\": [0, 0, 0]", "\"rotateSpeed\": [0, 30, 0]", "moves[0].rotateSpeed", "for a \"slide\" piece")]
    [InlineData("\"mode\": \"slide\"", "\"mode\": \"spin\"", "moves[0].xOffSet", "does not travel")]
    [InlineData("\"yOffsetMin\": -180", "\"yOffsetMin\": -200", "moves[0].yOffsetMin", "number from -180 to 180")]
    [InlineData("\"towers\": [", "\"towers\": [], \"towers\": [", "towers", "the field once")]
    public void MalformedLayoutNamesFileAndField(string find, string replace, string field, string expected)
    {
        // Replace returns its input unchanged when nothing matches, so without this check a stale
        // row would fail later with a puzzling "no exception thrown". One row searches across a
        // line break, so this source file must keep LF line endings: the raw string takes its
        // newlines from it.
        Assert.Contains(find, VALID);
        string json = VALID.Replace(find, replace, StringComparison.Ordinal);

        ContentException error = Assert.Throws<ContentException>(() => LevelLayoutReader.Read(json, FILE));

        Assert.Equal(FILE, error.File);
        // A prefix is enough because syntax errors are located by line, and the rows leave the
        // line number open.
        Assert.StartsWith(field, error.Field);
        Assert.Contains(expected, error.Expected);
        // Pins the layout of the message, with file first, then field, then expectation, so the
        // text alone is enough to find the mistake.
        Assert.StartsWith(FILE + ": " + error.Field + ": expected ", error.Message);
    }

    /// <summary>
    /// The last column is the field that must be blamed, or null when the layout must load. The
    /// rows show that spin needs the full -180 to 180 range and a non-zero turn, that swing needs a
    /// narrower range with its minimum below its maximum, and that slideSpin needs travel. A swing
    /// must also start inside its range: with -60 to 60, a rotationY of 90 fails, but 330 passes
    /// because it is the same yaw as -30.
    /// </summary>
    [Theory]
    [InlineData("spin", "\"rotationY\": 0", "\"xOffSet\": 0, \"xSpeed\": 0", "-180", "180", "[0, 30, 0]", null)]
    [InlineData("spin", "\"rotationY\": 0", "\"xOffSet\": 0, \"xSpeed\": 0", "-90", "180", "[0, 30, 0]", "moves[0].yOffsetMin")]
    [InlineData("spin", "\"rotationY\": 0", "\"xOffSet\": 0, \"xSpeed\": 0", "-180", "180", "[0, 0, 0]", "moves[0].rotateSpeed")]
    [InlineData("swing", "\"rotationY\": 0", "\"xOffSet\": 0, \"xSpeed\": 0", "-60", "60", "[0, 40, 0]", null)]
    [InlineData("swing", "\"rotationY\": 0", "\"xOffSet\": 0, \"xSpeed\": 0", "60", "-60", "[0, 40, 0]", "moves[0].yOffsetMin")]
    [InlineData("swing", "\"rotationY\": 0", "\"xOffSet\": 0, \"xSpeed\": 0", "-180", "180", "[0, 40, 0]", "moves[0].yOffsetMin")]
    [InlineData("swing", "\"rotationY\": 90", "\"xOffSet\": 0, \"xSpeed\": 0", "-60", "60", "[0, 40, 0]", "moves[0].rotationY")]
    [InlineData("swing", "\"rotationY\": 330", "\"xOffSet\": 0, \"xSpeed\": 0", "-60", "60", "[0, 40, 0]", null)]
    [InlineData("slideSpin", "\"rotationY\": 0", "\"xOffSet\": 6, \"xSpeed\": 3", "-180", "180", "[0, 30, 0]", null)]
    [InlineData("slideSpin", "\"rotationY\": 0", "\"xOffSet\": 0, \"xSpeed\": 0", "-180", "180", "[0, 30, 0]", "moves[0].xOffSet")]
    public void TurningModesCheckTheirYawFields(
        string mode, string rotation, string travel, string yawMin, string yawMax, string turn, string? failingField)
    {
        // The search for a rotationY of 0 touches only the moving piece, as the wall in VALID has
        // 45. Giving that wall a rotation of 0 would make this replacement change both.
        string json = VALID
            .Replace("\"mode\": \"slide\"", "\"mode\": \"" + mode + "\"", StringComparison.Ordinal)
            .Replace("\"rotationY\": 0", rotation, StringComparison.Ordinal)
            .Replace("\"xOffSet\": 6, \"xSpeed\": 3", travel, StringComparison.Ordinal)
            .Replace("\"yOffsetMin\": -180, \"yOffsetMax\": 180", "\"yOffsetMin\": " + yawMin + ", \"yOffsetMax\": " + yawMax, StringComparison.Ordinal)
            .Replace("\"rotateSpeed\": [0, 0, 0]", "\"rotateSpeed\": " + turn, StringComparison.Ordinal);

        if (failingField == null)
        {
            MovePieceLayout piece = Assert.Single(LevelLayoutReader.Read(json, FILE).Moves);
            Assert.Equal(mode, piece.Mode switch
            {
                MoveMode.SLIDE => "slide",
                MoveMode.SPIN => "spin",
                MoveMode.SWING => "swing",
                _ => "slideSpin",
            });
        }
        else
        {
            ContentException error = Assert.Throws<ContentException>(() => LevelLayoutReader.Read(json, FILE));
            // The whole field path is compared here, not just its start.
            Assert.Equal(failingField, error.Field);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void BaseSlotCountMustBeOneToNine(int bases, bool valid)
    {
        // The layout always has ten towers, and only the number of bases among them changes. They
        // stand in a row at z = -30, with x running from -27 to 27 in steps of 6, which keeps them
        // on the 80 by 80 floor and far enough apart for the reader. Ten are needed so that the
        // case just above the limit can be built.
        var towers = new StringBuilder();
        for (int i = 0; i < 10; i++)
        {
            towers.Append(i == 0 ? "" : ", ");
            towers.Append("{ \"position\": [").Append(-27 + i * 6).Append(", -30], \"isBase\": ").Append(i < bases ? "true" : "false").Append(" }");
        }
        // Leaves out colors, side, walls and moves, so the accepted counts also show that these
        // are optional.
        string json = "{ \"floor\": [ { \"center\": [0, 0], \"size\": [80, 80] } ], \"towers\": [" + towers + "] }";

        if (valid)
        {
            Assert.Equal(bases, LevelLayoutReader.Read(json, FILE).BaseSlotCount);
        }
        else
        {
            ContentException error = Assert.Throws<ContentException>(() => LevelLayoutReader.Read(json, FILE));
            Assert.Equal("towers", error.Field);
            // Found carries the offending count as text, for example "10".
            Assert.Equal(bases.ToString(), error.Found);
        }
    }

    [Fact]
    public void MissingFileIsAContentErrorNamingThePath()
    {
        // The random part makes sure that no such file exists.
        string path = Path.Combine(Path.GetTempPath(), "townrush-no-such-level-" + Guid.NewGuid().ToString("N") + ".json");

        // ReadFile has to turn the missing file into a ContentException, since Throws does not
        // accept another exception type such as FileNotFoundException.
        ContentException error = Assert.Throws<ContentException>(() => LevelLayoutReader.ReadFile(path));

        Assert.Equal(path, error.File);
        Assert.StartsWith(path + ": ", error.Message);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void BoxRotationTurnsLikeAYawQuaternion(float degrees)
    {
        // The level builder will hand RotationY to a transform as a yaw: both must agree on the direction.
        var box = new BoxLayout("Bar", new Vector2(5, -3), new Vector3(10, 2, 2), degrees);
        // The quaternion works in radians, while RotationY is in degrees.
        Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

        // The box is 10 by 2 on the floor, so local (5, 1) is one of its corners. The Y of a
        // Vector2 stands for world z. At 90 degrees the corner turns to (1, -5), and adding the
        // centre (5, -3) gives (6, -8).
        Vector3 end = Vector3.Transform(new Vector3(5, 0, 1), yaw) + new Vector3(5, 0, -3);
        Vector2 expected = new Vector2(end.X, end.Z);

        Assert.True(Vector2.Distance(expected, box.LocalToWorld(new Vector2(5, 1))) < 1e-4f);
        Assert.True(box.DistanceTo(expected) < 1e-4f, "the rotated corner lies on the footprint");
        // The end lies at local x = 5, so x = 7 is 2 units outside; 1.99 leaves room for float
        // error.
        Assert.True(box.DistanceTo(box.LocalToWorld(new Vector2(7, 0))) > 1.99f, "two units beyond the end lies outside");
    }
}
