using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Townrush.Core;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.Replay;

/// <summary>
/// --replay FILE: plays a recording in the window (<see cref="ReplayWindow"/>) or headless, prints one JSON line
/// with the result and whether the final hash matched, and returns 0 when it did, 1 when it did not (a
/// determinism fault) and 2 for a file that is not a playable replay. The playback runs on a data folder of its
/// own that is removed afterwards, so it changes no profile, setting or log of the player.
/// </summary>
public static class ReplayRun
{
    public const int EXIT_MISMATCH = 1;
    public const int EXIT_BAD_FILE = 2;
    public const int EXIT_NOT_STARTED = 3;

    /// <summary>Headless frames allowed beyond the recorded steps (the menus before the session, some slack).</summary>
    private const int EXTRA_FRAMES = 600;

    private static readonly JsonSerializerOptions json = new() { WriteIndented = false };

    public static int Run(GameOptions options, TextWriter output, TextWriter errors)
    {
        string path = options.Replay ?? throw new ArgumentException("No replay file was given.", nameof(options));
        Replay replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            errors.WriteLine("Townrush: " + e.Message);
            return EXIT_BAD_FILE;
        }
        string folder = Path.Combine(Path.GetTempPath(), "townrush-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            ReplayOutcome? outcome = options.Headless ? PlayHeadless(replay, folder, errors) : ReplayWindow.Play(replay, BootOptions(replay, folder, headless: false), options.Frames, options.Screenshot);
            if (outcome == null)
            {
                return options.Headless ? EXIT_NOT_STARTED : 0;
            }
            output.WriteLine(JsonSerializer.Serialize(outcome, json));
            output.Flush();
            if (outcome.HashMatch == false)
            {
                errors.WriteLine($"Townrush: {path}: the playback does not end as recorded (hash {outcome.Hash}, recorded {outcome.RecordedHash}; {outcome.Result} at step {outcome.Steps}, recorded {outcome.RecordedResult} at step {outcome.RecordedSteps}){OtherBuild(replay.Header)}: a determinism fault worth a report");
                return EXIT_MISMATCH;
            }
            return 0;
        }
        finally
        {
            TryRemove(folder);
        }
    }

    private static string OtherBuild(ReplayHeader header) =>
        header.Build.Length > 0 && header.Build != ReplayFile.BuildId ? $"; it was recorded by build {header.Build}, this is build {ReplayFile.BuildId}" : string.Empty;

    /// <summary>Plays the recording headless to its end; null when the game did not start.</summary>
    public static ReplayOutcome? PlayHeadless(Replay replay, string dataFolder, TextWriter errors)
    {
        Application app = GameBoot.Create(new HeadlessHost(), BootOptions(replay, dataFolder, headless: true));
        ReplayPlayer player = new(replay);
        try
        {
            app.Open();
            app.RunFrame(HeadlessHost.FRAME_TIME);
            if (!Main.Exists || !Main.Instance.Started)
            {
                errors.WriteLine("Townrush: " + replay.Path + ": the game did not start, so the replay cannot be played");
                return null;
            }
            EnsureCamera();
            player.Start(Main.Instance);
            app.AddTicker(player);
            long frameLimit = (long)(player.LastStep * (double)Time.FIXED_STEP / HeadlessHost.FRAME_TIME) + EXTRA_FRAMES;
            for (long frame = 0; !player.Done && frame < frameLimit; frame++)
            {
                app.RunFrame(HeadlessHost.FRAME_TIME);
            }
            if (!player.Done)
            {
                // Cannot happen while the step check in the player holds; say so rather than hang or guess.
                throw new InvalidOperationException($"The playback of {replay.Path} did not end within {frameLimit} frames.");
            }
            return player.Outcome;
        }
        finally
        {
            player.Stop();
            app.Shutdown();
        }
    }

    /// <summary>The options the playback's game starts with: its own data folder, the recorded cohort and ads, no recording.</summary>
    public static GameOptions BootOptions(Replay replay, string dataFolder, bool headless)
    {
        List<string> args = new() { "--data-dir", dataFolder, "--seed", "0", "--replay", replay.Path };
        if (headless)
        {
            args.Add("--headless");
        }
        if (!replay.Header.RewardedAvailable)
        {
            args.Add("--no-ads");
        }
        GameOptions? withCohort = GameOptions.Parse(args.Concat("--cohort", replay.Header.Cohort), out _);
        return withCohort ?? GameOptions.Parse(args.ToArray(), out string error) ?? throw new InvalidOperationException(error);
    }

    // The session's camera system moves the main camera; headless there is none unless we make it, as a balance run does.
    private static void EnsureCamera()
    {
        if (Camera.Main == null)
        {
            GameObject cameraObject = new("Main Camera");
            cameraObject.AddComponent<Camera>();
            GameObject.DontDestroyOnLoad(cameraObject);
        }
    }

    private static string[] Concat(this List<string> args, string name, string value)
    {
        string[] all = new string[args.Count + 2];
        args.CopyTo(all);
        all[args.Count] = name;
        all[args.Count + 1] = value;
        return all;
    }

    private static void TryRemove(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dbg.LogWarning("The replay's scratch folder " + folder + " could not be removed: " + e.Message);
        }
    }
}
