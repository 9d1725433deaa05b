/*
 * Checks the drawn world: unit frames and colours, level boxes, the camera background, puffs and
 * the number of draw calls. The tests drive a headless game by steps, or by frames of a chosen
 * length where animation timing matters, and then inspect renderers and meshes. The scene, the
 * object pool and the puff particles are reached through static members, so a test that counts
 * their contents depends on what was there before it. The last test runs a renderer of its own
 * over the scene to compare two crowd sizes.
 */
using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;
using Townrush.View.Level;
using Townrush.View.Visual;

namespace Townrush.Tests.View;

public sealed class WorldLookTests
{
    private static Color TeamColor(TeamType team) => ViewColors.ToColor(UserUtils.GetTeamMaterial(team)!.color);

    /// <summary>
    /// Each animation frame has its own renderer, so the result holds only for the current frame
    /// and must be fetched again after the game has run on.
    /// </summary>
    private static MeshRenderer ShownFrame(UnitViewController unit)
    {
        BakedAnimation animation = unit.bakedAnimation!;
        return animation.GetFrameRenderer(animation.CurrentFrame);
    }

    [Fact]
    public void UnitsRunInTheirTeamsColourAndFreeUnitsInTheNeutralOne()
    {
        using GameSession game = GameSession.Start();
        game.Step(3);
        UnitViewController player = game.Player.data.units[0];
        UnitViewController free = game.SpawnUnit(TeamType.NONE, new Vector3(0f, 0f, 20f));
        game.Step();

        Assert.Equal(TeamColor(TeamType.BLUE), ShownFrame(player).Material!.Color);
        Assert.Equal(TeamColor(TeamType.NONE), ShownFrame(free).Material!.Color);
        Assert.Equal(LookAssets.RUN_FRAMES, player.bakedAnimation!.FrameCount);
        // Every frame renderer is a child of the visible part, so hiding that part by distance hides the unit.
        Assert.Same(player.GetVisualTransform(), ShownFrame(player).Transform.Parent);

        // Taken over: the same frames in the new team's colour.
        game.Data.capturedUnits.Add(new CaptureUnitData(free, Arena.Bot));
        // Adding to capturedUnits only queues the takeover; this step carries it out, which is why
        // the team is checked afterwards.
        game.Step();
        Assert.Equal(Arena.Bot, free.data.team);
        // All frames are checked, not just the shown one; a frame left in the old colour would
        // make the unit flicker as its run cycle came round.
        for (int i = 0; i < free.bakedAnimation!.FrameCount; i++)
        {
            Assert.Equal(TeamColor(Arena.Bot), free.bakedAnimation.GetFrameRenderer(i).Material!.Color);
        }
    }

    [Fact]
    public void TheRunAnimationPlaysAtTheSpeedTheMovementGivesTheUnit()
    {
        using GameSession game = GameSession.Start();
        game.Step(3);
        // A free unit: the movement leaves its speed alone, so the test sets it.
        UnitViewController unit = game.SpawnUnit(TeamType.NONE, new Vector3(0f, 0f, 20f));
        unit.animationSpeed = 0f;
        // A frame of zero seconds runs the loop without letting time pass, so the new speed is
        // taken in before the frame index is read.
        game.App.RunFrame(0f);
        int frame = unit.bakedAnimation!.CurrentFrame;
        // At speed 1 these 0.2 s would be worth 12 animation frames; at speed 0 the index must not
        // move.
        game.App.RunFrame(0.1f);
        game.App.RunFrame(0.1f);
        Assert.Equal(frame, unit.bakedAnimation.CurrentFrame);

        unit.animationSpeed = 1f;
        game.App.RunFrame(0f);
        game.App.RunFrame(1f / 60f);
        game.App.RunFrame(1f / 60f);
        // Two frames of 1/60 s move the run on by two, so speed 1 means 60 animation frames per
        // second. The remainder covers the wrap: starting on the last frame, the run ends on index
        // 1.
        Assert.Equal((frame + 2) % LookAssets.RUN_FRAMES, unit.bakedAnimation.CurrentFrame);
    }

