/*
 * Checks how a level layout file becomes a template whose instances carry the slots, walls, side
 * colliders and moving pieces of the level. The first test reads the same file twice, once as
 * plain layout data and once through the template, and compares the two, so it needs no numbers of
 * its own. The second covers a layout that is missing and one that cannot be read. Resources keeps
 * its content root in static state, so a test that changes it must put it back.
 */
using System.Collections.Generic;
using System.IO;
using Townrush.Data;
using Townrush.Engine.Physics;
using Townrush.Engine.Scene;
using Townrush.Tests.Core;
using Townrush.Tests.Harness;
using Townrush.View.Level;

namespace Townrush.Tests.View;

public sealed class LevelTemplateTests
{
    [Fact]
    public void ALayoutBecomesSlotsWallsSideAndMovingPieces()
    {
        using GameSession game = GameSession.Boot(level: null);
        LevelLayout layout = LevelLayoutReader.ReadFile(Resources.FileOf(WorldDB.LEVEL_PATH_PREFIX + "Canal"));
        ObjectTemplate template = Resources.LoadTemplate(WorldDB.LEVEL_PATH_PREFIX + "Canal")!;
        GameObject level = template.Instantiate();
        // The instance starts inactive, which is why each search below includes inactive objects;
        // without that the lists would stay empty.
        Assert.False(level.ActiveSelf);
        Assert.NotNull(level.GetComponent<LevelViewController>());

        List<TowerLE> slots = new();
        level.GetComponentsInChildren(slots, includeInactive: true);
        Assert.Equal(layout.Towers.Count, slots.Count);
        int bases = 0;
        foreach (TowerLE slot in slots)
        {
            bases += slot.isBase ? 1 : 0;
        }
        Assert.Equal(layout.BaseSlotCount, bases);
        Assert.Equal(layout.Towers[0].Position.X, slots[0].Transform.Position.X);
        // A layout position has two coordinates, and its Y is the world's Z, since levels lie flat
        // on the ground.
        Assert.Equal(layout.Towers[0].Position.Y, slots[0].Transform.Position.Z);

        List<MoveController> pieces = new();
        level.GetComponentsInChildren(pieces, includeInactive: true);
        Assert.Equal(layout.Moves.Count, pieces.Count);
        Assert.Equal(layout.Moves[0].ZSpeed, pieces[0].zSpeed);
        Assert.True(pieces[0].GameObject.GetComponent<Rigidbody>()!.IsKinematic);

        List<SideColliderController> sides = new();
        level.GetComponentsInChildren(sides, includeInactive: true);
        Assert.Equal(layout.Side!.Walls.Count, sides.Count);
        Assert.NotNull(level.GetComponent<LevelViewController>()!.sideController);

        List<BoxCollider> boxes = new();
        level.GetComponentsInChildren(boxes, includeInactive: true);
        // Each wall, each side wall and each moving piece brings one box, so a missing or doubled
        // collider shows up in the sum.
        Assert.Equal(layout.Walls.Count + layout.Side.Walls.Count + layout.Moves.Count, boxes.Count);
        Assert.All(boxes, box => Assert.True(box.Size.Y >= 1f));
    }

    [Fact]
    public void AMissingLayoutGivesNoTemplateAndABrokenOneNamesItsFile()
    {
        using GameSession game = GameSession.Boot(level: null);
        // A missing layout is an ordinary answer, null, whereas a malformed one throws.
        Assert.Null(LevelTemplates.Resolve(WorldDB.LEVEL_PATH_PREFIX + "NoSuchLevel"));

        using TempFolder content = new();
        string previous = Resources.ContentRoot;
        try
        {
            Resources.ContentRoot = content.Path;
            Directory.CreateDirectory(Path.Combine(content.Path, "Prefabs", "Levels"));
            // Valid JSON with a number where the list of towers belongs, so the error comes from
            // reading the content and not from the syntax.
            File.WriteAllText(Path.Combine(content.Path, "Prefabs", "Levels", "Broken.json"), "{ \"floor\": [], \"towers\": 3 }");
            ContentException error = Assert.Throws<ContentException>(() => LevelTemplates.Resolve(WorldDB.LEVEL_PATH_PREFIX + "Broken"));
            Assert.EndsWith("Broken.json", error.File);
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests do not load from the
            // temporary folder.
            Resources.ContentRoot = previous;
        }
    }
}
