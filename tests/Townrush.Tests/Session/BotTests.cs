/*
 * Checks how bots choose between houses and enemy crowds, how long they keep a choice, and how
 * they turn toward it. A nested scene starts the arena, isolates one bot and parks the other
 * crowds in the corners; each test then places the crowds it needs. Most tests call the decision
 * directly and read the bot's AI data, where the target and its delay count persist from call to
 * call. The turning tests run a whole game step instead, because the heading changes there.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.AI;
using Townrush.Data;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

/// <summary>
/// The bots' decisions on the four-corner arena (the player and three bots; neutral houses at (0, 20) and
/// (0, -20)). Crowds are placed by hand and the decision operations called directly, so every distance is known.
/// </summary>
public sealed class BotTests
{
    private static readonly Vector3 NORTH_HOUSE = new(0f, 0f, 20f);
    private static readonly Vector3 SOUTH_HOUSE = new(0f, 0f, -20f);

    private sealed class Scene : IDisposable
    {
        public readonly GameSession game;
        public readonly AIController ai;
        public readonly UserViewController bot;
        public readonly List<UserViewController> others;

        /// <summary>
        /// The configuration callback is handed to the arena start, so its changes are in place
        /// before the first step runs. The order after that matters: the other crowds are moved
        /// away first, then the bot is placed, and last its AI data is cleared, because the step
        /// may already have given it a target.
        /// </summary>
        public Scene(Action<ConfigData>? configure)
        {
            game = CrowdArena.Start(CrowdArena.FOUR_CORNERS, configure == null ? null : data => configure(data.configData));
            game.Step(1);
            ai = CrowdArena.Bots(game);
            // The list starts with all three bots. The first becomes the bot under test and is
            // removed, so others[0] and others[1] are the remaining two.
            others = CrowdArena.Bots(game.Data);
            bot = others[0];
            others.RemoveAt(0);
            // Everyone else far off in the corners, out of every search but the houses'.
            CrowdArena.MoveCrowd(game.Player, new Vector3(-55f, 0.5f, -55f));
            CrowdArena.MoveCrowd(others[0], new Vector3(55f, 0.5f, 55f));
            CrowdArena.MoveCrowd(others[1], new Vector3(55f, 0.5f, -55f));
            Place(bot, new Vector3(0f, 0.5f, 0f), 20);
            Fresh(bot);
        }

        /// <summary>
        /// The search radii are written last, so a test gets 20 for crowds and 300 for houses
        /// whatever the crowd change did before. With 300 the whole arena is in reach for houses,
        /// while a crowd more than 20 away goes unseen.
        /// </summary>
        public void Place(UserViewController user, Vector3 position, int units)
        {
            CrowdArena.MoveCrowd(user, position);
            CrowdArena.SetCrowd(game, user, units);
            user.aiData.userRadius = 20f;
            user.aiData.towerRadius = 300f;
        }

        /// <summary>
        /// Matches by position with a small tolerance instead of by index, so the order of the
        /// house list does not matter. It throws when nothing matches, so a changed layout fails
        /// here and not in a later comparison with null.
        /// </summary>
        public TowerViewController House(Vector3 position)
        {
            foreach (TowerViewController tower in game.Data.towers)
            {
                if (Vector3.Distance(tower.Transform.Position, position) < 0.01f)
                {
                    return tower;
                }
            }
            throw new InvalidOperationException("No house at " + position);
        }

        public void Dispose() => game.Dispose();
    }

    /// <summary>
    /// Returns the bot to the undecided state, so that the next SetTarget call decides at once
    /// instead of holding an earlier target for its delay. It also resets the type to NORMAL, so a
    /// test for an aggressive bot must set that type after this call.
    /// </summary>
    private static void Fresh(UserViewController bot)
    {
        AIData ai = bot.aiData;
        ai.targetType = TargetType.NONE;
        ai.targetTower = null;
        ai.targetUser = null;
        ai.delayFrameCount = 0;
        ai.type = AIType.NORMAL;
    }

    /// <summary>
    /// The house is sqrt(10² + 0.5²), about 10.01, from the bot. A player 10 to the side and
    /// equally low is exactly as far, and the tie goes to the crowd. At 10.5 the player is about
    /// 10.51 away and the house wins.
    /// </summary>
    [Theory]
    [InlineData(9.5f, TargetType.USER)]
    [InlineData(10f, TargetType.USER)]
    [InlineData(10.5f, TargetType.TOWER)]
    public void AHouseWinsOnlyWhenStrictlyCloserThanTheEnemy(float enemyDistance, TargetType expected)
    {
        using Scene s = new(null);
        // The north house is 10 ahead of the bot (and 0.5 below it); the player as far to the side and as low.
        s.Place(s.bot, new Vector3(0f, 0.5f, 10f), 20);
        s.Place(s.game.Player, new Vector3(enemyDistance, 0f, 10f), 4);
        // Set once more after the crowd is built, so that the distance compared is exact; the tie
        // case depends on it.
        s.game.Player.Transform.Position = new Vector3(enemyDistance, 0f, 10f);

        s.ai.SetTarget(s.bot);

        Assert.Equal(expected, s.bot.aiData.targetType);
        // Both candidates are stored whichever one wins; only targetType tells which of them the
        // bot pursues.
        Assert.Same(s.House(NORTH_HOUSE), s.bot.aiData.targetTower);
        Assert.Same(s.game.Player, s.bot.aiData.targetUser);
        Assert.Equal(1f, s.bot.aiData.delayFrameCount);
    }

    /// <summary>
    /// Both neutral houses are 20 to the side and 0.5 below the bot, so distance cannot separate
    /// them.
    /// </summary>
    [Fact]
    public void OfTwoHousesAtTheSameDistanceTheOneMetFirstInTheQueryWins()
    {
        using Scene s = new(null);
        s.Place(s.bot, new Vector3(0f, 0.5f, 0f), 20);
        // The order is read from the filter itself, so the test requires only that the first of
        // the two wins, not which house that is.
        List<TowerViewController> available = s.ai.FilterTargets(s.bot, out _, out _);
        TowerViewController north = s.House(NORTH_HOUSE);
        TowerViewController south = s.House(SOUTH_HOUSE);
        TowerViewController first = available.IndexOf(north) < available.IndexOf(south) ? north : south;

        s.ai.SetTarget(s.bot);

        Assert.Same(first, s.bot.aiData.targetTower);
    }

    /// <summary>
    /// Against 4 units the limit is 8: a bot with 9 attacks, one with 7 is threatened, and one with
    /// 8 does neither.
    /// </summary>
    [Theory]
    // Against the player the ratio is 2: exactly twice neither threatens nor may be attacked.
    [InlineData(8, 4, false, false)]
    [InlineData(9, 4, true, false)]
    [InlineData(7, 4, false, true)]
    public void BothCrowdComparisonsAreStrict(int mine, int theirs, bool attacks, bool threatened)
    {
        using Scene s = new(null);
        s.Place(s.bot, new Vector3(0f, 0.5f, 0f), mine);
        s.Place(s.game.Player, new Vector3(4f, 0.5f, 0f), theirs);
        List<UserViewController> seen = new();

        // Besides returning the threatening crowd, the check fills the list with the crowds it
        // saw. Only the player is within the radius of 20, so the list must hold just that one.
        UserViewController? threat = AIUtils.CheckForThreat(s.game.GameData, s.bot, seen);
        s.ai.SetTarget(s.bot);

        Assert.Equal(new[] { s.game.Player }, seen);
        Assert.Equal(threatened, threat == s.game.Player);
        Assert.Equal(attacks, s.bot.aiData.targetType == TargetType.USER);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void BotsHuntOtherBotsOnlyWhenAllowed(bool canAttackToAI, bool hunts)
    {
        using Scene s = new(c => c.canAttackToAI = canAttackToAI);
        // One unit against twenty, only 3 away: neither strength nor distance can keep the bot
        // from attacking, which leaves the setting as the only reason to refuse.
        UserViewController weak = s.others[0];
        s.Place(weak, new Vector3(3f, 0.5f, 0f), 1);

        s.ai.SetTarget(s.bot);

        Assert.Equal(hunts ? TargetType.USER : TargetType.TOWER, s.bot.aiData.targetType);
        Assert.Equal(hunts ? weak : null, s.bot.aiData.targetUser);
    }

    [Fact]
    public void AnAggressiveBotGoesForThePlayersHousesAndFallsBackToAnyOther()
    {
        using Scene s = new(null);
        TowerViewController playersHouse = Arena.BaseOf(s.game.Player);
        // Ownership changes through the capture queue, which the next step works off. That step
        // also runs the bots, so the bot is placed and cleared again afterwards.
        s.game.Data.capturedTowers.Add(new CaptureTowerData(playersHouse, TeamType.BLUE));
        s.game.Step(1);
        s.Place(s.bot, new Vector3(0f, 0.5f, 10f), 20);
        Fresh(s.bot);
        s.bot.aiData.type = AIType.AGGRESSIVE;
        Assert.Equal(TeamType.BLUE, playersHouse.data.team);

        s.ai.SetTarget(s.bot);
        // The neutral north house is only 10 away, and the player's house must still be chosen.
        Assert.Same(playersHouse, s.bot.aiData.targetTower);

        // Without a house of the player in reach: the nearest of any other team, neutral ones included.
        s.game.Data.capturedTowers.Add(new CaptureTowerData(playersHouse, TeamType.NONE));
        s.game.Step(1);
        s.Place(s.bot, new Vector3(0f, 0.5f, 10f), 20);
        Fresh(s.bot);
        s.bot.aiData.type = AIType.AGGRESSIVE;
        s.ai.SetTarget(s.bot);
        Assert.Same(s.House(NORTH_HOUSE), s.bot.aiData.targetTower);
    }

    [Fact]
    public void AHouseInsideAStrongerCrowdsDangerZoneIsNeverChosen()
    {
        using Scene s = new(null);
        UserViewController strong = s.others[0];
        // The bot is 8 from the strong crowd, inside its own danger sphere of (1 + 20) / 2; the north house is
        // inside the strong crowd's zone, though it is the bot's nearest.
        s.Place(s.bot, new Vector3(0f, 0.5f, 12f), 4);
        s.Place(strong, new Vector3(0f, 0.5f, 20f), 30);

        s.ai.SetTarget(s.bot);

        // The bot does not give up on houses altogether: it takes another one outside the zone.
        Assert.Equal(TargetType.TOWER, s.bot.aiData.targetType);
        Assert.NotSame(s.House(NORTH_HOUSE), s.bot.aiData.targetTower);
        // Calling the filter directly shows that the house and the strong crowd are removed before
        // any distance is compared, so being nearest cannot bring them back.
        List<TowerViewController> available = s.ai.FilterTargets(s.bot, out _, out List<UserViewController> users);
        Assert.DoesNotContain(s.House(NORTH_HOUSE), available);
        Assert.DoesNotContain(strong, users);
    }

    [Fact]
    public void ADecisionHoldsUntilTheCountFirstExceedsTheDelay()
    {
        using Scene s = new(null);
        s.ai.SetTarget(s.bot);
        TowerViewController target = s.bot.aiData.targetTower!;
        Assert.Equal(TargetType.TOWER, s.bot.aiData.targetType);
        // Already its own: dropped, but only once more than 30 steps have counted since the decision.
        target.data.team = s.bot.data.team;
        // The decision left the count at 1. Thirty further calls keep the house although it is no
        // longer worth taking, and the thirty-first replaces it and starts the count at 1 again.
        for (int i = 0; i < 30; i++)
        {
            s.ai.SetTarget(s.bot);
            Assert.Same(target, s.bot.aiData.targetTower);
        }
        s.ai.SetTarget(s.bot);
        Assert.NotSame(target, s.bot.aiData.targetTower);
        Assert.Equal(1f, s.bot.aiData.delayFrameCount);
    }

    [Fact]
    public void AHouseTakenByAThirdTeamIsStillPursued()
    {
        using Scene s = new(null);
        s.ai.SetTarget(s.bot);
        TowerViewController target = s.bot.aiData.targetTower!;
        // Only the bot's own team makes a house pointless. Another bot's team leaves it a valid
        // target, and 40 calls go past the delay, so the delay alone cannot be what keeps it.
        target.data.team = s.others[0].data.team;
        for (int i = 0; i < 40; i++)
        {
            s.ai.SetTarget(s.bot);
        }
        Assert.Same(target, s.bot.aiData.targetTower);
        Assert.Equal(TargetType.TOWER, s.bot.aiData.targetType);
    }

    [Fact]
    public void AThreatDropsTheTargetAfterTheDelayAndTheNewDecisionAvoidsIt()
    {
        using Scene s = new(null);
        s.Place(s.bot, new Vector3(0f, 0.5f, 12f), 4);
        s.ai.SetTarget(s.bot);
        Assert.Same(s.House(NORTH_HOUSE), s.bot.aiData.targetTower);

        // The strong crowd is put right on the chosen house, 8 from the bot. With 30 units against
        // 4 it is a threat at once, yet the bot still holds its decision for the delay.
        s.Place(s.others[0], new Vector3(0f, 0.5f, 20f), 30);
        for (int i = 0; i < 30; i++)
        {
            s.ai.SetTarget(s.bot);
            Assert.Same(s.House(NORTH_HOUSE), s.bot.aiData.targetTower);
        }
        s.ai.SetTarget(s.bot);
        Assert.Equal(TargetType.TOWER, s.bot.aiData.targetType);
        Assert.NotSame(s.House(NORTH_HOUSE), s.bot.aiData.targetTower);
    }

    [Fact]
    public void AUserTargetIsDroppedOnlyWhenThatUserIsDead()
    {
        using Scene s = new(null);
        s.Place(s.game.Player, new Vector3(3f, 0.5f, 0f), 4);
        s.ai.SetTarget(s.bot);
        Assert.Equal(TargetType.USER, s.bot.aiData.targetType);
        // These calls outlast the delay with the target alive, so that the single call after its
        // death is enough to drop it.
        for (int i = 0; i < 40; i++)
        {
            s.ai.SetTarget(s.bot);
        }
        Assert.Same(s.game.Player, s.bot.aiData.targetUser);
        s.game.Player.data.isDead = true;
        s.game.Player.GameObject.SetActive(false);
        s.ai.SetTarget(s.bot);
        Assert.Null(s.bot.aiData.targetUser);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithNothingToGoForTheBotWandersOutwardOnItsSideAndDecidesEveryStep(bool minus)
    {
        using Scene s = new(null);
        // Houses of the bot's own team are no targets, so this leaves none to take anywhere on the
        // arena.
        foreach (TowerViewController tower in s.game.Data.towers)
        {
            tower.data.team = s.bot.data.team;
        }
        // Exactly twice the player: not attackable, not threatening.
        s.Place(s.bot, new Vector3(10f, 0.5f, 0f), 8);
        s.Place(s.game.Player, new Vector3(14f, 0.5f, 0f), 4);
        s.bot.aiData.hasMinusAngleDir = minus;
        HashSet<float> angles = new();
        // Without a target there is nothing to hold, so each call decides anew and the count stays
        // at 1 instead of growing.
        for (int i = 0; i < 20; i++)
        {
            s.ai.SetTarget(s.bot);
            Assert.Equal(TargetType.NONE, s.bot.aiData.targetType);
            Assert.Equal(1f, s.bot.aiData.delayFrameCount);
            Vector3 d = s.ai.GetMoveDirection(s.bot);
            // Signed angle from the outward line (+x here) about the vertical; positive turns +z toward +x.
            float angle = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI - 90f;
            // Straight outward gives atan2(1, 0) = 90 degrees, so an angle of 0. A heading of 115
            // degrees gives 25, inside the range; the other side mirrors it to -25, which the sign
            // change brings back to 25. The small margin covers float rounding.
            Assert.InRange(minus ? -angle : angle, 20f - 1e-3f, 30f + 1e-3f);
            Assert.Equal(1f, d.Length(), 4);
            // Rounded so that float noise in a repeated angle does not pass for a new draw.
            angles.Add(MathF.Round(angle, 3));
        }
        Assert.True(angles.Count > 1, "the wander angle was not drawn afresh");
    }

    [Fact]
    public void ABotTurnsTowardItsTargetBySpeedTimesTheStep()
    {
        using Scene s = new(null);
        // Facing +z, the bot has 90 degrees to turn toward +x, and one step covers the share speed
        // × 0.02 of that. A speed of 5, for example, would give 9 degrees.
        s.bot.Transform.EulerAngles = Vector3.Zero;
        // The only house left to take lies straight along +x.
        foreach (TowerViewController tower in s.game.Data.towers)
        {
            tower.data.team = s.bot.data.team;
        }
        TowerViewController east = Arena.BaseOf(s.others[1]);
        east.data.team = TeamType.NONE;
        // Placed 20 short of the house on the same z, so that the way to it runs along +x.
        s.Place(s.bot, east.Transform.Position with { X = east.Transform.Position.X - 20f, Y = 0.5f }, 20);
        float speed = s.bot.data.speed;
        s.game.Step(1);
        Assert.Same(east, s.bot.aiData.targetTower);
        // The crowd shifts the bot a little within the step, so the aim is not exactly +x.
        Assert.InRange(s.bot.Transform.EulerAngles.Y, 90f * speed * 0.02f - 0.5f, 90f * speed * 0.02f + 0.5f);
    }

    [Theory]
    [InlineData(SessionState.REVIVE, true)]
    [InlineData(SessionState.END_ANIMATION, false)]
    [InlineData(SessionState.LOADING, false)]
    public void BotsTurnInPlayAndReviveOnly(SessionState state, bool turns)
    {
        using Scene s = new(null);
        // A known heading to compare with; a change of more than half a degree after the step
        // counts as turning.
        s.bot.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        s.game.Data.SetState(state);
        s.game.Step(1);
        Assert.Equal(turns, MathF.Abs(s.bot.Transform.EulerAngles.Y - 180f) > 0.5f);
    }

    [Fact]
    public void ABotWithoutUnitsIsSkipped()
    {
        using Scene s = new(null);
        s.bot.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        // The crowd is emptied before the step. The scene has cleared the target, so finding it
        // still NONE shows that no decision was made, and the unchanged heading shows that no turn
        // was made either.
        CrowdArena.SetCrowd(s.game, s.bot, 0);
        s.game.Step(1);
        Assert.Equal(180f, s.bot.Transform.EulerAngles.Y, 3);
        Assert.Equal(TargetType.NONE, s.bot.aiData.targetType);
    }
}
