using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

/// <summary>
/// No unit ends up behind a wall or off the floor. The four-corner arena has a floor of 120 by 120 and side
/// walls 2 thick (the east and west ones turned a quarter), so its inner faces stand at ±58 and its outer ones at ±60.
/// </summary>
public sealed class ArenaBoundsTests
{
    private const float FACE = 58f;
    private static readonly Vector2 SCREEN_CENTRE = new(270f, 480f);

    private static bool Inside(Vector3 p) => MathF.Abs(p.X) < FACE && MathF.Abs(p.Z) < FACE;

    // Off the floor, or with its whole body in a wall: a centre just past a face the physics pushes back out.
    private static bool Lost(Vector3 p) => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > FACE + ArenaBounds.LOST_DEPTH;

    [Theory]
    // Free places stay where they are, even touching a wall; one in a wall, behind it or off the floor moves to
    // the nearest place with a unit's room (0.4) inside.
    [InlineData(30f, 10f, 30f, 10f)]
    [InlineData(57.7f, 10f, 57.7f, 10f)]
    [InlineData(58.5f, 10f, 57.6f, 10f)]
    [InlineData(59.5f, -20f, 57.6f, -20f)]
    [InlineData(64f, 0f, 57.6f, 0f)]
    [InlineData(-10f, -70f, -10f, -57.6f)]
    public void APlaceOffTheFloorOrInAWallMovesToTheNearestFreeOne(float x, float z, float expectedX, float expectedZ)
    {
        using GameSession game = CrowdArena.Start(CrowdArena.FOUR_CORNERS);
        ArenaBounds arena = game.Data.arena!;

        Vector3 placed = arena.Place(new Vector3(x, 0f, z));

        // Found on circles round the place a fine step apart: that near the nearest.
        const double tolerance = ArenaBounds.FINE_STEP + 1e-3;
        Assert.Equal(expectedX, placed.X, tolerance);
        Assert.Equal(expectedZ, placed.Z, tolerance);
        Assert.True(arena.Contains(placed));
    }

    [Fact]
    public void APlaceInACornerMovesIntoTheArenaClearOfBothWalls()
    {
        using GameSession game = CrowdArena.Start(CrowdArena.FOUR_CORNERS);

        Vector3 placed = game.Data.arena!.Place(new Vector3(59.5f, 0f, -61f));

        Assert.InRange(placed.X, 50f, FACE - 0.4f);
        Assert.InRange(placed.Z, -FACE + 0.4f, -50f);
    }

    [Fact]
    public void ACrowdAtItsCapPressedIntoAThinWallKeepsEveryUnitInside()
    {
        // Slantwise into the corner of the east and south walls: a crowd at its cap of 250 jams there, and now and
        // then the jam shoots one unit into a wall, or through it, in one step.
        using GameSession game = CrowdArena.Start(CrowdArena.FOUR_CORNERS);
        game.Step(1);
        UserViewController player = game.Player;
        CrowdArena.MoveCrowd(player, new Vector3(45f, 0.5f, 0f));
        CrowdArena.SetCrowd(game, player, game.GameData.configData.maxUnitCount);
        game.Step(1);
        game.FingerDown(SCREEN_CENTRE);
        game.Step(1);
        game.FingerMove(SCREEN_CENTRE + new Vector2(150f, 150f));

        HashSet<UnitViewController> outside = new();
        for (int i = 0; i < 2500; i++)
        {
            game.Step(1);
            foreach (UnitViewController unit in player.data.units)
            {
                // A unit the step has just shot into the wall is back inside after the next one.
                bool lost = Lost(unit.rigid!.Position);
                Assert.False(lost && outside.Contains(unit), $"a unit stays at {unit.rigid.Position} after step {i}");
            }
            outside.Clear();
            foreach (UnitViewController unit in player.data.units)
            {
                if (Lost(unit.rigid!.Position))
                {
                    outside.Add(unit);
                }
            }
        }
        game.FingerUp();
        game.Step(50);

        Assert.All(player.data.units, unit => Assert.True(Inside(unit.rigid!.Position), $"a unit ends at {unit.rigid.Position}"));
    }

