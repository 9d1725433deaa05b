/*
 * Pins the ring arithmetic that places crowd units around a centre, and the counts and prices
 * derived from levels. The first tests call the pure functions with fixed numbers; the later ones
 * need a game, since reward units go into its creation queue and prices read its player data.
 */
using System;
using System.Numerics;
using Townrush.Data;
using Townrush.Session;
using Townrush.Tests.Harness;

namespace Townrush.Tests.Session;

public sealed class RingLayoutTests
{
    /// <summary>
    /// Ring k holds 8k units, so rings 1 to k hold 4k(k+1): 8, 24, 48 and so on. For 250, seven
    /// rings hold 224, which leaves index 26 on ring 8. Zero and negative numbers give orbit 0 and
    /// come back unchanged as the index.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, -3)]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(8, 1, 8)]
    [InlineData(9, 2, 1)]
    [InlineData(24, 2, 16)]
    [InlineData(25, 3, 1)]
    [InlineData(48, 3, 24)]
    [InlineData(49, 4, 1)]
    [InlineData(250, 8, 26)]
    public void OrbitAndIndexFollowTheRingTable(int n, int orbit, int index)
    {
        Assert.Equal(orbit, UnitUtils.CalculateOrbit(n));
        Assert.Equal(index, UnitUtils.CalculateIndexAtOrbit(n));
    }

    /// <summary>
    /// The index over the ring's size is the share of a full turn, from +X towards +Z. Slot 2 is
    /// 2/8, a quarter turn; slot 16 is index 8 of 16 on ring 2, a half turn; slot 24 completes the
    /// circle.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(8, 1f, 0f)]
    [InlineData(2, 0f, 1f)]
    [InlineData(4, -1f, 0f)]
    [InlineData(24, 2f, 0f)]
    [InlineData(16, -2f, 0f)]
    public void SlotsLieOnTheirRingCountedFromPlusX(int slot, float x, float z)
    {
        Vector3 centre = new(10f, 0f, -5f);
        Vector3 p = UnitUtils.CalculateSlotPosition(centre, slot);
        Assert.Equal(centre.X + x, p.X, 4);
        Assert.Equal(0f, p.Y);
        Assert.Equal(centre.Z + z, p.Z, 4);
    }

    [Fact]
    public void NoTwoSlotsOfACrowdOverlap()
    {
        for (int a = 0; a < 250; a++)
        {
            for (int b = a + 1; b < 250; b++)
            {
                float d = Vector3.Distance(UnitUtils.CalculateSlotPosition(Vector3.Zero, a), UnitUtils.CalculateSlotPosition(Vector3.Zero, b));
                // Neighbours on ring 1 come closest, about 0.77 apart, against the 0.7 required
                // here.
                Assert.True(d > 2f * 0.35f, $"slots {a} and {b} are {d} apart");
            }
        }
    }

    [Fact]
    public void RewardUnitsFollowTheUsersCurrentCount()
    {
        using GameSession game = GameSession.Start();
        game.Step(1);
        UserData player = game.Player.data;
        game.Data.unitsToCreate.Clear();

        UnitUtils.CreateRewardUnits(player, Vector3.Zero, 0);
        Assert.Empty(game.Data.unitsToCreate);

        int count = player.units.Count;
        UnitUtils.CreateRewardUnits(player, new Vector3(3f, 0f, 4f), 20);
        Assert.Equal(20, game.Data.unitsToCreate.Count);
        for (int i = 0; i < 20; i++)
        {
            CreateUnitData request = game.Data.unitsToCreate[i];
            // Numbering goes on from the units the user already has, so rewards take the slots
            // behind them.
            Assert.Equal(UnitUtils.CalculateSlotPosition(new Vector3(3f, 0f, 4f), count + i), request.pos);
            Assert.Equal(TeamType.BLUE, request.unitData.team);
            Assert.True(request.unitData.isPartOfGroup);
        }
    }

    [Fact]
    public void UnitCountsAndPricesPerLevel()
    {
        using GameSession game = GameSession.Boot(level: null);
        game.GameData.playerData.unitLevel = 7;
        game.GameData.playerData.towerLevel = 4;
        // The count follows the level passed in, 5 + 3, and not the player's own level 7. The
        // prices do follow the player: 2 x 7 and 2 x 4.
        Assert.Equal(8, UnitUtils.GetUnitCountPerLevel(game.GameData, 5));
        Assert.Equal(14, UnitUtils.GetUpgradePrice(game.GameData));
        Assert.Equal(8, TowerUtils.GetUpgradePrice(game.GameData));
        Assert.Throws<InvalidOperationException>(() => UnitUtils.CreateInitialUnits(new UserData(), Vector3.Zero));
    }
}
