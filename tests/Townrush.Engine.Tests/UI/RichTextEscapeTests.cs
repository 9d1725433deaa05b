/*
 * Checks that names containing markup can be placed inside a coloured message without altering its
 * style. Each test wraps RichText.Escape's result in a colour tag, then examines it with Parse,
 * Strip or both.
 */
using System.Collections.Generic;
using Townrush.Engine.Rendering;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tests.UI;

/// <summary>Player text put into markup through the escape is shown exactly as typed, in the colour around it.</summary>
public sealed class RichTextEscapeTests
{
    [Theory]
    [InlineData("plain")]
    [InlineData("<b>bold</b>")]
    [InlineData("a<color=#FF0000>red")]
    [InlineData("</color>")]
    [InlineData("<<b>>")]
    [InlineData("<size=90>big")]
    [InlineData("<")]
    public void AnEscapedNameIsShownAsWrittenAndKeepsTheColourAroundIt(string name)
    {
        string text = "<color=#112233ff>" + RichText.Escape(name) + "</color> killed";
        List<TextRun> runs = new();
        RichText.Parse(text, runs);
        Assert.Equal(name + " killed", RichText.Strip(text));
        Assert.All(runs, run => Assert.False(run.Bold || run.Size > 0f));
        // The name may be split into several runs, so every run except the last is checked. A
        // closing tag in the name that took effect would leave one of them without the colour.
        for (int i = 0; i < runs.Count - 1; i++)
        {
            Assert.True(runs[i].HasColor);
            Assert.Equal(Color.FromBytes(0x11, 0x22, 0x33), runs[i].Color);
        }
        // The last run is the text after the real closing tag.
        Assert.False(runs[^1].HasColor);
    }

    [Fact]
    public void EscapeCharactersOfTheNameItselfCannotSwallowTheNextTag()
    {
        // An escape character left at the end of the name would act on the closing tag after it.
        // The expected text shows that it is dropped.
        string name = "tail" + RichText.ESCAPE;
        string text = "<color=#112233ff>" + RichText.Escape(name) + "</color>!";
        Assert.Equal("tail!", RichText.Strip(text));
        // With nothing to escape, the same string instance comes back and no copy is made.
        Assert.Same("no tags", RichText.Escape("no tags"));
    }
}
