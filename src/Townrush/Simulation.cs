using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Townrush.AI;
using Townrush.Core;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Publisher;
using Townrush.Replay;

namespace Townrush;

/// <summary>
/// Balance runs (--simulate N): the game headless, N sessions in a row from the main menu's play action, each
/// played by the autopilot to its end and back home. The profile's progress carries from session to session.
/// Prints one JSON line per session and a summary line. A revive offer is taken when a rewarded video is available
/// (the autopilot sits through the sponsor break), and with --no-ads it runs out. The recordings of sessions
/// that were ended at the time limit, filled their event log or lasted longer than five minutes are kept (moved
/// to the replays' "kept" folder) and named in the summary.
/// </summary>
public static class Simulation
{
    /// <summary>Game seconds counted as a short session in the summary.</summary>
    public const double SHORT_SESSION_SECONDS = 5 * 60;

    /// <summary>Frames of the headless host per game second.</summary>
    private const float FRAMES_PER_SECOND = 60f;

    private static readonly JsonSerializerOptions json = new() { WriteIndented = false };

    /// <summary>Game seconds after which a session is ended by force, as the developer's forced end does.</summary>
    public const float MAX_SESSION_SECONDS = 20f * 60f;

    /// <summary>Exit code when a session did not end within the run's limits.</summary>
    public const int EXIT_UNFINISHED = 1;

    /// <summary>Exit code, less the signal's number, when SIGINT (130) or SIGTERM (143) stopped the run, as shells report it.</summary>
    public const int EXIT_SIGNAL_BASE = 128;

    /// <summary>Exit code when the game did not start (its start-up reported why).</summary>
    public const int EXIT_NOT_STARTED = 3;

    /// <summary>
    /// Plays <paramref name="options"/>.Simulate sessions (1 if unset) and returns the process exit code: 0 when every
    /// session ended, <see cref="EXIT_UNFINISHED"/> when one did not, <see cref="EXIT_NOT_STARTED"/> when the game
    /// could not start, 130 or 143 when SIGINT or SIGTERM stopped it (the summary still follows).
    /// </summary>
    public static int Run(GameOptions options, TextWriter output) => Run(options, output, MAX_SESSION_SECONDS);

    /// <summary>As <see cref="Run(GameOptions, TextWriter)"/> with another limit on a session's game time.</summary>
    public static int Run(GameOptions options, TextWriter output, float maxSessionSeconds) => Run(options, output, maxSessionSeconds, null);

    /// <summary>As above; <paramref name="afterStart"/> runs once the game has started, before the first session.</summary>
    public static int Run(GameOptions options, TextWriter output, float maxSessionSeconds, Action<Main>? afterStart)
    {
        BalanceRun? balance = BalanceRun.FromOptions(options);
        int sessions = balance?.Sessions ?? options.Simulate ?? 1;
        // Grown as sessions finish: a count far beyond what a run can play must not reserve memory for all of them.
        List<SessionReport> reports = new();
        int problems = 0;
        Action<LogLevel, string> countProblems = (level, _) =>
        {
            if (level != LogLevel.INFO)
            {
                problems++;
            }
        };
        LogConsole.LineWritten += countProblems;
        HeadlessHost host = new();
        Application app = GameBoot.Create(host, options);
        AutoplayDirector director = new(sessions, GeneralRandom.SeedOrClock()) { MaxSessionSeconds = maxSessionSeconds, Skill = options.Skill };
        if (balance != null)
        {
            director.BeforeSession = session => balance.Prepare(Main.Instance.gameData, session);
        }
        director.SessionFinished += report =>
        {
            reports.Add(report);
            output.WriteLine(JsonSerializer.Serialize(report, json));
            output.Flush();
        };
        List<string> kept = new();
        Action<string, ReplayHeader> keep = (path, header) => KeepWhenWorthWatching(path, header, kept);
        ReplayRecorder? recorder = null;
        int code = 0;
        // Ctrl+C or a TERM abandons the session in play; the sessions reported and the profile are kept.
        using IDisposable signals = app.QuitOnSignals();
        try
        {
            app.Open();
            // Start-up runs in the first frame.
            app.RunFrame(HeadlessHost.FRAME_TIME);
            if (!Main.Exists || !Main.Instance.Started)
            {
                Dbg.LogError("The simulation cannot run: the game did not start.");
                return EXIT_NOT_STARTED;
            }
            string? notPlayable = balance?.Check(Main.Instance.gameData);
            if (notPlayable != null)
            {
                Dbg.LogError("The simulation cannot run: " + notPlayable + ".");
                return EXIT_NOT_STARTED;
            }
            Prepare(options);
            afterStart?.Invoke(Main.Instance);
            recorder = Main.Instance.replays;
            if (recorder != null)
            {
                recorder.Written += keep;
            }
            app.AddTicker(director);
            // A safety net beyond the forced end: twice its limit per session, plus the menus and end screens.
            long frameLimit = (long)((maxSessionSeconds * 2f + 10f) * FRAMES_PER_SECOND) * sessions;
            for (long frame = 0; !director.Done && frame < frameLimit && !app.QuitRequested; frame++)
            {
                app.RunFrame(HeadlessHost.FRAME_TIME);
            }
            if (app.QuitSignal != 0 && !director.Done)
            {
                Dbg.Log("The simulation was stopped by a signal after " + reports.Count + " of " + sessions + " sessions.");
                code = EXIT_SIGNAL_BASE + app.QuitSignal;
            }
            else if (!director.Done)
            {
                Dbg.LogError("The simulation stopped after " + reports.Count + " of " + sessions + " sessions: a session did not end.");
                code = EXIT_UNFINISHED;
            }
        }
        finally
        {
            director.Stop();
            app.Shutdown();
            if (recorder != null)
            {
                recorder.Written -= keep;
            }
            LogConsole.LineWritten -= countProblems;
        }
        foreach (string line in balance?.LevelSummaries(reports) ?? Array.Empty<string>())
        {
            output.WriteLine(line);
        }
        output.WriteLine(Summary(reports, problems, kept));
        output.Flush();
        return code;
    }

