/*
 * Records sessions with the simulation command, reads the files back and plays them headless to
 * compare the hash, result and step they end on. Record and Play do this work and also serve the
 * other replay tests. Both set the static Physics.ThreadCount and put it back to null in a finally
 * block, so the count holds for one run only. A further test feeds finger events straight to a
 * live session's input controller to measure what recording them allocates.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Townrush.AI;
using Townrush.Engine.Loop;
using Townrush.Engine.Physics;
using Townrush.Engine.Platform;
using Townrush.Replay;
using Townrush.Session;
using Townrush.Tests.Core;
using Townrush.Tests.Harness;

namespace Townrush.Tests.Replay;

/// <summary>Sessions recorded by a balance run are played again in a fresh game and end with the recorded hash.</summary>
public sealed class ReplayPlaybackTests
{
    /// <summary>
    /// The pairs are threads for recording and for playback. In the last one they differ, so the
    /// hash must not depend on how the physics work is shared out.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(1, 4)]
    public void RecordedSessionsPlayBackWithTheirHash(int recordThreads, int playThreads)
    {
        using TempFolder folder = new();
        using LogCapture log = new();
        List<string> files = Record(folder.Path, recordThreads, sessions: 2, seconds: 25f, seed: 11);

        // The second session follows the first in one game, the playback starts it in a fresh one.
        Assert.Equal(2, files.Count);
        foreach (string file in files)
        {
            ReplayOutcome outcome = Play(file, playThreads);
            // HashMatch has three values, null meaning that nothing was compared, and this
            // assertion fails on null as well as on false.
            Assert.True(outcome.HashMatch, $"{file}: {outcome.Hash} at step {outcome.Steps}, recorded {outcome.RecordedHash} at step {outcome.RecordedSteps}");
            Assert.Equal(outcome.RecordedResult, outcome.Result);
            Assert.False(outcome.Capped);
        }
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void ARecordingHoldsTheSessionsStartAndEnd()
    {
        using TempFolder folder = new();
        using LogCapture log = new();
        List<string> files = Record(folder.Path, threads: 1, sessions: 1, seconds: 10f, seed: 3);

        Townrush.Replay.Replay replay = ReplayFile.Read(Assert.Single(files));
        ReplayHeader h = replay.Header;
        Assert.Equal((1, 1, 1, "Player", "CONTROL"), (h.PlayerLevel, h.UnitLevel, h.TowerLevel, h.PlayerName, h.Mode));
        Assert.Equal((Screen.Width, Screen.Height), (h.ScreenWidth, h.ScreenHeight));
        // The balance run's time limit ended it from outside the rules: the last event, at the last step.
        Assert.True(h.ForcedEnd);
        Assert.Equal(ReplayEventKind.FORCED_END, replay.Events[^1].Kind);
        Assert.Equal(h.EndStep, replay.Events[^1].Step);
        // The division can land just under a whole number, where a bare cast would cut 499.99998
        // to 499; rounding first gives the step meant.
        Assert.Equal(h.EndStep, (int)Math.Round(h.Duration / Time.FIXED_STEP));
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.FINGER_DOWN);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.FINGER_HELD);
        // Equal steps are allowed, as several events can fall within one step; only going back is
        // wrong.
        for (int i = 1; i < replay.Events.Length; i++)
        {
            Assert.True(replay.Events[i].Step >= replay.Events[i - 1].Step);
        }
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void AFullEventLogEndsTheRecordingThereAndItsPlaybackStopsUnchecked()
    {
        using TempFolder folder = new();
        using LogCapture log = new();
        List<string> files = Record(folder.Path, threads: 1, sessions: 1, seconds: 10f, seed: 3, eventCap: 40);

        Townrush.Replay.Replay replay = ReplayFile.Read(Assert.Single(files));
        Assert.True(replay.Header.EventsCapped);
        Assert.Equal(40, replay.Events.Length);
        // The cap is reached no earlier than the last event that still fitted, and no later than
        // the end of the session.
        Assert.InRange(replay.Header.CappedAtStep, replay.Events[^1].Step, replay.Header.EndStep);
        // Warned once, however many events were dropped after.
        Assert.Single(log.Problems, p => p.Contains("event log is full", StringComparison.Ordinal));

        ReplayOutcome outcome = Play(files[0], threads: 1);
        // Input is missing after the cap, so the end cannot be compared: the playback stops at
        // CappedAtStep and leaves the match null rather than false.
        Assert.Null(outcome.HashMatch);
        Assert.True(outcome.Capped);
        Assert.Equal(replay.Header.CappedAtStep, outcome.Steps);
    }

    [Fact]
    public void TakingAFingerEventWhileRecordingAllocatesNothing()
    {
        using GameSession game = GameSession.Start();
        game.Step(5);
        InputController input = (InputController)game.Controller!.controllers[0];
        // Makes sure that the recorder is listening; without it the measurement would pass without
        // touching the recording code.
        Assert.IsType<ReplayRecorder>(input.fingerLog);
        // Warms up the path first, so that one-time allocations on first use fall before the count
        // is read.
        for (int i = 0; i < 100; i++)
        {
            Drag(input, i);
        }
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
        {
            Drag(input, i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// One whole touch: down, held, up. The held position runs from x 200 to 249 and starts over,
    /// so two calls in a row never report the same place.
    /// </summary>
    private static void Drag(InputController input, int i)
    {
        input.TakeFingerDown(new Vector2(200f, 400f), onUI: false);
        input.TakeFingerSet(new Vector2(200f + (i % 50), 300f), Screen.Width, Screen.Height);
        input.TakeFingerUp();
    }

    /// <summary>A balance run of <paramref name="sessions"/> short sessions; the recordings it left, oldest first.</summary>
    internal static List<string> Record(string dataFolder, int threads, int sessions, float seconds, int seed, int? eventCap = null)
    {
        // Numbers are written in the invariant culture, so the arguments parse alike whatever the
        // machine's regional settings.
        GameOptions options = GameOptions.Parse(new[] { "--simulate", sessions.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataFolder }, out string error)
            ?? throw new InvalidOperationException(error);
        Physics.ThreadCount = threads;
        try
        {
            // With a cap, the run's recorder is exchanged for one that writes to the same store
            // but takes only that many events, which fills the log within a short session.
            int code = eventCap.HasValue
                ? Simulation.Run(options, TextWriter.Null, seconds, main => main.replays = new ReplayRecorder(main.replays!.Store, eventCap.Value))
                : Simulation.Run(options, TextWriter.Null, seconds);
            Assert.Equal(0, code);
        }
        finally
        {
            Physics.ThreadCount = null;
        }
        ReplayStore store = new(dataFolder);
        List<string> files = store.Recordings();
        files.AddRange(store.KeptRecordings());
        // The two lists come from different folders, so sorting by whole path would group them by
        // folder. Comparing bare file names puts kept and ordinary recordings into one sequence.
        files.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        return files;
    }

    /// <summary>
    /// Plays in a scratch folder of its own, so nothing is written beside the recording. A null
    /// outcome means the playback was refused, and the assertion then shows the text it wrote to
    /// errors.
    /// </summary>
    internal static ReplayOutcome Play(string file, int threads)
    {
        using TempFolder scratch = new();
        Physics.ThreadCount = threads;
        try
        {
            StringWriter errors = new();
            ReplayOutcome? outcome = ReplayRun.PlayHeadless(ReplayFile.Read(file), scratch.Path, errors);
            Assert.True(outcome != null, errors.ToString());
            return outcome!;
        }
        finally
        {
            Physics.ThreadCount = null;
        }
    }
}