    [Fact]
    public void RevivedCrowdsAtHousesBySideWallsLandInside()
    {
        using GameSession game = CrowdArena.Start(CrowdArena.FOUR_CORNERS);
        game.Step(1);
        // Every house 6 units from the east wall's inner face, every other user far off in the west; a crowd of 43
        // has three rings and its centre 6 beyond the house, so most directions put part of it behind the wall.
        List<TowerViewController> towers = game.Data.towers;
        for (int t = 0; t < towers.Count; t++)
        {
            towers[t].Transform.Position = new Vector3(FACE - 6f, 0f, -45f + (t * 18f));
        }
        foreach (UserViewController bot in CrowdArena.Bots(game.Data))
        {
            CrowdArena.MoveCrowd(bot, new Vector3(-40f, 0.5f, bot.Transform.Position.Z));
        }
        game.GameData.playerData.unitLevel = 40;
        UserViewController player = game.Player;
        player.data.initialUnitCount = 43;
        CrowdArena.SetCrowd(game, player, 0);
        ReviveSystem revive = CrowdArena.Revive(game);

        for (int r = 0; r < 5; r++)
        {
            int before = player.data.units.Count;
            revive.OnUserRevive(null);
            game.Step(1);
            // The whole crowd, and perhaps a unit of the player's house.
            Assert.InRange(player.data.units.Count - before, 43, 44);
        }

        Assert.All(player.data.units, unit => Assert.True(Inside(unit.rigid!.Position), $"a unit stands at {unit.rigid.Position}"));
    }

    [Fact]
    public void KillRewardsRoundAUserAtAWallLandInside()
    {
        using GameSession game = CrowdArena.Start(CrowdArena.FOUR_CORNERS);
        game.Step(1);
        UserViewController player = game.Player;
        CrowdArena.MoveCrowd(player, new Vector3(FACE - 3.5f, 0.5f, 0f));
        CrowdArena.SetCrowd(game, player, 40);
        int before = player.data.units.Count;

        // The crowd of 40 stands in three rings, up to 3 from the user and clear of the wall; the rewards fill the
        // third and take the fourth and fifth, 4 and 5 from the user, which reach into the wall and behind it.
        UnitUtils.CreateRewardUnits(player.data, player.Transform.Position, 60);
        game.Step(1);

        Assert.InRange(player.data.units.Count - before, 60, 61);
        Assert.All(player.data.units, unit => Assert.True(Inside(unit.rigid!.Position), $"a unit stands at {unit.rigid.Position}"));
    }

    // Where the check finds each unit, and whether it is lost there: free, just past a face (the physics' to push
    // out), deep in a wall, and off the floor beyond a wall or a corner.
    private static readonly (Vector3 At, bool Lost)[] CHECKED =
    {
        (new Vector3(30f, 0.5f, 10f), false),
        (new Vector3(58.2f, 0.5f, 0f), false),
        (new Vector3(59.5f, 0.5f, -20f), true),
        (new Vector3(64f, 0.5f, 0f), true),
        (new Vector3(-10f, 0.5f, -70f), true),
        (new Vector3(-20f, 0.5f, 25f), false),
        (new Vector3(-61f, 0.5f, 61f), true),
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStepsCheckPutsBackExactlyTheLostActiveUnitsOfEveryUser(bool physicsStepped)
    {
        // The units of two users, lost and free ones interleaved, and an inactive one off the floor that stays: the
        // check reads them all at once and must match each answer to its own unit.
        using GameSession game = CrowdArena.Start(CrowdArena.FOUR_CORNERS);
        game.Step(1);
        UserViewController player = game.Player;
        UserViewController bot = CrowdArena.Bots(game.Data)[0];
        CrowdArena.SetCrowd(game, player, 4);
        CrowdArena.SetCrowd(game, bot, 4);
        List<UnitViewController> units = new();
        units.AddRange(player.data.units);
        units.AddRange(bot.data.units);
        for (int i = 0; i < CHECKED.Length; i++)
        {
            units[i].Transform.Position = CHECKED[i].At;
        }
        UnitViewController inactive = units[^1];
        inactive.Transform.Position = new Vector3(70f, 0.5f, 5f);
        inactive.GameObject.SetActive(false);
        if (physicsStepped)
        {
            // The poses are then the physics' own rather than moves the game has just made.
            Townrush.Engine.Physics.Physics.Stepper.Step(0.001f);
        }
        Vector3[] before = new Vector3[CHECKED.Length];
        for (int i = 0; i < before.Length; i++)
        {
            before[i] = units[i].rigid!.Position;
            Assert.Equal(CHECKED[i].Lost, game.Data.arena!.IsLost(before[i]));
        }

        int moved = game.Data.arena!.KeepInside(game.Data.users);

        Assert.Equal(4, moved);
        for (int i = 0; i < CHECKED.Length; i++)
        {
            Vector3 expected = CHECKED[i].Lost ? game.Data.arena.NearestFreePoint(before[i]) : before[i];
            Assert.Equal(expected, units[i].rigid!.Position);
        }
        Assert.Equal(new Vector3(70f, 0.5f, 5f), inactive.Transform.Position);
    }
}
