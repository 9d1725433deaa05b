/*
 * Runs the game once per setting and level and turns the saved output into level results. Play
 * lists the jobs and starts them as slots come free; each job has RunOne write its output to a
 * file, which Read then parses into the shared list. ReadFolder goes through the same parsing for
 * the files of an earlier run, and so depends on the setting-level file names that Play gives
 * them.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using System.Threading.Tasks;

namespace Townrush.Balance;

/// <summary>
/// Plays the levels with the game's own balance run, one process per level and setting, a few at a time, each
/// on one thread and at a low priority; keeps every process's output under the run folder.
/// </summary>
public static class GameRuns
{
    public static List<LevelResult> Play(Options options)
    {
        // The game's assembly is expected in the same folder as this tool.
        string game = Path.Combine(AppContext.BaseDirectory, "Townrush.dll");
        string raw = Path.Combine(options.Output, "raw");
        Directory.CreateDirectory(raw);
        List<(string Skill, int Level)> jobs = new();
        foreach (string skill in options.Skills)
        {
            for (int level = options.First; level <= options.Last; level++)
            {
                jobs.Add((skill, level));
            }
        }
        // Filled by several tasks, so it is only added to under its lock. The order is that in
        // which jobs finish, so callers that need an order must sort.
        List<LevelResult> results = new();
        using SemaphoreSlim slots = new(options.Parallel);
        List<Task> running = new();
        foreach ((string skill, int level) in jobs)
        {
            // Waiting here, before the task is made, blocks the loop until a slot is free, so no
            // more than options.Parallel games run at once.
            slots.Wait();
            running.Add(Task.Run(() =>
            {
                try
                {
                    string file = Path.Combine(raw, skill + "-" + level + ".jsonl");
                    RunOne(game, options, skill, level, file);
                    lock (results)
                    {
                        // Read is lazy, so the file is opened and parsed while AddRange runs,
                        // inside the lock.
                        results.AddRange(Read(file, skill));
                    }
                    Console.Error.WriteLine($"balance: {skill} level {level} done");
                }
                finally
                {
                    // Released even when the job throws; a lost slot could leave the loop above
                    // waiting forever.
                    slots.Release();
                }
            }));
        }
        // Waits for all jobs before the semaphore is disposed. An exception from a job surfaces
        // only here, after the others have run to their end.
        Task.WaitAll(running.ToArray());
        return results;
    }

    /// <summary>The level summaries of a run folder's saved outputs.</summary>
    public static List<LevelResult> ReadFolder(string folder)
    {
        List<LevelResult> results = new();
        string raw = Path.Combine(folder, "raw");
        if (!Directory.Exists(raw))
        {
            throw new DirectoryNotFoundException($"{raw}: no saved runs to read");
        }
        foreach (string file in Directory.GetFiles(raw, "*.jsonl"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            // The setting may itself contain a hyphen, so the name is cut at the last one:
            // first-time-12 gives first-time.
            results.AddRange(Read(file, name[..name.LastIndexOf('-')]));
        }
        return results;
    }

    private static IEnumerable<LevelResult> Read(string file, string skill)
    {
        foreach (string line in File.ReadLines(file))
        {
            // Lines for which FromLine returns null are passed over, so the output may hold other
            // text besides results.
            LevelResult? result = LevelResult.FromLine(skill, line);
            if (result != null)
            {
                yield return result;
            }
        }
    }

    private static void RunOne(string game, Options options, string skill, int level, string output)
    {
        // Every job has a data folder of its own, so games running side by side do not write to
        // the same one.
        string data = Path.Combine(options.Output, "data", skill + "-" + level);
        Directory.CreateDirectory(data);
        // Where nice is available it is the program started and dotnet becomes its argument;
        // elsewhere dotnet is started directly at normal priority.
        bool nice = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();
        ProcessStartInfo start = new(nice ? "nice" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (nice)
        {
            start.ArgumentList.Add("-n");
            start.ArgumentList.Add("10");
            start.ArgumentList.Add("dotnet");
        }
        // The seed depends on the level but not on the setting: with a seed of 100, both settings
        // play level 7 with 107, and a repeated run gets the same seeds.
        string[] args =
        {
            game, "--simulate", options.Sessions.ToString(), "--levels", level.ToString(), "--autopilot", skill,
            "--cohort", options.Cohort, "--seed", (options.Seed + level).ToString(), "--data-dir", data,
        };
        foreach (string arg in args)
        {
            // ArgumentList takes care of quoting, so a path with spaces still arrives as one
            // argument.
            start.ArgumentList.Add(arg);
        }
        // One thread per session: the machine is shared and processes run side by side.
        start.Environment["DOTNET_PROCESSOR_COUNT"] = "1";
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + game);
        // Standard error is drained in the background while standard output is read. Read one
        // after the other, a full error pipe could block the game while this side still waited for
        // its output.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        File.WriteAllText(output, process.StandardOutput.ReadToEnd());
        process.WaitForExit();
        errors.Wait();
        // A failed run is reported but does not throw, so the other jobs go on and any result
        // lines it printed are still read by Play.
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"balance: {skill} level {level} exited with {process.ExitCode}");
        }
    }
}
