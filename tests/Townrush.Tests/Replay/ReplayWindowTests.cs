using System.IO;
using Townrush.Engine.Platform;
using Townrush.Replay;
using Townrush.Tests.Core;
using Townrush.Tests.Menus;

namespace Townrush.Tests.Replay;

/// <summary>The window's playback runs the fixed steps by hand and still ends as recorded.</summary>
public sealed class ReplayWindowTests
{
    [SkippableFact]
    public void AWindowPlaybackEndsWithTheRecordedHashAndIsNotItselfRecorded()
    {
        DisplayKeepAlive.Hold();
        Skip.IfNot(DisplayProbe.IsAvailable(out string reason), "no display for the window test: " + reason);
        using TempFolder folder = new();
        using LogCapture log = new();
        string file = Assert.Single(ReplayPlaybackTests.Record(folder.Path, threads: 2, sessions: 1, seconds: 4f, seed: 6));
        Townrush.Replay.Replay replay = ReplayFile.Read(file);
        using TempFolder scratch = new();

        // 4 s of play take about 250 frames at 1x and the window closes a few seconds after the end; the frame
        // budget is only a stop for a playback that never ends, wide enough for a loaded machine's slow frames.
        ReplayOutcome? outcome = ReplayWindow.Play(replay, ReplayRun.BootOptions(replay, scratch.Path, headless: false), frames: 6000, screenshot: null);

        Assert.NotNull(outcome);
        Assert.True(outcome!.HashMatch, $"{outcome.Hash} at step {outcome.Steps}, recorded {outcome.RecordedHash} at step {outcome.RecordedSteps}");
        Assert.DoesNotContain(log.Problems, p => !p.Contains("audio", System.StringComparison.OrdinalIgnoreCase));
        Assert.False(Directory.Exists(Path.Combine(scratch.Path, ReplayStore.FOLDER)));
    }
}
