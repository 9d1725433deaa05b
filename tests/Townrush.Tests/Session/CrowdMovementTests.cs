using System.Numerics;
using Townrush.Data;
using Townrush.Engine.Scene;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

public sealed class CrowdMovementTests
{
    private const float DT = 0.02f;

    private static GameSession Started()
    {
        GameSession game = CrowdArena.Start();
        game.Step(1);
        return game;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>The player at the centre of the four-corner arena, with room for units 50 away on its floor.</summary>
    private static GameSession InTheMiddleOfALargeArena()
    {
        GameSession game = CrowdArena.Start(CrowdArena.FOUR_CORNERS);
        game.Step(1);
        CrowdArena.MoveCrowd(game.Player, new Vector3(0f, 0.5f, 0f));
        return game;
    }

    [Theory]
    // m below max speed x dt moves part of the way, at it exactly onto the centre, beyond it past the centre by at most m / 2.
    [InlineData(0.12f, 0.06f)]
    [InlineData(0.24f, 0.24f)]
    [InlineData(1f, 1.5f)]
    [InlineData(10f, 15f)]
    public void TheUserIsPulledTowardItsGroupsCentreAndItsIndicatorStandsAhead(float m, float moved)
    {
        using GameSession game = Started();
        UserViewController player = game.Player;
        Vector3 start = new(0f, 0.5f, 0f);
        player.Transform.Position = start;
        CrowdArena.SetCrowd(game, player, 9);
        player.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        // The nine members centred m to the right of the user; a straggler far off does not count.
        foreach (UnitViewController unit in player.data.units)
        {
            unit.Transform.Position = unit.Transform.Position + new Vector3(m, 0f, 0f);
        }
        UnitViewController straggler = game.SpawnUnit(TeamType.BLUE, new Vector3(-30f, 0f, 0f), isPartOfGroup: false);

        CrowdArena.Movement(game).SetUserTransform(player);

        Assert.Equal(9, player.data.groupUnitCount);
        Assert.Equal(start.X + moved, player.Transform.Position.X, 3);
        // Ten units: two rings, so the indicator is 3 x 2 + 1 ahead along the facing (+x).
        Vector3 indicator = player.GetDirectionIndicator()!.Position;
        Assert.Equal(player.Transform.Position.X + 7f, indicator.X, 3);
        Assert.Equal(player.Transform.Position.Z, indicator.Z, 3);
        Assert.False(straggler.data.isPartOfGroup);
    }

    [Fact]
    public void AUserWithOnlyStragglersStandsStillWhileTheyRunToItAtTheFollowerSpeed()
    {
        using GameSession game = Started();
        UserViewController player = game.Player;
        CrowdArena.SetCrowd(game, player, 8, members: false);
        Vector3 before = player.Transform.Position;
        MoveUnitController movement = CrowdArena.Movement(game);
        movement.SetUserTransform(player);

        Assert.Equal(0, player.data.groupUnitCount);
        Assert.Equal(before, player.Transform.Position);
        ConfigData config = game.GameData.configData;
        foreach (UnitViewController unit in player.data.units)
        {
            movement.MoveTeamUnit(player, unit);
            Vector3 offset = Flat(before - unit.Transform.Position);
            // The centre slot stands on the user: it has nowhere to run.
            Vector3 expected = offset.Length() < 1e-3f ? Vector3.Zero
                : Vector3.Normalize(offset) * config.maxPlayerSpeed * config.followerSpeedCoef;
            Assert.True(Vector3.Distance(expected, unit.rigid!.Velocity) < 1e-3f, $"{unit.rigid.Velocity} instead of {expected}");
        }
        game.Step(1);
        Assert.Equal(0, player.data.groupUnitCount);
        Assert.Equal(before, player.Transform.Position);
    }

    [Fact]
    public void AMemberFarBehindTheIndicatorLeavesTheGroupAndChasesTheUserFromTheNextStep()
    {
        using GameSession game = Started();
        UserViewController player = game.Player;
        CrowdArena.SetCrowd(game, player, 8);
        player.data.speed = 10f;
        MoveUnitController movement = CrowdArena.Movement(game);
        movement.SetUserTransform(player);
        Vector3 indicator = player.GetDirectionIndicator()!.Position;
        // One ring: the group's leave distance is 2 x (3 + 1) = 8 from the indicator.
        UnitViewController near = player.data.units[1];
        UnitViewController far = player.data.units[2];
        near.Transform.Position = indicator + new Vector3(7.9f, 0f, 0f);
        far.Transform.Position = indicator + new Vector3(8.1f, 0f, 0f);

        movement.MoveTeamUnit(player, near);
        movement.MoveTeamUnit(player, far);

        Assert.True(near.data.isPartOfGroup);
        Assert.False(far.data.isPartOfGroup);
        // In the step it leaves, it still runs toward the indicator at the user's speed.
        Assert.Equal(new Vector3(-10f, 0f, 0f), far.rigid!.Velocity);

        movement.MoveTeamUnit(player, far);
        ConfigData config = game.GameData.configData;
        Vector3 toUser = Vector3.Normalize(Flat(player.Transform.Position - far.Transform.Position));
        Assert.True(Vector3.Distance(toUser * config.maxPlayerSpeed * config.followerSpeedCoef, far.rigid.Velocity) < 1e-3f);
    }

    [Theory]
    [InlineData(1.9f, 5f)]
    [InlineData(2.1f, 10f)]
    public void AMemberCloseToTheIndicatorRunsAtHalfTheUsersSpeed(float distance, float speed)
    {
        using GameSession game = Started();
        UserViewController player = game.Player;
        player.data.speed = 10f;
        MoveUnitController movement = CrowdArena.Movement(game);
        movement.SetUserTransform(player);
        UnitViewController unit = player.data.units[0];
        unit.data.isPartOfGroup = true;
        unit.Transform.Position = player.GetDirectionIndicator()!.Position + new Vector3(0f, 0f, -distance);

        movement.MoveTeamUnit(player, unit);

        Assert.Equal(new Vector3(0f, 0f, speed), unit.rigid!.Velocity);
        Assert.Equal(speed / game.GameData.configData.maxPlayerSpeed * 0.75f, unit.animationSpeed, 5);
        // Turned to look along its run, by physics over the next step.
        game.Step(1);
        Assert.True(Vector3.Distance(Vector3.UnitZ, unit.Transform.Forward) < 0.05f, unit.Transform.Forward.ToString());
    }

    [Fact]
    public void WithThePlayersFingerUpItsGroupStandsWhileTheBotsCrowdsRunOn()
    {
        using GameSession game = Started();
        game.Player.data.speed = 0f;
        UserViewController bot = game.UserOf(Arena.Bot);
        Assert.True(bot.data.speed > 0f);
        game.Step(1);

        foreach (UnitViewController unit in game.Player.data.units)
        {
            if (unit.data.isPartOfGroup)
            {
                Assert.Equal(Vector3.Zero, unit.rigid!.Velocity);
            }
        }
        int running = 0;
        foreach (UnitViewController unit in bot.data.units)
        {
            running += unit.rigid!.Velocity.Length() > 0.1f ? 1 : 0;
        }
        Assert.True(running > 0, "the bot's crowd stood still");
    }

    [Fact]
    public void UnitsFartherFromThePlayerThanTheViewRadiusAreHidden()
    {
        using GameSession game = InTheMiddleOfALargeArena();
        UserViewController player = game.Player;
        CrowdArena.SetCrowd(game, player, 8);
        game.Step(1);
        // One ring: R = 1 x 4 + fov 30 = 34 around the player, as the previous step left its orbit.
        Vector3 p = player.Transform.Position;
        UnitViewController inside = game.SpawnUnit(TeamType.NONE, Flat(p) + new Vector3(33.5f, 0f, 0f));
        UnitViewController outside = game.SpawnUnit(TeamType.BLUE, Flat(p) + new Vector3(0f, 0f, 34.5f), isPartOfGroup: false);
        UnitUtils.LinkUnit(game.Player, inside);
        game.Step(1);

        Assert.True(inside.data.isVisible);
        Assert.True(inside.visual!.ActiveSelf);
        Assert.False(outside.data.isVisible);
        Assert.False(outside.visual!.ActiveSelf);
        // A free unit in a user's list is shown or hidden but never driven.
        Assert.Equal(Vector3.Zero, inside.rigid!.Velocity);
    }

    [Fact]
    public void AUnitGoingOutOfViewAndBackIsHiddenAndShownAgain()
    {
        // 50 from the player must still be on the floor, or the unit would be put back inside.
        using GameSession game = InTheMiddleOfALargeArena();
        UserViewController player = game.Player;
        CrowdArena.SetCrowd(game, player, 8);
        game.Step(1);
        // A free unit in the player's list is never driven, so it stays where it is put; the radius is 34.
        UnitViewController unit = game.SpawnUnit(TeamType.NONE, Flat(player.Transform.Position) + new Vector3(20f, 0f, 0f));
        UnitUtils.LinkUnit(player, unit);
        float[] offsets = { 20f, 50f, 50f, 20f };
        bool[] seen = { true, false, false, true };
        for (int i = 0; i < offsets.Length; i++)
        {
            unit.Transform.Position = Flat(player.Transform.Position) + new Vector3(offsets[i], 0f, 0f);
            game.Step(1);
            Assert.Equal(seen[i], unit.data.isVisible);
            Assert.Equal(seen[i], unit.visual!.ActiveSelf);
            Assert.Equal(seen[i], unit.VisualShown);
        }
    }

    [Fact]
    public void TheViewRadiusIsMeasuredFromWhereThePlayerHasMovedInTheStep()
    {
        using GameSession game = InTheMiddleOfALargeArena();
        UserViewController player = game.Player;
        CrowdArena.SetCrowd(game, player, 8);
        game.Step(1);
        // The group 10 ahead along x pulls the player 15 that way in the next step; R stays 34.
        Vector3 p = Flat(player.Transform.Position);
        foreach (UnitViewController unit in player.data.units)
        {
            unit.Transform.Position += new Vector3(10f, 0f, 0f);
        }
        UnitViewController leftBehind = game.SpawnUnit(TeamType.NONE, p + new Vector3(-20f, 0f, 0f));
        UnitViewController ahead = game.SpawnUnit(TeamType.NONE, p + new Vector3(48f, 0f, 0f));
        UnitUtils.LinkUnit(player, leftBehind);
        UnitUtils.LinkUnit(player, ahead);
        game.Step(1);

        Assert.InRange(player.Transform.Position.X - p.X, 14.5f, 15.5f);
        Assert.False(leftBehind.data.isVisible);
        Assert.False(leftBehind.visual!.ActiveSelf);
        Assert.True(ahead.data.isVisible);
        Assert.True(ahead.visual!.ActiveSelf);
    }

    [Fact]
    public void OutsidePlayAndReviveNothingMovesAndTheCountsKeepTheirLastValues()
    {
        using GameSession game = Started();
        UserViewController player = game.Player;
        int group = player.data.groupUnitCount;
        Vector3 position = player.Transform.Position;
        foreach (UnitViewController unit in player.data.units)
        {
            unit.data.isPartOfGroup = false;
        }
        game.Data.SetState(SessionState.END_ANIMATION);
        game.Step(2);
        Assert.Equal(group, player.data.groupUnitCount);
        Assert.Equal(position, player.Transform.Position);
    }
}
