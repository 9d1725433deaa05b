/*
 * Checks the session's step pipeline as a whole: which systems run, in what order, and what one
 * step may leave to the next. Most tests start a game, advance it by whole fixed steps and read
 * the session data between them, because contacts and captures are queued first and applied by a
 * later system. The allocation test instead calls the controller directly and swaps each system
 * for a counting wrapper, so that bytes can be charged to one slot.
 */
using System;
using System.Collections.Generic;
using Townrush.Core;
using Townrush.Data;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

public sealed class PipelineTests
{
    /// <summary>
    /// Position in this array is the slot index used for names and ticks: index 6 is
    /// CreateUnitController, for example. The entries are compared with the runtime type names, so
    /// renaming or moving a system means changing this list too.
    /// </summary>
    private static readonly string[] ORDER =
    {
        "InputController", "SessionStateController", "CreateSessionController", "TowerUnitCreationSystem",
        "TowerHealthSystem", "CaptureTowerSystem", "CreateUnitController", "CaptureUnitController",
        "MoveUnitController", "AIController", "CameraMoveController", "ParticleCountController",
        "DestroyUnitSystem", "RankingController", "SessionTimeController", "ReviveSystem", "SessionEndController",
    };

    [Fact]
    public void TheSeventeenSystemsStandInTheirFixedOrderEachWithATimingSlot()
    {
        using GameSession game = GameSession.Start();
        SessionController session = game.Controller!;
        Assert.Equal(ORDER.Length, session.controllers.Count);
        for (int i = 0; i < ORDER.Length; i++)
        {
            Assert.Equal(ORDER[i], session.controllers[i].GetType().Name);
            Assert.Equal(ORDER[i], session.GetSystemName(i));
            Assert.Equal(0L, session.GetLastTicks(i));
        }
        game.Step(1);
        // The first step creates the initial crowds, which takes measurable time.
        Assert.True(session.GetLastTicks(6) > 0);
    }

    [Fact]
    public void TheWorkBeforeTheSystemsHasNamedTimingSlotsFilledEachStep()
    {
        using GameSession game = GameSession.Start();
        SessionController session = game.Controller!;
        Assert.Equal(new[] { "FitUserBoxes", "KeepUnitsInside" }, new[] { SessionController.GetPreStepName(0), SessionController.GetPreStepName(1) });
        // Nothing has run yet, so the slot still reads zero; this makes the later readings proof
        // that the steps filled it.
        Assert.Equal(0L, session.GetLastPreStepTicks(1));
        // After the first step the crowds stand, so the second step's check has units to read.
        game.Step(2);
        Assert.True(session.GetLastPreStepTicks(0) > 0);
        Assert.True(session.GetLastPreStepTicks(1) > 0);
    }

    [Fact]
    public void AStepRunsOncePerFixedStepAndNotBeforeTheFirst()
    {
        using GameSession game = GameSession.Start();
        Assert.Equal(0f, game.Data.timer);
        Assert.NotEmpty(game.Data.unitsToCreate);
        game.Step(3);
        // Three steps of 0.02 s make 0.06 s. The zero timer and the waiting creation requests
        // above show that starting a game runs no step by itself.
        Assert.Equal(0.06f, game.Data.timer, 4);
    }

    [Fact]
    public void AHouseAtHealthZeroChangesOwnerInTheSameStep()
    {
        using GameSession game = GameSession.Start();
        game.Step(1);
        TowerViewController home = Arena.BaseOf(game.Player);
        // Units are created by the seventh system, behind tower health and tower capture, so the
        // first step leaves the house neutral. The second step takes its health and drains the
        // capture together, which is why the list is empty again.
        Assert.Equal(TeamType.NONE, home.data.team);
        game.Step(1);
        Assert.Equal(TeamType.BLUE, home.data.team);
        Assert.Empty(game.Data.capturedTowers);
    }

