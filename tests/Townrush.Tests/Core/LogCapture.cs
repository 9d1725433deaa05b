/*
 * Takes over the static log state for the length of a using block: it sets the loggable flag,
 * silences the console and records lines through the LineWritten event. Dispose undoes this, so
 * leaving it out would carry the flag and the handler into later tests.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Townrush.Core;

namespace Townrush.Tests.Core;

/// <summary>Collects every log line while alive and keeps them off standard error.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool wasLoggable;

    public LogCapture(bool loggable = false)
    {
        wasLoggable = Dbg.isLoggable;
        Dbg.isLoggable = loggable;
        // Only the printed output goes to the null writer; LineWritten is still raised, which is
        // how Lines fills.
        LogConsole.SetOutput(TextWriter.Null, false);
        LogConsole.LineWritten += OnLine;
    }

    public List<(LogLevel level, string text)> Lines { get; } = new();

    /// <summary>
    /// Evaluated lazily on each enumeration, so it reflects the lines logged up to then.
    /// </summary>
    public IEnumerable<string> Problems
    {
        get
        {
            foreach ((LogLevel level, string text) in Lines)
            {
                if (level != LogLevel.INFO)
                {
                    yield return level + " " + text;
                }
            }
        }
    }

    /// <summary>Fails when a warning or error was logged.</summary>
    public void AssertNoProblems() => Assert.Empty(Problems);

    public void Dispose()
    {
        LogConsole.LineWritten -= OnLine;
        LogConsole.UseStandardError();
        Dbg.isLoggable = wasLoggable;
    }

    private void OnLine(LogLevel level, string text) => Lines.Add((level, text));
}
