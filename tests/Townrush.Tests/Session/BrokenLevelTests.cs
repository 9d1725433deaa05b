/*
 * Starts the game on a copy of the shipped content in which one level layout has been deleted or
 * cut short, and checks that the load failure reaches the caller. One test runs a whole
 * simulation, the other presses play in a headless app and lets the exception come out of the
 * frame. The content root is static, so the broken copy must be disposed to restore it, and both
 * tests also reset the game's statics at the end.
 */
using System;
using System.IO;
using System.Text.Json;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;
using Townrush.Tests.Content;
using Townrush.Tests.Core;

namespace Townrush.Tests.Session;

/// <summary>A level layout that cannot be loaded stops the game with the content message, never an empty session.</summary>
public sealed class BrokenLevelTests
{
    public enum Breakage
    {
        MISSING,
        MALFORMED,
    }

    /// <summary>A copy of the shipped content whose first level's layout is broken; the engine reads it while alive.</summary>
    private sealed class BrokenContent : IDisposable
    {
        /// <summary>
        /// Read by the initializer, before the constructor body redirects the root, so that Dispose
        /// can put the old value back.
        /// </summary>
        private readonly string previousRoot = Resources.ContentRoot;
        private readonly TempFolder folder = new();

        public BrokenContent(Breakage breakage)
        {
            Copy(ContentFiles.ROOT, folder.Path);
            using JsonDocument world = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder.Path, "DataAsset", "WorldDB.json")));
            // Only the first world entry matters: its first level's template names the layout file
            // to break, and the loop stops there.
            foreach (JsonProperty entry in world.RootElement.GetProperty("worldDict").EnumerateObject())
            {
                Level = entry.Value.GetProperty("levels")[0].GetProperty("template").GetString()!;
                break;
            }
            string layout = Path.Combine(folder.Path, "Prefabs", "Levels", Level + ".json");
            if (breakage == Breakage.MISSING)
            {
                File.Delete(layout);
            }
            else
            {
                // The text ends where a value should follow, so the file exists but cannot be
                // parsed as JSON.
                File.WriteAllText(layout, "{ \"name\": ");
            }
            // The reset comes before the new root is set, and Dispose keeps the same order.
            Resources.Reset();
            Resources.ContentRoot = folder.Path;
        }

        public string Level { get; } = string.Empty;

        /// <summary>
        /// The root is restored before the folder is disposed, so it does not go on naming a folder
        /// that has been given up.
        /// </summary>
        public void Dispose()
        {
            Resources.Reset();
            Resources.ContentRoot = previousRoot;
            folder.Dispose();
        }

        /// <summary>
        /// The directories are created first because File.Copy does not create missing ones. The
        /// target must be empty, since copying over an existing file throws.
        /// </summary>
        private static void Copy(string from, string to)
        {
            foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            {
                Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
            }
            foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
            }
        }
    }

    [Theory]
    [InlineData(Breakage.MISSING)]
    [InlineData(Breakage.MALFORMED)]
    public void ASimulationStopsWithTheContentMessage(Breakage breakage)
    {
        using TempFolder data = new();
        using LogCapture log = new();
        using BrokenContent content = new(breakage);
        GameOptions options = GameOptions.Parse(new[] { "--simulate", "1", "--seed", "5", "--data-dir", data.Path }, out _)!;
        StringWriter output = new();

        Exception e = Assert.ThrowsAny<Exception>(() => Simulation.Run(options, output, maxSessionSeconds: 3f));

        // Either exception type is accepted, but the message must name the level and fit on one
        // line.
        Assert.True(e is ContentException or ResourceException, e.ToString());
        Assert.Contains(content.Level, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The failure must come before the simulation writes anything, so no partial result is
        // left in the output.
        Assert.Equal(string.Empty, output.ToString());
        GameBoot.ResetStatics();
    }

    [Fact]
    public void AHeadlessGameStopsWhenPlayIsPressedOnAMissingLevel()
    {
        using TempFolder data = new();
        using LogCapture log = new();
        using BrokenContent content = new(Breakage.MISSING);
        GameOptions options = GameOptions.Parse(new[] { "--headless", "--data-dir", data.Path }, out _)!;
        Application app = GameBoot.Create(new HeadlessHost(), options);
        try
        {
            app.Open();
            // One frame has to run before Main counts as started; only then can play be pressed.
            app.RunFrame(HeadlessHost.FRAME_TIME);
            Assert.True(Main.Instance.Started);
            // Pressed from inside the loop, as a button is: the failure must not be reported and skipped.
            app.AtEndOfFrame(() => Main.Instance.Play(false));

            ContentException e = Assert.Throws<ContentException>(() => app.RunFrame(HeadlessHost.FRAME_TIME));

            Assert.Contains(content.Level, e.Message);
            // The exception leaves the loop and also asks the app to quit, while the log stays
            // free of problems because the failure is thrown and not merely recorded.
            Assert.True(app.QuitRequested);
            Assert.Empty(log.Problems);
        }
        finally
        {
            // Runs even when an assertion fails, so that the app and its statics do not leak into
            // later tests.
            app.Shutdown();
            GameBoot.ResetStatics();
        }
    }
}