    [Fact]
    public void EveryLevelBoxIsDrawnAtItsSizeInItsColourAndTheCameraClearsToTheLevelsSurroundings()
    {
        using GameSession game = GameSession.Start();
        game.Step();
        LevelViewController level = Scene.Current.FindObjectOfType<LevelViewController>()!;
        List<LevelBox> boxes = new();
        level.GameObject.GetComponentsInChildren(boxes);
        Assert.NotEmpty(boxes);
        int floors = 0;
        foreach (LevelBox box in boxes)
        {
            MeshRenderer look = box.GameObject.GetComponentInChildren<MeshRenderer>()!;
            Assert.Equal(ViewColors.ToColor(box.color), look.Tint);
            if (LevelLook.IsFloor(box))
            {
                // The checkered top, covering the area exactly, at the ground.
                floors++;
                Mesh top = look.Mesh!;
                // The floor's size is in the mesh itself, so it is read from the bounds; a height
                // of 0 means a flat sheet and not a box.
                Assert.Equal(new Vector3(box.size.X, 0f, box.size.Z), top.BoundsMax - top.BoundsMin);
                Assert.Equal(0f, look.Transform.Position.Y, 4);
                continue;
            }
            // Other boxes share one unit cube and get their size from the transform, so here the
            // scale is what has to equal the box size.
            Assert.Same(LookAssets.UnitCube, look.Mesh);
            Assert.Equal(box.size, look.Transform.LossyScale);
        }
        // A second floor, or none, would mean that IsFloor sorts the boxes wrongly, and the branch
        // above would have checked the wrong ones.
        Assert.Equal(1, floors);

        Camera camera = Camera.Main!;
        // The layout colours are written with a leading #, which is cut off before parsing. The
        // backdrop is expected as a mix of the floor and side colours, so the test relies on the
        // started level using the default layout.
        Color floor = ViewColors.ToColor(Util.HexToColor(LayoutColors.DEFAULT.Floor.TrimStart('#')));
        Color side = ViewColors.ToColor(Util.HexToColor(LayoutColors.DEFAULT.Side.TrimStart('#')));
        Assert.Equal(Color.Lerp(floor, side, LevelLook.BACKDROP_MIX), camera.Background);
        // Ending the session must restore the menu background at once, as no step runs before the
        // check.
        game.End();
        Assert.Equal(WorldSetup.MENU_BACKGROUND, camera.Background);
    }

    [Fact]
    public void APuffBurstsWhenShownAndGoesBackToThePoolAfterItsStay()
    {
        using GameSession game = GameSession.Boot(level: null);
        // Headless nothing draws, so nothing ages the bursts of earlier tests.
        PuffParticles.Shared.Clear();
        int before = PuffParticles.Shared.ActiveCount;
        ObjectUtils.CreateFxPuff(new Vector3(1f, 2f, 3f), new Vector3(3f, 3f, 3f), Vector3.Zero);
        Assert.True(PuffParticles.Shared.ActiveCount > before);
        ObjectPool pool = ObjectPool.GetInstance();
        Assert.Equal(1, pool.InUseCount(ObjectUtils.FX_PUFF_KEY));
        // After 45 steps, 0.9 s, the puff is still out; ten more bring it to 1.1 s and it must be
        // back. The stay may therefore change only between those two times without breaking this
        // test.
        game.Step(45);
        Assert.Equal(1, pool.InUseCount(ObjectUtils.FX_PUFF_KEY));
        game.Step(10);
        Assert.Equal(0, pool.InUseCount(ObjectUtils.FX_PUFF_KEY));
    }

    [Fact]
    public void DrawCallsStayTheSameWhenTheCrowdsDouble()
    {
        using GameSession game = GameSession.Start();
        game.Step(3);
        // Built with null, the renderer still counts draw calls and instances, and those counts
        // are all this test reads.
        Renderer renderer = new(null);
        Vector3 centre = game.Player.Transform.Position;
        TeamType[] teams = { TeamType.BLUE, TeamType.RED, TeamType.NONE };
        List<UnitViewController> units = new();

        (int draws, int instances) Draw()
        {
            // Frozen on one frame, so that the count does not depend on where each unit is in its cycle.
            List<BakedAnimation> animations = new();
            Scene.Current.FindObjectsOfType(animations);
            foreach (BakedAnimation animation in animations)
            {
                // The scene is searched again on every Draw, so units spawned since the last call
                // are frozen as well.
                animation.Enabled = false;
            }
            renderer.BeginFrame(Camera.Main!.View, 540, 960);
            renderer.SubmitScene();
            renderer.EndFrame();
            return (renderer.DrawCalls, renderer.InstancesDrawn);
        }

        // The count is the total wanted, not the number to add: Spawn(400) after Spawn(200)
        // creates 200 more.
        void Spawn(int count)
        {
            for (int i = units.Count; i < count; i++)
            {
                // Rows of 20 units, 0.8 apart, with the teams taking turns. Number 45 is column 5
                // of row 2, so it stands at x - 4, z - 2.4 from the centre and is BLUE.
                UnitViewController unit = game.SpawnUnit(teams[i % teams.Length], centre + new Vector3((i % 20) * 0.8f - 8f, 0f, (i / 20) * 0.8f - 4f));
                // No game step runs between spawning and drawing, so the team's material is put on
                // by hand.
                unit.bakedAnimation!.UpdateVisual(TeamMaterials.Get(UserUtils.GetTeamMaterial(unit.data.team)));
                units.Add(unit);
            }
        }

        Spawn(200);
        (int draws, int instances) few = Draw();
        Spawn(400);
        (int draws, int instances) many = Draw();

        Assert.Equal(few.draws, many.draws);
        // Equal draw calls alone would also result if the new units were never submitted; 200 more
        // instances prove that they were.
        Assert.True(many.instances >= few.instances + 200, $"{few.instances} then {many.instances} instances");
    }
}
