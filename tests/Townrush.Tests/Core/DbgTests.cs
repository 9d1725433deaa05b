/*
 * Checks the log path from Dbg, which tags a message with the calling class and filters it by
 * isLoggable, to LogConsole, which renders the markup and writes the line. Most tests hold a
 * LogCapture, since the loggable flag and the console output are static, and disposing it puts
 * them back. The expected tags contain this class's own name, so renaming the class or moving a
 * call into another one changes the results.
 */
using System;
using System.Diagnostics;
using System.IO;
using Townrush.Core;

namespace Townrush.Tests.Core;

public sealed class DbgTests
{
    /// <summary>
    /// Gives the tag lookup a generic class to find, as the runtime name of such a type carries an
    /// arity suffix.
    /// </summary>
    private static class GenericCaller<T>
    {
        public static void Warn() => Dbg.LogWarning(typeof(T).Name);
    }

    [Fact]
    public void PlainLogIsTaggedWithTheCallerAndEndsWithASpace()
    {
        using LogCapture log = new(loggable: true);
        // The trailing space belongs to the uncoloured Log call only; coloured lines, warnings and
        // errors end without it.
        Dbg.Log("hello");
        Dbg.Log(42);
        Assert.Equal(new[] { (LogLevel.INFO, "[DbgTests] : hello "), (LogLevel.INFO, "[DbgTests] : 42 ") }, log.Lines);
    }

    [Fact]
    public void ColouredLogWrapsTheWholeLineInColourMarkup()
    {
        using LogCapture log = new(loggable: true);
        Dbg.Log("Profile loaded", LogColor.DEEP_PINK);
        Assert.Equal((LogLevel.INFO, "<color=#FF1493>[DbgTests] : Profile loaded</color>"), Assert.Single(log.Lines));
    }

    [Fact]
    public void WithoutLoggableOnlyWarningsAndErrorsAreWritten()
    {
        using LogCapture log = new(loggable: false);
        Dbg.Log("quiet");
        Dbg.Log("quiet", LogColor.WHITE);
        Dbg.LogWarning("careful");
        Dbg.LogError("broken");
        Assert.Equal(new[] { (LogLevel.WARNING, "[DbgTests] : careful"), (LogLevel.ERROR, "[DbgTests] : broken") }, log.Lines);
    }

    [Fact]
    public void LambdasAndGenericClassesReportTheClassTheyAreWrittenIn()
    {
        using LogCapture log = new();
        // A lambda is compiled into a method with a generated name, possibly on a generated nested
        // type, yet the tag must still name the class around it.
        Action fromLambda = () => Dbg.LogWarning("lambda");
        fromLambda();
        GenericCaller<int>.Warn();
        Assert.Equal("[DbgTests] : lambda", log.Lines[0].text);
        // The tag is the bare class name without the arity suffix, while the message shows the
        // type argument.
        Assert.Equal("[GenericCaller] : Int32", log.Lines[1].text);
        Assert.Equal("[DbgTests]", Dbg.CurrentClass);
    }

    [Fact]
    public void AStackWithoutACallerGivesNoClass()
    {
        // Skipping 10000 frames leaves an empty trace, which gives the fallback tag; skipping none
        // leaves this method on top.
        Assert.Equal("[NoClass]", Dbg.TagOf(new StackTrace(10000, false)));
        Assert.Equal("[DbgTests]", Dbg.TagOf(new StackTrace(0, false)));
    }

    /// <summary>
    /// In the nested case the inner closing tag goes back to the outer colour, 0;255;0, and only
    /// the outermost one emits the default, 39. The alpha digits AA are dropped. In the "#12" case
    /// the opening tag stays as plain text because its colour is not readable, but the closing tag
    /// is still removed.
    /// </summary>
    [Theory]
    [InlineData(false, LogLevel.INFO, "<color=#FF1493>[A] : b</color>", "[A] : b")]
    [InlineData(false, LogLevel.WARNING, "<b>bold</b> <i>it</i> <size=30>big</size>", "warning: bold it big")]
    [InlineData(false, LogLevel.ERROR, "<color=#12>x</color> a < b > c", "error: <color=#12>x a < b > c")]
    [InlineData(false, LogLevel.INFO, "plain text", "plain text")]
    [InlineData(true, LogLevel.INFO, "<color=#FF1493>[A] : b</color>", "\u001b[38;2;255;20;147m[A] : b\u001b[39m\u001b[0m")]
    [InlineData(true, LogLevel.INFO, "<color=#00FF00>a<color=#0000FFAA>b</color>c</color>", "\u001b[38;2;0;255;0ma\u001b[38;2;0;0;255mb\u001b[38;2;0;255;0mc\u001b[39m\u001b[0m")]
    [InlineData(true, LogLevel.ERROR, "no markup", "\u001b[1;31merror:\u001b[0m no markup")]
    public void ConsoleTurnsMarkupIntoTerminalColoursOrStripsIt(bool terminal, LogLevel level, string text, string printed)
    {
        Assert.Equal(printed, LogConsole.Render(level, text, terminal));
    }

    [Fact]
    public void ConsolePrintsEveryLineToItsOutput()
    {
        StringWriter output = new();
        using LogCapture log = new(loggable: true);
        // Has to come after the LogCapture is made, because its constructor points the console at
        // the null writer.
        LogConsole.SetOutput(output, false);
        Dbg.Log("started", LogColor.WHITE);
        Dbg.LogWarning("odd");
        Assert.Equal("[DbgTests] : started" + Environment.NewLine + "warning: [DbgTests] : odd" + Environment.NewLine, output.ToString());
    }

    [Theory]
    [InlineData("Colored", "<color=#00FFFF>msg</color>")]
    [InlineData("Sized", "<size=24>msg</size>")]
    [InlineData("Bold", "<b>msg</b>")]
    [InlineData("Italics", "<i>msg</i>")]
    public void MarkupHelpersWrapTheMessage(string helper, string expected)
    {
        string actual = helper switch
        {
            "Colored" => "msg".Colored(LogColor.CYAN),
            "Sized" => "msg".Sized(24),
            "Bold" => "msg".Bold(),
            _ => "msg".Italics(),
        };
        Assert.Equal(expected, actual);
    }
}
