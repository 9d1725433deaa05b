using System;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.View;

public sealed class LookAllocationTests
{
    [Fact]
    public void ShowingHousesUnitsAndTheColourCycleAllocatesNothingPerFrame()
    {
        using GameSession game = GameSession.Boot(level: null);
        TowerViewController tower = ObjectUtils.CreateTower(new TowerData { team = TeamType.RED, level = 3, health = 60, requiredTimeForUnitCreation = 10f }, Vector3.Zero)!;
        // The crowd stands clear of the house: resting contacts go through the physics library, whose own few bytes a step are measured elsewhere.
        for (int i = 0; i < 40; i++)
        {
            UnitViewController unit = ObjectUtils.CreateUnit(new UnitData { team = i % 2 == 0 ? TeamType.BLUE : TeamType.NONE }, new Vector3((i % 8) * 1.2f, 0f, 10f + (i / 8 * 1.2f)))!;
            unit.animationSpeed = 0.6f;
        }
        // Long enough for every path to be compiled and every pool and list to have grown.
        game.RunFrames(120);
        tower.CaptureTowerAnimation();
        game.RunFrames(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            tower.data.health = 20 + (i % 60);
            tower.data.unitTimer = i % 10;
            game.App.RunFrame(1f / 60f);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }
}
