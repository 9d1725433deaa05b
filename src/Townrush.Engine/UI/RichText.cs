using System;
using System.Collections.Generic;
using System.Globalization;
using Townrush.Engine.Rendering;

namespace Townrush.Engine.UI;

/// <summary>
/// Reads the text markup: <c>&lt;color=#RRGGBB&gt;</c> or <c>&lt;color=#RRGGBBAA&gt;</c> ... <c>&lt;/color&gt;</c>,
/// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and <c>&lt;size=N&gt;</c> (N in canvas units) with their closing tags. Tag names
/// are case-insensitive. Anything else that looks like a tag (an unknown name, a bad value, a closing tag with nothing
/// open, a missing '&gt;') is ordinary text and shown as written. A tag left open applies to the end of the text.
/// <see cref="ESCAPE"/> right before a '&lt;' makes that '&lt;' ordinary text and is not shown itself, so text from
/// players (names) goes into markup through <see cref="Escape"/> and is shown exactly as typed.
/// </summary>
public static class RichText
{
    /// <summary>A zero-width space: before '&lt;' it keeps a tag from starting there.</summary>
    public const char ESCAPE = '\u200B';

    private const int MAX_TAG_LENGTH = 32;
    private const float MAX_SIZE = 2000f;

    [ThreadStatic]
    private static ValueList<Color>? colorStack;

    [ThreadStatic]
    private static ValueList<float>? sizeStack;

    [ThreadStatic]
    private static List<TextRun>? stripRuns;

    private enum TagKind
    {
        NONE,
        COLOR,
        BOLD,
        ITALIC,
        SIZE,
    }

