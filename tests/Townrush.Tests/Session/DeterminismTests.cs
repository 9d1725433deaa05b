/*
 * Runs whole sessions and flattens their end state into one string, so that two runs can be
 * compared with a single assert. One test repeats a seed and then changes it; the other keeps the
 * seed and changes only the number of physics threads. Each run boots its own session and disposes
 * it before the next one starts, and the thread count, which is static, is put back after each
 * run.
 */
using System.Text;
using Townrush.Engine.Physics;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

public sealed class DeterminismTests
{
    /// <summary>Everything the seed decides: house order, users, their draws and every unit's place.</summary>
    private static string Fingerprint(int seed, string level)
    {
        using GameSession game = GameSession.Start(seed: seed, level: level);
        // At 0.02 s a step this is six seconds of play, time for differences in the draws to reach
        // the positions.
        game.Step(300);
        StringBuilder text = new();
        foreach (TowerViewController tower in game.Data.towers)
        {
            text.Append(tower.Transform.Position).Append(tower.data.team).Append(';');
        }
        foreach (UserViewController user in game.Data.users)
        {
            text.Append(user.data.name).Append(user.data.speed).Append(user.aiData.towerRadius).Append(user.aiData.type).Append(user.Transform.Position);
            foreach (UnitViewController unit in user.data.units)
            {
                text.Append(unit.Transform.Position);
            }
            text.Append('|');
        }
        return text.ToString();
    }

    [Fact]
    public void SharingTheCrowdsOutAmongThreadsChangesNothing()
    {
        // Crowds big enough that each user's units span several batches of the crowd movement.
        static string Run(int threads)
        {
            // Set before the session starts, so that start-up and steps alike run with this count.
            Physics.ThreadCount = threads;
            try
            {
                using GameSession game = GameSession.Start(seed: 7, level: "Canal");
                game.Step(1);
                foreach (UserViewController user in game.Data.users)
                {
                    CrowdArena.SetCrowd(game, user, 150);
                }
                game.Step(120);
                StringBuilder text = new();
                foreach (UserViewController user in game.Data.users)
                {
                    text.Append(user.Transform.Position).Append(user.data.groupUnitCount).Append(':');
                    foreach (UnitViewController unit in user.data.units)
                    {
                        text.Append(unit.Transform.Position).Append(unit.data.isPartOfGroup);
                    }
                    text.Append('|');
                }
                return text.ToString();
            }
            finally
            {
                // In a finally block, because a run that throws would otherwise leave its thread
                // count to later tests.
                Physics.ThreadCount = null;
            }
        }

        Assert.Equal(Run(1), Run(4));
    }

    [Fact]
    public void TheSameSeedGivesTheSameSession()
    {
        Assert.Equal(Fingerprint(42, "Canal"), Fingerprint(42, "Canal"));
        // Guards the line above: a fingerprint that ignored the seed would pass there and fail
        // here.
        Assert.NotEqual(Fingerprint(42, "Canal"), Fingerprint(43, "Canal"));
    }
}
