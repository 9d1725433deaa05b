/*
 * Checks how a tower's health and owner change from step to step, and when its panel is shown.
 * WithHouse starts a session and hands its first neutral tower to a team through the session's
 * capture queue; tests then set health or spawn units at chosen offsets and count steps. In play
 * an attacked owned tower loses 2 health a step and an unattacked one regains 3, up to 100, while
 * a neutral one stays at 1 and falls to the first team unit in range.
 */
using System.Numerics;
using Townrush.Data;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

public sealed class TowerHealthTests
{
    /// <summary>A session whose first neutral house has been given to <paramref name="owner"/> (NONE: left neutral).</summary>
    private static (GameSession game, TowerViewController tower) WithHouse(TeamType owner)
    {
        GameSession game = GameSession.Start();
        game.Step(2);
        TowerViewController tower = Arena.NeutralTowers(game.Data)[0];
        if (owner != TeamType.NONE)
        {
            // The capture is only queued here; the step that follows applies it, giving the tower
            // its new owner and full health.
            game.Data.capturedTowers.Add(new CaptureTowerData(tower, owner));
            game.Step(1);
        }
        // The caller owns the returned session and has to dispose it.
        return (game, tower);
    }

    [Fact]
    public void AnOwnedHouseUnderAttackChangesOwnerInThe50thStep()
    {
        (GameSession game, TowerViewController tower) = WithHouse(TeamType.BLUE);
        using (game)
        {
            Assert.Equal(100, tower.data.health);
            game.SpawnUnit(TeamType.RED, tower.Transform.Position + new Vector3(4f, 0f, 0f), isPartOfGroup: false);
            // At 2 health a step, 49 steps take 100 down to 2. The 50th brings it to zero, and in
            // that same step the attacker becomes the owner with health back at 100.
            game.Step(49);
            Assert.Equal((TeamType.BLUE, 2, TeamType.RED), (tower.data.team, tower.data.health, tower.data.attackedTeam));
            game.Step(1);
            Assert.Equal((TeamType.RED, 100), (tower.data.team, tower.data.health));
            Assert.Contains(tower, game.UserOf(TeamType.RED).data.towers);
            Assert.DoesNotContain(tower, game.Player.data.towers);
            // The tower belonged to the player's team, so its capture also counts as a loss for
            // the session.
            Assert.Equal(1, game.Data.lostTowerCount);
        }
    }

    [Fact]
    public void AHouseLeftAt40RecoversTo100In20Steps()
    {
        (GameSession game, TowerViewController tower) = WithHouse(TeamType.BLUE);
        using (game)
        {
            tower.data.health = 40;
            // Nineteen steps of 3 add 57, giving 97. The twentieth reaches 100 exactly, and the
            // one after it shows that the value is capped.
            game.Step(19);
            Assert.Equal(97, tower.data.health);
            game.Step(1);
            Assert.Equal(100, tower.data.health);
            game.Step(1);
            Assert.Equal(100, tower.data.health);
        }
    }

    [Fact]
    public void AFreshNeutralHouseIsTakenInTheFirstStepATeamUnitIsInRange()
    {
        (GameSession game, TowerViewController tower) = WithHouse(TeamType.NONE);
        using (game)
        {
            Assert.Equal((TeamType.NONE, 1, 1), (tower.data.team, tower.data.health, tower.data.level));
            // Seven units away is out of range, so three steps change nothing; the second unit at
            // 5.5 is inside it and takes the tower in one step.
            game.SpawnUnit(TeamType.RED, tower.Transform.Position + new Vector3(0f, 0f, 7f), isPartOfGroup: false);
            game.Step(3);
            Assert.Equal(TeamType.NONE, tower.data.team);

            game.SpawnUnit(TeamType.RED, tower.Transform.Position + new Vector3(0f, 0f, -5.5f), isPartOfGroup: false);
            game.Step(1);
            UserData bot = game.UserOf(TeamType.RED).data;
            Assert.Equal((TeamType.RED, 100, bot.towerLevel), (tower.data.team, tower.data.health, tower.data.level));
            // The new owner's tower level also sets the production time, and the timer starts from
            // that full value.
            Assert.Equal(TowerUtils.CalculateRequiredTimeForUnitProduction(game.GameData, bot.towerLevel), tower.data.unitTimer);
        }
    }

    [Theory]
    [InlineData(TeamType.BLUE, TeamType.BLUE)]
    [InlineData(TeamType.BLUE, TeamType.NONE)]
    [InlineData(TeamType.NONE, TeamType.NONE)]
    public void OwnUnitsAndFreeUnitsNeitherAttackNorProtect(TeamType owner, TeamType near)
    {
        (GameSession game, TowerViewController tower) = WithHouse(owner);
        using (game)
        {
            // A neutral tower is tested at its normal health of 1, an owned one at 40 so that
            // recovery is visible.
            int health = owner == TeamType.NONE ? 1 : 40;
            tower.data.health = health;
            game.SpawnUnit(near, tower.Transform.Position + new Vector3(2f, 0f, 2f));
            game.Step(1);
            Assert.Equal(TeamType.NONE, tower.data.attackedTeam);
            // The owned tower recovers as if nobody were near, from 40 to 43, while a neutral one
            // does not recover at all.
            Assert.Equal(owner == TeamType.NONE ? 1 : 43, tower.data.health);
            Assert.Equal(owner, tower.data.team);
        }
    }

    [Fact]
    public void HealthStandsStillOutsidePlay()
    {
        (GameSession game, TowerViewController tower) = WithHouse(TeamType.BLUE);
        using (game)
        {
            game.SpawnUnit(TeamType.RED, tower.Transform.Position + new Vector3(3f, 0f, 0f), isPartOfGroup: false);
            game.Data.SetState(SessionState.REVIVE);
            // In play, ten steps with this attacker in range would cost 20 health.
            game.Step(10);
            Assert.Equal(100, tower.data.health);
        }
    }

    [Fact]
    public void PanelsShowOnlyNearThePlayer()
    {
        using GameSession game = GameSession.Start();
        // A capture's refresh turns the panel on again; the next health check places it by distance.
        game.Step(3);
        TowerViewController near = Arena.BaseOf(game.Player);
        TowerViewController far = Arena.BaseOf(game.UserOf(TeamType.RED));
        Assert.True(near.data.isVisible);
        Assert.True(near.canvas!.ActiveSelf);
        Assert.False(near.newCanvas!.ActiveSelf);
        Assert.False(far.data.isVisible);
        Assert.False(far.canvas!.ActiveSelf);

        // The setting is read while the session runs, so the next step swaps the panels without a
        // restart.
        game.GameData.configData.isNewTowerUI = true;
        game.Step(1);
        Assert.False(near.canvas.ActiveSelf);
        Assert.True(near.newCanvas.ActiveSelf);
    }
}
