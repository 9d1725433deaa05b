/*
 * Scans a log line once from left to right and either replaces each recognised tag with a terminal
 * escape code or drops it. Both entry points share Convert, which asks TryTag whether a tag starts
 * at a '<' and, for terminal output, asks Escape what to write for it. Open colours sit in a list
 * used as a stack and local to one call, so nothing carries over between lines.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Townrush.Core;

/// <summary>
/// The log's rich-text markup (colour, bold, italics, size) as terminal escape codes or as plain text.
/// Anything that is not well-formed markup is kept as written.
/// </summary>
internal static class LogMarkup
{
    private const string RESET = "\u001b[0m";
    private const string DEFAULT_COLOUR = "\u001b[39m";

    public static string ToAnsi(string text) => Convert(text, ansi: true);

    public static string Strip(string text) => Convert(text, ansi: false);

    private static string Convert(string text, bool ansi)
    {
        // Without a '<' there can be no tag, so the same string goes back and no builder is
        // needed.
        if (text.IndexOf('<') < 0)
        {
            return text;
        }
        StringBuilder sb = new(text.Length + 16);
        List<string>? colours = null;
        bool styled = false;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<' && TryTag(text, i, out int length, out string? code))
            {
                string tag = text.Substring(i, length);
                if (ansi)
                {
                    string? escape = Escape(tag, code, ref colours);
                    // Size tags have no escape: they vanish from the output and do not count as
                    // styling.
                    if (escape != null)
                    {
                        sb.Append(escape);
                        styled = true;
                    }
                }
                i += length;
                continue;
            }
            // A '<' that starts no known tag is copied like any other character, so "a < b" stays
            // whole.
            sb.Append(c);
            i++;
        }
        // Ends whatever a missing closing tag left on, so the style does not run into the next
        // line printed.
        if (styled)
        {
            sb.Append(RESET);
        }
        return sb.ToString();
    }

    private static string? Escape(string tag, string? code, ref List<string>? colours)
    {
        switch (tag)
        {
            case "<b>":
                return "\u001b[1m";
            case "</b>":
                return "\u001b[22m";
            case "<i>":
                return "\u001b[3m";
            case "</i>":
                return "\u001b[23m";
            case "</color>":
                if (colours == null || colours.Count == 0)
                {
                    return DEFAULT_COLOUR;
                }
                colours.RemoveAt(colours.Count - 1);
                // The enclosing colour's escape is written again: in red text holding a blue part,
                // closing blue sends red once more, and closing red sends the default.
                return colours.Count > 0 ? colours[^1] : DEFAULT_COLOUR;
            default:
                if (code == null)
                {
                    return null;
                }
                // TryTag has already checked these six digits, so parsing cannot fail; FF8C00
                // gives 255, 140 and 0.
                int r = int.Parse(code.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                int g = int.Parse(code.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                int b = int.Parse(code.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                string escape = string.Create(CultureInfo.InvariantCulture, $"\u001b[38;2;{r};{g};{b}m");
                (colours ??= new List<string>()).Add(escape);
                return escape;
        }
    }

    /// <summary>Whether a known tag starts at <paramref name="start"/>; <paramref name="colour"/> gets a colour tag's RRGGBB.</summary>
    private static bool TryTag(string text, int start, out int length, out string? colour)
    {
        colour = null;
        length = 0;
        // The nearest '>' may belong to a later tag: in "a < b <b>" the first try is "< b <b>",
        // which is refused, and the scan then reaches "<b>" by itself.
        int close = text.IndexOf('>', start);
        if (close < 0)
        {
            return false;
        }
        string tag = text.Substring(start, close - start + 1);
        length = tag.Length;
        switch (tag)
        {
            case "<b>":
            case "</b>":
            case "<i>":
            case "</i>":
            case "</color>":
            case "</size>":
                return true;
        }
        if (tag.StartsWith("<color=#", StringComparison.Ordinal))
        {
            int digits = tag.Length - "<color=#>".Length;
            // Eight digits are accepted too, but only the first six are used. "<color=#FF0000>"
            // has 15 characters, less 9 for the frame, so 6 digits.
            if ((digits == 6 || digits == 8) && IsHex(tag, 8, digits))
            {
                colour = tag.Substring(8, 6);
                return true;
            }
            return false;
        }
        if (tag.StartsWith("<size=", StringComparison.Ordinal))
        {
            int digits = tag.Length - "<size=>".Length;
            return digits > 0 && IsDigits(tag, 6, digits);
        }
        return false;
    }

    private static bool IsHex(string s, int from, int count)
    {
        for (int i = from; i < from + count; i++)
        {
            if (!char.IsAsciiHexDigit(s[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsDigits(string s, int from, int count)
    {
        for (int i = from; i < from + count; i++)
        {
            if (!char.IsAsciiDigit(s[i]))
            {
                return false;
            }
        }
        return true;
    }
}
