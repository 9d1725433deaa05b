using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text;

namespace Townrush.Tests.Cli;

/// <summary>The real executable in a child process: its standard output is read line by line as it comes.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> outputLines = new();
    private readonly StringBuilder stderr = new();

    public GameProcess(IEnumerable<string> arguments, IDictionary<string, string?>? environment = null)
    {
        ProcessStartInfo start = new("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Townrush.dll"));
        foreach (string arg in arguments)
        {
            start.ArgumentList.Add(arg);
        }
        if (environment != null)
        {
            foreach ((string key, string? value) in environment)
            {
                start.Environment[key] = value;
            }
        }
        process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (stderr)
                {
                    stderr.Append(e.Data).Append('\n');
                }
            }
        };
        process.Start();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public string Stderr
    {
        get
        {
            lock (stderr)
            {
                return stderr.ToString();
            }
        }
    }

    public IReadOnlyList<string> OutputLines => outputLines;

    /// <summary>The next line of standard output; null at its end.</summary>
    public string? ReadLine()
    {
        string? line = process.StandardOutput.ReadLine();
        if (line != null)
        {
            outputLines.Add(line);
        }
        return line;
    }

    /// <summary>Waits for the exit, reading the rest of the output; the exit code.</summary>
    public int WaitForExit(int timeoutMs = 120_000)
    {
        while (ReadLine() != null)
        {
        }
        if (!process.WaitForExit(timeoutMs))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit: " + Stderr);
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Sends a signal by number (9 for SIGKILL, 2 for SIGINT, 15 for SIGTERM) and does not wait.</summary>
    public void Signal(int signal)
    {
        using Process kill = Process.Start("kill", "-" + signal + " " + process.Id)!;
        kill.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }

    /// <summary>Runs the game to its end; the exit code, standard output and standard error.</summary>
    public static (int exit, string stdout, string stderr) Run(params string[] arguments)
    {
        using GameProcess game = new(arguments);
        int exit = game.WaitForExit();
        return (exit, string.Join('\n', game.OutputLines), game.Stderr);
    }
}