    [Fact]
    public void ContactsBetweenStepsAreAppliedInTheNextStep()
    {
        using GameSession game = GameSession.Start();
        game.Step(3);
        UnitViewController free = game.SpawnUnit(TeamType.NONE, new System.Numerics.Vector3(0f, 0f, 30f));
        UnitViewController mine = game.Player.data.units[0];
        UnitViewController theirs = game.UserOf(TeamType.RED).data.units[0];
        // Reporting a contact changes nothing yet, as the two assertions before the step show. The
        // hostile pair is reported from both sides, as two colliding units would do, and still
        // costs each side just its own unit.
        free.Collision(mine);
        mine.Collision(theirs);
        theirs.Collision(mine);
        Assert.Equal(TeamType.NONE, free.data.team);
        Assert.Contains(mine, game.Player.data.units);
        game.Step(1);
        Assert.Equal(TeamType.BLUE, free.data.team);
        Assert.DoesNotContain(mine, game.Player.data.units);
        Assert.DoesNotContain(theirs, game.UserOf(TeamType.RED).data.units);
    }

    [Fact]
    public void LaterSystemsOfAStepSeeAStateChangeMadeEarlierInIt()
    {
        using GameSession game = GameSession.Start(configure: d =>
        {
            d.configData.isLimitedTime = true;
            // Shorter than one 0.02 s step, so the very first step uses up the time and ends the
            // play.
            d.configData.countdownTimer = 0.01f;
        });
        game.Step(1);
        Assert.Equal(SessionState.END_ANIMATION, game.Data.GetState());
        // The session time system (#15) ended the play; the capture drain (#6) still runs in the steps after.
        TowerViewController tower = Arena.NeutralTowers(game.Data)[0];
        game.Data.capturedTowers.Add(new CaptureTowerData(tower, TeamType.RED));
        game.Step(1);
        // Every user was placed (and so is dead) when the result was fixed: the house is reset and stays neutral.
        Assert.Equal((TeamType.NONE, 0, 0), (tower.data.team, tower.data.health, tower.data.level));
    }

    [Fact]
    public void ASteadyStepAllocatesNothing()
    {
        using GameSession game = GameSession.Start();
        // Warm-up: 20 full steps and 50 bare pipeline runs let the crowds form and the collections
        // reach their working size, so that one-off allocations stay out of the measured part.
        game.Step(20);
        SessionController session = game.Controller!;
        for (int i = 0; i < 50; i++)
        {
            session.Execute();
        }
        // Each system counted on its own, so that a failure says where the bytes went and in which step.
        long[] bySystem = new long[session.controllers.Count];
        int[] firstStep = new int[session.controllers.Count];
        // A copy, because the session's own list is overwritten with wrappers below and the real
        // systems must be put back from here.
        List<IController> systems = new(session.controllers);
        for (int s = 0; s < systems.Count; s++)
        {
            session.controllers[s] = new Counted(systems[s], bySystem, firstStep, s);
        }
        long allocated;
        try
        {
            // The wrappers and arrays already exist at this point, and the failure text is built
            // after the second reading, so the test's own allocations are not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                Counted.step = i + 1;
                session.Execute();
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            // Restores the systems even when a step throws, before the slot names are read and the
            // game is disposed.
            for (int s = 0; s < systems.Count; s++)
            {
                session.controllers[s] = systems[s];
            }
        }
        List<string> where = new();
        for (int s = 0; s < bySystem.Length; s++)
        {
            if (bySystem[s] != 0)
            {
                where.Add(session.GetSystemName(s) + ": " + bySystem[s] + " B, first in step " + firstStep[s]);
            }
        }
        // The total also covers work outside the systems. If it is not zero while every slot is,
        // the message says so instead of blaming a system.
        Assert.True(allocated == 0, allocated + " B in 200 steps; " + (where.Count == 0 ? "outside the systems" : string.Join("; ", where)));
    }

    /// <summary>
    /// Wraps one system and adds the bytes its Execute allocates on this thread to its slot in the
    /// shared arrays.
    /// </summary>
    private sealed class Counted(IController system, long[] bytes, int[] firstStep, int slot) : IController
    {
        /// <summary>
        /// Static, so one assignment before each run reaches all the wrappers. Numbering starts at
        /// 1.
        /// </summary>
        public static int step;

        public void Execute()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            system.Execute();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            // The slot's total is still zero only before its first allocation, so later ones leave
            // the recorded step alone.
            if (made != 0 && bytes[slot] == 0)
            {
                firstStep[slot] = step;
            }
            bytes[slot] += made;
        }

        public void Destroy() => system.Destroy();
    }
}
