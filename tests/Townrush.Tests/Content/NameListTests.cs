/*
 * Pins the size and make-up of Constants.Game.NAME_LIST, along with the length and characters of
 * its names. The counts are exact, so a change to the list usually means changing the numbers here
 * too.
 */
using System;
using System.Collections.Generic;
using Townrush.Data;

namespace Townrush.Tests.Content;

public class NameListTests
{
    private const string ALLOWED_PUNCTUATION = " _.-'!";

    private static readonly string[] NAMES = Constants.Game.NAME_LIST;

    [Fact]
    public void ListHas578EntriesOf566DistinctNames()
    {
        // Twelve entries repeat an earlier name. The comparison is ordinal, so names that differ
        // only in case count as distinct.
        Assert.Equal(578, NAMES.Length);
        Assert.Equal(566, new HashSet<string>(NAMES, StringComparer.Ordinal).Count);
    }

    [Fact]
    public void NamesHaveTheAuthoredMixOfDigitsCapitalsAndSpaces()
    {
        int withDigits = 0, capitalsOnly = 0, withSpace = 0;
        foreach (string name in NAMES)
        {
            bool digit = false, letter = false, lower = false;
            foreach (char c in name)
            {
                digit |= char.IsAsciiDigit(c);
                letter |= char.IsAsciiLetter(c);
                lower |= char.IsAsciiLetterLower(c);
            }
            withDigits += digit ? 1 : 0;
            // Needs at least one letter: "AB12" counts as capitals only, "123" does not. One name
            // can raise several counters, as "AB 12" would raise all three.
            capitalsOnly += letter && !lower ? 1 : 0;
            withSpace += name.Contains(' ') ? 1 : 0;
        }
        Assert.Equal(80, withDigits);
        Assert.Equal(30, capitalsOnly);
        Assert.Equal(22, withSpace);
    }

    [Fact]
    public void EveryNameIsThreeToSeventeenAllowedCharactersWithoutStraySpaces()
    {
        foreach (string name in NAMES)
        {
            Assert.InRange(name.Length, 3, 17);
            foreach (char c in name)
            {
                Assert.True(char.IsAsciiLetterOrDigit(c) || ALLOWED_PUNCTUATION.Contains(c), "\"" + name + "\" uses '" + c + "'");
            }
            Assert.False(name.StartsWith(' ') || name.EndsWith(' ') || name.Contains("  "), "\"" + name + "\" has a stray space");
        }
    }
}
