/*
 * Checks which markup RichText accepts, how nested styles combine and what text remains once the
 * tags are removed. Describe condenses the runs from Parse into one string, so each row of the
 * theory can state a whole result. Text that does not form a valid tag is expected to stay
 * visible.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Townrush.Engine.Rendering;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>Runs as "style:text" joined by '|'; style letters b, i, c=RRGGBBAA, s=N.</summary>
    private static string Describe(string source)
    {
        // Runs hold positions in the source and no text of their own, so the source is needed
        // again below to cut out each piece.
        List<TextRun> runs = new();
        RichText.Parse(source, runs);
        StringBuilder b = new();
        foreach (TextRun run in runs)
        {
            if (b.Length > 0)
            {
                b.Append('|');
            }
            if (run.Bold)
            {
                b.Append('b');
            }
            if (run.Italic)
            {
                b.Append('i');
            }
            if (run.HasColor)
            {
                // The alpha byte is appended separately, which gives eight digits even when the
                // tag had six.
                b.Append("c=").Append(run.Color.ToHex()).Append(Color.ToByte(run.Color.A).ToString("X2", CultureInfo.InvariantCulture));
            }
            // A size of zero or less means the run sets none.
            if (run.Size > 0f)
            {
                // The invariant culture keeps 12.5 from becoming "12,5" on some machines.
                b.Append("s=").Append(run.Size.ToString(CultureInfo.InvariantCulture));
            }
            b.Append(':').Append(source, run.Start, run.Length);
        }
        return b.ToString();
    }

    /// <summary>
    /// Closing an inner tag brings back the outer style, as the red, blue, red row shows. Tag names
    /// ignore case, an unclosed tag lasts to the end and an empty pair yields no run. Colours need
    /// a # and six or eight hex digits. When an opening tag is rejected, its closing tag has
    /// nothing to close and is shown too; a mismatched closing tag leaves the open style in force.
    /// </summary>
    [Theory]
    [InlineData("plain", ":plain")]
    [InlineData("", "")]
    [InlineData("<color=#FF0000>red</color> rest", "c=FF0000FF:red|: rest")]
    [InlineData("<color=#00ff0080>half</color>", "c=00FF0080:half")]
    [InlineData("<color=#FF0000>r<color=#0000FF>b</color>r</color>", "c=FF0000FF:r|c=0000FFFF:b|c=FF0000FF:r")]
    [InlineData("<b>bold <i>both</i></b> none", "b:bold |bi:both|: none")]
    [InlineData("<B>x</B><I>y</i>", "b:x|i:y")]
    [InlineData("<size=50>big</size>small", "s=50:big|:small")]
    [InlineData("<size=12.5>x", "s=12.5:x")]
    [InlineData("<b>left open", "b:left open")]
    [InlineData("<i></i>", "")]
    [InlineData("<color=#12345>x</color>", ":<color=#12345>x</color>")]
    [InlineData("<color=#GG0000>x", ":<color=#GG0000>x")]
    [InlineData("<color=red>x</color>", ":<color=red>x</color>")]
    [InlineData("<color=FF0000>x", ":<color=FF0000>x")]
    [InlineData("<color>x", ":<color>x")]
    [InlineData("<size=-3>x</size>", ":<size=-3>x</size>")]
    [InlineData("<size=abc>x", ":<size=abc>x")]
    [InlineData("<size=>x", ":<size=>x")]
    [InlineData("</b>x", ":</b>x")]
    [InlineData("<b>x</i></b>", "b:x</i>")]
    [InlineData("<b=1>x", ":<b=1>x")]
    [InlineData("<unknown>x", ":<unknown>x")]
    [InlineData("a < b > c", ":a < b > c")]
    [InlineData("<<b>x</b>>", ":<|b:x|:>")]
    [InlineData("<b", ":<b")]
    [InlineData("x<", ":x<")]
    [InlineData("<>", ":<>")]
    [InlineData("</>", ":</>")]
    public void MarkupIsReadAndAnythingMalformedIsShownAsWritten(string source, string expected)
    {
        Assert.Equal(expected, Describe(source));
    }

    [Theory]
    [InlineData("<color=#FF0000ff>Bob</color> took a house", "Bob took a house")]
    [InlineData("no markup", "no markup")]
    [InlineData("<b>x</i>", "x</i>")]
    public void StripLeavesTheShownText(string source, string expected)
    {
        Assert.Equal(expected, RichText.Strip(source));
        // Into a buffer of the source's length, for labels that follow a changing text.
        char[] plain = new char[source.Length];
        // This overload returns the number of characters written; the rest of the buffer is not
        // part of the result.
        Assert.Equal(expected, new string(plain, 0, RichText.Strip(source, plain)));
        // The buffer is judged by the source's length, not the result's: "<b>x</i>" strips to 5
        // characters, yet a buffer of 7 is refused because the source has 8.
        Assert.Throws<ArgumentException>(() => RichText.Strip(source, new char[source.Length - 1]));
    }
}
