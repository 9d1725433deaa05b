/*
 * Checks what a contact between two units does to the session data, without waiting for the
 * physics to produce one. Each test spawns units around one spot and calls Collision itself,
 * mostly through Touch, which runs both halves in a fixed order. A contact marks units or queues
 * them in destroyedUnitList or capturedUnits; the next game step then works through those queues.
 * The tests therefore look at the queues first and at the outcome after a step.
 */
using System.Numerics;
using Townrush.Data;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

/// <summary>Contacts as the physics delivers them between steps: each side runs its own half.</summary>
public sealed class UnitContactTests
{
    private static readonly Vector3 SPOT = new(0f, 0f, 30f);

    /// <summary>
    /// The order of the two calls shows in the results: the half of a runs first, which decides who
    /// comes first in the queues.
    /// </summary>
    private static void Touch(UnitViewController a, UnitViewController b)
    {
        a.Collision(b);
        b.Collision(a);
    }

    [Fact]
    public void TwoEnemyUnitsBothDieOnceAndTheKillIsCounted()
    {
        using GameSession game = GameSession.Start();
        game.Step(3);
        UnitViewController mine = game.SpawnUnit(TeamType.BLUE, SPOT);
        UnitViewController theirs = game.SpawnUnit(TeamType.RED, SPOT + Vector3.UnitX);
        UnitViewController other = game.SpawnUnit(TeamType.RED, SPOT - Vector3.UnitX);
        Touch(mine, theirs);
        // The first contact has already killed this unit. The second must still kill the other
        // enemy but must not queue the dead unit again, so the list below holds three entries, not
        // four.
        Touch(mine, other);
        Assert.Equal(new[] { mine, theirs, other }, game.Data.destroyedUnitList);
        Assert.True(mine.data.isDead && theirs.data.isDead && other.data.isDead);
        // One blue unit was lost and two red ones were killed, so the two counters are kept from
        // the player's side.
        Assert.Equal((1, 2), (game.Data.destroyedUnitCount, game.Data.killedUnitCount));
        Assert.Equal(TeamType.RED, game.Player.data.attackingTeam);
        Assert.Equal(TeamType.BLUE, game.UserOf(TeamType.RED).data.attackingTeam);

        // Removed in the next step, not before.
        Assert.Contains(mine, game.Player.data.units);
        game.Step(1);
        Assert.DoesNotContain(mine, game.Player.data.units);
        Assert.Empty(game.Data.destroyedUnitList);
    }

    [Fact]
    public void AFreeUnitTouchedByTwoTeamsQueuesBothInContactOrder()
    {
        using GameSession game = GameSession.Start();
        game.Step(3);
        UnitViewController free = game.SpawnUnit(TeamType.NONE, SPOT);
        // Red touches first and blue second, and both claims stay in the queue. The contact itself
        // does not change the team; the step below settles it in favour of the first claim.
        Touch(free, game.SpawnUnit(TeamType.RED, SPOT + Vector3.UnitX));
        Touch(free, game.SpawnUnit(TeamType.BLUE, SPOT - Vector3.UnitX));
        Assert.Equal(2, game.Data.capturedUnits.Count);
        Assert.Equal((free, TeamType.RED), (game.Data.capturedUnits[0].unitView, game.Data.capturedUnits[0].team));
        Assert.Equal(TeamType.BLUE, game.Data.capturedUnits[1].team);
        Assert.Empty(game.Data.destroyedUnitList);
        game.Step(1);
        Assert.Equal(TeamType.RED, free.data.team);
    }

    [Fact]
    public void FreeUnitsTouchingEachOtherChangeNothing()
    {
        using GameSession game = GameSession.Start();
        game.Step(3);
        Touch(game.SpawnUnit(TeamType.NONE, SPOT), game.SpawnUnit(TeamType.NONE, SPOT + Vector3.UnitX));
        Assert.Empty(game.Data.capturedUnits);
        Assert.Empty(game.Data.destroyedUnitList);
    }

    [Fact]
    public void AGroupMemberPullsAStragglerOfItsTeamIntoTheGroupNeverTheReverse()
    {
        using GameSession game = GameSession.Start();
        game.Step(3);
        UnitViewController member = game.SpawnUnit(TeamType.BLUE, SPOT);
        UnitViewController straggler = game.SpawnUnit(TeamType.BLUE, SPOT + Vector3.UnitX, isPartOfGroup: false);
        UnitViewController other = game.SpawnUnit(TeamType.BLUE, SPOT - Vector3.UnitX, isPartOfGroup: false);
        // Neither unit is in the group, so their contact gives neither of them a group to join.
        straggler.Collision(other);
        Assert.False(straggler.data.isPartOfGroup);
        // The member's half runs alone here and leaves the straggler as it was. The straggler
        // joins when its own half runs, so a contact needs both halves before its full effect is
        // seen.
        member.Collision(straggler);
        Assert.True(member.data.isPartOfGroup);
        Assert.False(straggler.data.isPartOfGroup);
        straggler.Collision(member);
        Assert.True(straggler.data.isPartOfGroup);
        Assert.Empty(game.Data.destroyedUnitList);
    }
}