    /// <summary>
    /// For the window (--autoplay): the autopilot plays session after session. Call after
    /// <see cref="GameBoot.Create"/> and before running the application.
    /// </summary>
    public static AutoplayDirector AttachAutoplay(Application app, AutopilotSkill skill = AutopilotSkill.SKILLED)
    {
        AutoplayDirector director = new(int.MaxValue, GeneralRandom.SeedOrClock()) { Skill = skill };
        app.AddTicker(director);
        UseAutopilotSponsorBreak();
        return director;
    }

    /// <summary>
    /// The autopilot sits through sponsor breaks itself. The on-screen break holds the game still until its collect
    /// button is pressed; where the menus install theirs after this (the window's start-up), the director presses
    /// it. Without ads the backend offers no video whatever the presenter.
    /// </summary>
    private static void UseAutopilotSponsorBreak()
    {
        if (PublisherServices.Backend is LocalPublisherBackend local)
        {
            local.RewardedPresenter = new AutopilotSponsorBreak();
        }
    }

    // Headless there is no screen to show the sponsor break or to draw through; the run provides both.
    private static void Prepare(GameOptions options)
    {
        UseAutopilotSponsorBreak();
        if (Camera.Main == null)
        {
            GameObject cameraObject = new("Main Camera");
            cameraObject.AddComponent<Camera>();
            GameObject.DontDestroyOnLoad(cameraObject);
        }
    }

    // A designer wants to watch the sessions that stalled: those the time limit ended, and the long ones.
    private static void KeepWhenWorthWatching(string path, ReplayHeader header, List<string> kept)
    {
        if (!header.ForcedEnd && !header.EventsCapped && header.Duration <= SHORT_SESSION_SECONDS)
        {
            return;
        }
        try
        {
            string? moved = Main.Instance.replays?.KeepLast();
            if (moved != null)
            {
                kept.Add(moved);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dbg.LogWarning("The replay " + path + " could not be kept: " + e.Message);
        }
    }

    /// <summary>
    /// The last line: sessions, share won, median duration, share within five minutes, the slowest session, the
    /// problems logged and the replays kept.
    /// </summary>
    public static string Summary(IReadOnlyList<SessionReport> reports, int problems, IReadOnlyList<string>? keptReplays = null)
    {
        int won = 0;
        int shortOnes = 0;
        SessionReport? slowest = null;
        double[] durations = new double[reports.Count];
        for (int i = 0; i < reports.Count; i++)
        {
            SessionReport r = reports[i];
            durations[i] = r.Duration;
            won += r.Result == "won" ? 1 : 0;
            shortOnes += r.Duration <= SHORT_SESSION_SECONDS ? 1 : 0;
            if (slowest == null || r.Duration > slowest.Duration)
            {
                slowest = r;
            }
        }
        Array.Sort(durations);
        double median = durations.Length == 0 ? 0
            : durations.Length % 2 == 1 ? durations[durations.Length / 2]
            : (durations[(durations.Length / 2) - 1] + durations[durations.Length / 2]) / 2;
        int n = Math.Max(1, reports.Count);
        Dictionary<string, object?> summary = new()
        {
            ["summary"] = true,
            ["sessions"] = reports.Count,
            ["winRate"] = Math.Round(won / (double)n, 3),
            ["medianDuration"] = Math.Round(median, 2),
            ["within5Minutes"] = Math.Round(shortOnes / (double)n, 3),
            ["slowest"] = slowest,
            ["problems"] = problems,
            ["keptReplays"] = keptReplays ?? Array.Empty<string>(),
        };
        return JsonSerializer.Serialize(summary, json);
    }
}
