/*
 * Starts the real game with data folders and screenshot paths it cannot use, and checks the
 * refusal by exit status, empty standard output and a single line of standard error. {tmp} in a
 * row is replaced by the test's temporary folder, in the arguments and in the expected message
 * alike.
 */
using System.IO;
using Townrush.Tests.Core;

namespace Townrush.Tests.Cli;

/// <summary>A path the game cannot use is refused before it starts, in one line naming it, and nothing is lost.</summary>
public sealed class BadInputTests
{
    [Theory]
    [InlineData("--headless --frames 3 --data-dir {tmp}/file", "the data folder {tmp}/file is a file, not a folder")]
    [InlineData("--headless --frames 3 --data-dir {tmp}/file/below", "cannot use the data folder {tmp}/file/below")]
    [InlineData("--headless --frames 3 --data-dir /proc/townrush-data", "cannot use the data folder /proc/townrush-data")]
    [InlineData("--frames 3 --screenshot {tmp}/file/shot.png --data-dir {tmp}/data", "--screenshot {tmp}/file/shot.png cannot be written")]
    [InlineData("--frames 3 --screenshot {tmp} --data-dir {tmp}/data", "--screenshot {tmp} cannot be written")]
    [InlineData("--frames 3 --screenshot /proc/shot.png --data-dir {tmp}/data", "--screenshot /proc/shot.png cannot be written")]
    public void APathThatCannotBeUsedIsRefusedInOneLineWithStatusTwo(string arguments, string message)
    {
        using TempFolder folder = new();
        string file = Path.Combine(folder.Path, "file");
        // A regular file standing where some rows need a folder. Its text is read back below to
        // show that the refusal did not overwrite it.
        File.WriteAllText(file, "the player's file");

        (int exit, string stdout, string stderr) = GameProcess.Run(arguments.Replace("{tmp}", folder.Path).Split(' '));

        Assert.Equal(2, exit);
        Assert.Equal(string.Empty, stdout);
        string line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.StartsWith("Townrush: " + message.Replace("{tmp}", folder.Path), line);
        Assert.Equal("the player's file", File.ReadAllText(file));
        // The screenshot rows name this as their data folder, so its presence would mean the start
        // went on past the bad path.
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "data")), "the game started");
    }
}
