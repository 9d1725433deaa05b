using System;
using System.IO;

namespace Townrush.Core;

/// <summary>
/// Where log lines end up: standard error, with colour markup turned into terminal colours on a terminal
/// and stripped elsewhere; warnings and errors carry a "warning: " or "error: " mark there.
/// <see cref="LineWritten"/> sees every line as written, markup included, so tests can capture them.
/// </summary>
public static class LogConsole
{
    private static TextWriter? output = Console.Error;
    private static bool terminalColours = DetectTerminal();

    /// <summary>Raised for every line with its level and its exact text, before it is printed.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    public static bool TerminalColours => terminalColours;

    /// <summary>Sends lines to <paramref name="writer"/> (null: nowhere) with or without terminal colours.</summary>
    public static void SetOutput(TextWriter? writer, bool useTerminalColours)
    {
        output = writer;
        terminalColours = useTerminalColours;
    }

    /// <summary>Back to standard error, colours when it is a terminal.</summary>
    public static void UseStandardError() => SetOutput(Console.Error, DetectTerminal());

    public static void Write(LogLevel level, string text)
    {
        LineWritten?.Invoke(level, text);
        output?.WriteLine(Render(level, text, terminalColours));
    }

    /// <summary>The text as printed: the level mark, then the markup as terminal colours or stripped.</summary>
    public static string Render(LogLevel level, string text, bool useTerminalColours)
    {
        string body = useTerminalColours ? LogMarkup.ToAnsi(text) : LogMarkup.Strip(text);
        return level switch
        {
            LogLevel.WARNING => (useTerminalColours ? "\u001b[1;33mwarning:\u001b[0m " : "warning: ") + body,
            LogLevel.ERROR => (useTerminalColours ? "\u001b[1;31merror:\u001b[0m " : "error: ") + body,
            _ => body,
        };
    }

    private static bool DetectTerminal()
    {
        if (Console.IsErrorRedirected || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR")))
        {
            return false;
        }
        return Environment.GetEnvironmentVariable("TERM") != "dumb";
    }
}
