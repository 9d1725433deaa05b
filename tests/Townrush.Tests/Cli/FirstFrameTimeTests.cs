/*
 * Runs the real game for three headless frames, with and without --first-frame-time, and counts
 * the timing lines on standard error.
 */
using System.Linq;
using System.Text.RegularExpressions;
using Townrush.Tests.Core;

namespace Townrush.Tests.Cli;

/// <summary>The startup benchmark waits for the game's own word that its first frame is done.</summary>
public sealed class FirstFrameTimeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstFrameIsReportedOnceAndOnlyWhenAsked(bool asked)
    {
        using TempFolder folder = new();
        string[] args = asked
            ? new[] { "--headless", "--frames", "3", "--first-frame-time", "--data-dir", folder.Path }
            : new[] { "--headless", "--frames", "3", "--data-dir", folder.Path };
        (int exit, _, string stderr) = GameProcess.Run(args);
        Assert.True(exit == 0, "exit " + exit + ": " + stderr);
        // Standard error may carry other lines too, so only those with the timing prefix count.
        string[] lines = stderr.Split('\n').Where(l => l.StartsWith(GameOptions.FIRST_FRAME_LINE, System.StringComparison.Ordinal)).ToArray();
        Assert.Equal(asked ? 1 : 0, lines.Length);
        if (asked)
        {
            // The wording is spelled out instead of built from the constant, so changing the
            // constant alone fails here.
            Assert.Matches(new Regex("^first frame after [0-9]+ ms$"), lines[0]);
        }
    }
}