    /// <summary>Fills <paramref name="runs"/> (cleared first) with the visible stretches of <paramref name="text"/>.</summary>
    public static void Parse(ReadOnlySpan<char> text, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        ValueList<Color> colors = colorStack ??= new ValueList<Color>();
        ValueList<float> sizes = sizeStack ??= new ValueList<float>();
        colors.Clear();
        sizes.Clear();
        int bold = 0;
        int italic = 0;
        int chunkStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == ESCAPE && i + 1 < text.Length && text[i + 1] == '<')
            {
                Flush(runs, chunkStart, i, colors, sizes, bold, italic);
                chunkStart = i + 1;
                i += 2;
                continue;
            }
            if (text[i] != '<' || !TryReadTag(text, i, out int end, out TagKind kind, out bool closing, out Color color, out float size))
            {
                i++;
                continue;
            }
            if (closing)
            {
                bool open = kind switch
                {
                    TagKind.COLOR => colors.Count > 0,
                    TagKind.BOLD => bold > 0,
                    TagKind.ITALIC => italic > 0,
                    _ => sizes.Count > 0,
                };
                if (!open)
                {
                    i++;
                    continue;
                }
            }
            Flush(runs, chunkStart, i, colors, sizes, bold, italic);
            switch (kind)
            {
                case TagKind.COLOR when closing:
                    colors.RemoveLast();
                    break;
                case TagKind.COLOR:
                    colors.Add(color);
                    break;
                case TagKind.BOLD:
                    bold += closing ? -1 : 1;
                    break;
                case TagKind.ITALIC:
                    italic += closing ? -1 : 1;
                    break;
                case TagKind.SIZE when closing:
                    sizes.RemoveLast();
                    break;
                case TagKind.SIZE:
                    sizes.Add(size);
                    break;
            }
            i = end + 1;
            chunkStart = i;
        }
        Flush(runs, chunkStart, text.Length, colors, sizes, bold, italic);
    }

    /// <summary>
    /// <paramref name="text"/> made safe to put into markup: every '&lt;' is preceded by <see cref="ESCAPE"/>, so
    /// nothing in it is read as a tag, and escape characters of its own are dropped (one at its end would otherwise
    /// swallow the tag that follows it). Returns the same string when there is nothing to change.
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int length = 0;
        bool change = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == ESCAPE)
            {
                change = true;
                continue;
            }
            if (c == '<')
            {
                change = true;
                length++;
            }
            length++;
        }
        if (!change)
        {
            return text;
        }
        return string.Create(length, text, static (span, source) =>
        {
            int j = 0;
            for (int i = 0; i < source.Length; i++)
            {
                char c = source[i];
                if (c == ESCAPE)
                {
                    continue;
                }
                if (c == '<')
                {
                    span[j++] = ESCAPE;
                }
                span[j++] = c;
            }
        });
    }

    /// <summary>The text without its markup, as it is shown; the same string when it has none.</summary>
    public static string Strip(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.AsSpan().IndexOfAny('<', ESCAPE) < 0)
        {
            return text;
        }
        char[] plain = new char[text.Length];
        int length = Strip(text, plain);
        return length == text.Length ? text : new string(plain, 0, length);
    }

    /// <summary>
    /// Writes <paramref name="text"/> without its markup into <paramref name="plain"/>, which needs room for the whole
    /// text (what is shown is never longer), and returns its length; for labels that follow a changing value.
    /// </summary>
    public static int Strip(ReadOnlySpan<char> text, Span<char> plain)
    {
        if (plain.Length < text.Length)
        {
            throw new ArgumentException($"Stripping needs room for {text.Length} characters, got {plain.Length}.", nameof(plain));
        }
        if (text.IndexOfAny('<', ESCAPE) < 0)
        {
            text.CopyTo(plain);
            return text.Length;
        }
        List<TextRun> runs = stripRuns ??= new List<TextRun>();
        Parse(text, runs);
        int length = 0;
        for (int i = 0; i < runs.Count; i++)
        {
            text.Slice(runs[i].Start, runs[i].Length).CopyTo(plain[length..]);
            length += runs[i].Length;
        }
        return length;
    }

    private static void Flush(List<TextRun> runs, int start, int end, ValueList<Color> colors, ValueList<float> sizes, int bold, int italic)
    {
        if (end <= start)
        {
            return;
        }
        bool hasColor = colors.Count > 0;
        runs.Add(new TextRun(
            start,
            end - start,
            hasColor,
            hasColor ? colors[^1] : Color.White,
            bold > 0,
            italic > 0,
            sizes.Count > 0 ? sizes[^1] : 0f));
    }

    private static bool TryReadTag(ReadOnlySpan<char> text, int open, out int end, out TagKind kind, out bool closing, out Color color, out float size)
    {
        kind = TagKind.NONE;
        closing = false;
        color = default;
        size = 0f;
        end = -1;
        int limit = Math.Min(text.Length, open + MAX_TAG_LENGTH);
        for (int j = open + 1; j < limit; j++)
        {
            char c = text[j];
            if (c == '>')
            {
                end = j;
                break;
            }
            if (c == '<' || c == '\n')
            {
                return false;
            }
        }
        if (end < 0)
        {
            return false;
        }
        ReadOnlySpan<char> body = text.Slice(open + 1, end - open - 1);
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            kind = NameOf(body[1..]);
            return kind != TagKind.NONE;
        }
        int equals = body.IndexOf('=');
        ReadOnlySpan<char> name = equals < 0 ? body : body[..equals];
        kind = NameOf(name);
        switch (kind)
        {
            case TagKind.BOLD:
            case TagKind.ITALIC:
                return equals < 0;
            case TagKind.COLOR:
                return equals >= 0 && body[(equals + 1)..] is { Length: > 0 } hex && hex[0] == '#' && Color.TryParseHex(hex, out color);
            case TagKind.SIZE:
                return equals >= 0 && TryParseSize(body[(equals + 1)..], out size);
            default:
                return false;
        }
    }

    private static TagKind NameOf(ReadOnlySpan<char> name)
    {
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            return TagKind.COLOR;
        }
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            return TagKind.BOLD;
        }
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            return TagKind.ITALIC;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            return TagKind.SIZE;
        }
        return TagKind.NONE;
    }

    private static bool TryParseSize(ReadOnlySpan<char> value, out float size)
    {
        size = 0f;
        if (value.Length == 0)
        {
            return false;
        }
        for (int i = 0; i < value.Length; i++)
        {
            if (!char.IsAsciiDigit(value[i]) && value[i] != '.')
            {
                return false;
            }
        }
        return float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out size) && size > 0f && size <= MAX_SIZE;
    }
}
