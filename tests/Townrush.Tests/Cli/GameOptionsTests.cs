/*
 * Checks the command-line parser without starting the game. Parse returns the options with an
 * empty error, or null with the reason, and the tests pin both outcomes. The rows of the theories
 * are split at single spaces, so a value in them cannot contain one.
 */
namespace Townrush.Tests.Cli;

public sealed class GameOptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        GameOptions? options = GameOptions.Parse(
            new[] { "--data-dir", "/tmp/x", "--cohort", "Hard", "--seed", "-7", "--frames", "60", "--no-ads", "--autoplay", "--threads", "3" },
            out string error);
        Assert.NotNull(options);
        Assert.Equal(string.Empty, error);
        Assert.Equal("/tmp/x", options!.DataDir);
        Assert.Equal("Hard", options.Cohort);
        // A leading dash does not rule out a value: "-7" is read as the seed, while "--headless"
        // after --data-dir counts as a missing value.
        Assert.Equal(-7, options.Seed);
        Assert.Equal(60, options.Frames);
        Assert.True(options.NoAds);
        Assert.True(options.Autoplay);
        Assert.Equal(3, options.Threads);
        Assert.False(options.Headless);
        Assert.Null(options.Replay);
        // Parsed on its own because --replay is refused together with the --autoplay used above.
        Assert.Equal("r.replay", GameOptions.Parse(new[] { "--replay", "r.replay", "--headless" }, out _)!.Replay);
    }

    [Fact]
    public void DefaultsAreControlCohortAndAWindow()
    {
        GameOptions options = GameOptions.Parse(System.Array.Empty<string>(), out _)!;
        Assert.Equal("Control", options.Cohort);
        Assert.False(options.Headless);
        // Null keeps "not given" apart from any number the player could pass.
        Assert.Null(options.Seed);
        Assert.Null(options.Threads);
    }

    [Fact]
    public void SimulateImpliesHeadless()
    {
        GameOptions options = GameOptions.Parse(new[] { "--simulate", "3" }, out _)!;
        // No --headless was passed; --simulate alone turns it on.
        Assert.True(options.Headless);
        Assert.Equal(3, options.Simulate);
    }

    [Theory]
    [InlineData("--simulate 4 --levels 7", 7, 7, "SKILLED", false)]
    [InlineData("--simulate 4 --levels 3-12 --autopilot first-time", 3, 12, "FIRST_TIME", false)]
    [InlineData("--simulate 4 --mirror --autopilot skilled", 0, 0, "SKILLED", true)]
    public void BalanceRunOptionsAreRead(string line, int first, int last, string skill, bool mirror)
    {
        GameOptions? options = GameOptions.Parse(line.Split(' '), out string error);
        Assert.Equal(string.Empty, error);
        // A first level of 0 in the row means that no --levels was given, and Levels must then be
        // null. A single level becomes a range of one: "7" gives (7, 7).
        Assert.Equal(first == 0 ? null : (first, last), options!.Levels);
        // The row holds the enum member's name as text. The first row passes no --autopilot, so it
        // also pins SKILLED as the default.
        Assert.Equal(skill, options.Skill.ToString());
        Assert.Equal(mirror, options.Mirror);
    }

    /// <summary>
    /// Besides single values, the rows cover options that clash or need each other. The clash with
    /// --replay is reported in the same words whichever option comes first. A level range needs
    /// both ends, starts at 1 or higher and does not run backwards, so 0, "1-" and "5-3" all fail.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown argument '--bogus'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--frames ten", "--frames needs a whole number of at least 1, not 'ten'")]
    [InlineData("--seed 1.5", "--seed needs a whole number, not '1.5'")]
    [InlineData("--threads 0", "--threads needs a whole number of at least 1, not '0'")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--simulate 2 --autoplay", "--simulate and --autoplay cannot be used together")]
    [InlineData("--replay", "--replay needs a value")]
    [InlineData("--replay a.replay --simulate 2", "--replay cannot be used with --simulate or --autoplay")]
    [InlineData("--autoplay --replay a.replay", "--replay cannot be used with --simulate or --autoplay")]
    [InlineData("--simulate 2 --levels 0", "--levels needs a level or a range of levels such as 1-10, not '0'")]
    [InlineData("--simulate 2 --levels 5-3", "--levels needs a level or a range of levels such as 1-10, not '5-3'")]
    [InlineData("--simulate 2 --levels 1-", "--levels needs a level or a range of levels such as 1-10, not '1-'")]
    [InlineData("--simulate 2 --levels a-b", "--levels needs a level or a range of levels such as 1-10, not 'a-b'")]
    [InlineData("--levels 1-3", "--levels needs --simulate")]
    [InlineData("--mirror", "--mirror needs --simulate")]
    [InlineData("--autopilot expert", "--autopilot needs skilled or first-time, not 'expert'")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window; it cannot be used with --headless or --simulate")]
    public void BadArgumentsAreRejectedWithTheReason(string line, string expected)
    {
        Assert.Null(GameOptions.Parse(line.Split(' '), out string error));
        // The whole text is compared, so rewording a message means changing its rows too.
        Assert.Equal(expected, error);
    }
}
