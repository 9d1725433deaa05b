/*
 * Build turns the parsed runs of a text into measured spans grouped in lines, which Text then
 * paints and takes sizes from. It works in stages over shared fields: Tokenise cuts the runs into
 * words, spaces and line breaks, PlaceTokens puts them at a moving cursor and closes lines through
 * EndLine, and Finish counts the lines that show and shifts everything for alignment. Span
 * positions are therefore final only after Finish. CaretPosition reads that result and measures
 * again with the painter and characters of the last Build, so those characters must stay unchanged
 * until the next one.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Rendering;

namespace Townrush.Engine.UI;

/// <summary>
/// Lines and placed runs of one text, in canvas units relative to the top left of its box (y down). Built only when
/// something that changes it changes; keeping the lists between builds means steady drawing allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    public struct Span
    {
        /// <summary>
        /// Index into the source with its markup, the same numbering that caret indices use.
        /// </summary>
        public int start;
        public int length;
        public float x;
        /// <summary>
        /// Stays 0 until EndLine knows the height of the whole line; Finish then adds the vertical
        /// alignment shift.
        /// </summary>
        public float y;
        public float size;
        public float lineHeight;
        public Color color;
        public bool hasColor;
        public bool bold;
        public bool italic;
        /// <summary>
        /// True for spaces and tabs: they take up width and can hold the caret, but Text.Paint
        /// skips them.
        /// </summary>
        public bool blank;
        /// <summary>
        /// Index into lines; it does not decrease along the span list, which lets readers stop at
        /// the first hidden line.
        /// </summary>
        public int line;
    }

    public struct Line
    {
        public int firstSpan;
        public int spanCount;
        /// <summary>
        /// Right edge of the last word, so trailing spaces do not push centred or right-aligned
        /// text to the left.
        /// </summary>
        public float width;
        public float y;
        public float height;
        public float x;
        public float baseSize;
    }

    /// <summary>
    /// A stretch of one kind inside a single run. Markup can split a word into several neighbouring
    /// WORD tokens, which PlaceTokens joins again.
    /// </summary>
    private struct Token
    {
        public int run;
        public int start;
        public int length;
        public float width;
        public byte kind;
    }

    private const byte WORD = 0;
    private const byte SPACE = 1;
    private const byte NEWLINE = 2;

    public readonly ValueList<Span> spans = new();
    public readonly ValueList<Line> lines = new();
    private readonly ValueList<Token> tokens = new();

    /// <summary>
    /// A view of the caller's characters, kept after Build because CaretPosition slices it.
    /// </summary>
    private ReadOnlyMemory<char> text;
    private List<TextRun> runs = null!;
    private IUIPainter painter = NullUIPainter.Instance;
    private float baseSize;
    private bool baseBold;
    private bool baseItalic;
    private bool wrap;
    private float boxWidth;
    private float lineSpacing;
    /// <summary>
    /// Where the next span starts on the open line, before alignment; unlike lineWidth it also
    /// counts trailing spaces.
    /// </summary>
    private float cursorX;
    private float lineWidth;
    private bool lineHasContent;
    /// <summary>
    /// True when the open line was started by a wrap and not by a newline or the start of the text.
    /// </summary>
    private bool softLine;
    private float y;
    private int lineFirstSpan;

    /// <summary>The height of all lines shown, in canvas units.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>The widest line, in canvas units.</summary>
    public float ContentWidth { get; private set; }

    /// <summary>
    /// Lines counted from the top that fit the box, or all of them without truncation. Hidden lines
    /// and their spans stay in the lists, so readers must check against this.
    /// </summary>
    public int VisibleLineCount { get; private set; }

    public void Build(ReadOnlyMemory<char> source, List<TextRun> sourceRuns, IUIPainter measurer, float size, bool bold, bool italic,
        bool wrapLines, float width, float height, bool truncate, float spacing, TextAnchor alignment)
    {
        text = source;
        runs = sourceRuns;
        painter = measurer;
        baseSize = size;
        baseBold = bold;
        baseItalic = italic;
        wrap = wrapLines;
        boxWidth = width;
        lineSpacing = spacing;
        spans.Clear();
        lines.Clear();
        Tokenise();
        cursorX = 0f;
        lineWidth = 0f;
        lineHasContent = false;
        softLine = false;
        y = 0f;
        lineFirstSpan = 0;
        PlaceTokens();
        // Closes the last line, so empty text still has one line and "a\n" has two.
        EndLine(soft: false);
        Finish(height, truncate, alignment);
    }

    /// <summary>
    /// Where the caret before source index <paramref name="index"/> goes (top left, canvas units) and its height.
    /// Meant for single-line input: the caret follows the last run that starts at or before the index.
    /// </summary>
    public Vector2 CaretPosition(int index, out float caretHeight)
    {
        int found = -1;
        for (int s = 0; s < spans.Count; s++)
        {
            Span span = spans[s];
            // Spans are in source order, so the first one starting after the index ends the
            // search.
            if (span.line >= VisibleLineCount || span.start > index)
            {
                break;
            }
            found = s;
        }
        if (found < 0)
        {
            // No span starts at or before the index, as with empty text or markup at the very
            // beginning: the caret goes to the start of the first line.
            Line first = lines.Count > 0 ? lines[0] : default;
            caretHeight = first.height > 0f ? first.height : LineHeight(baseSize, baseBold);
            return new Vector2(first.x, first.y);
        }
        Span at = spans[found];
        // An index inside markup after the run is held to the run's end: for a run at 3 of length
        // 4, index 10 gives offset 4.
        int offset = Math.Min(index - at.start, at.length);
        float dx = painter.MeasureText(text.Span.Slice(at.start, offset), at.size, at.bold).X;
        Line line = lines[at.line];
        caretHeight = line.height;
        return new Vector2(at.x + dx, line.y);
    }

    /// <summary>The painter's line height; a painter that reports none for empty text gets the usual 1.2 sizes.</summary>
    private float LineHeight(float size, bool bold)
    {
        float height = painter.MeasureText(ReadOnlySpan<char>.Empty, size, bold).Y;
        return height > 0f ? height : size * NullUIPainter.LINE_HEIGHT;
    }

    private float SizeOf(in TextRun run) => run.Size > 0f ? run.Size : baseSize;

    private void Tokenise()
    {
        tokens.Clear();
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            int end = run.Start + run.Length;
            int i = run.Start;
            while (i < end)
            {
                char c = text.Span[i];
                byte kind = c == '\n' ? NEWLINE : c == ' ' || c == '\t' ? SPACE : WORD;
                int j = i + 1;
                // Newlines stay one token each, so two in a row leave an empty line between them.
                if (kind != NEWLINE)
                {
                    while (j < end)
                    {
                        char d = text.Span[j];
                        byte next = d == '\n' ? NEWLINE : d == ' ' || d == '\t' ? SPACE : WORD;
                        if (next != kind)
                        {
                            break;
                        }
                        j++;
                    }
                }
                float width = kind == NEWLINE ? 0f : painter.MeasureText(text.Span.Slice(i, j - i), SizeOf(run), run.Bold || baseBold).X;
                tokens.Add(new Token { run = r, start = i, length = j - i, width = width, kind = kind });
                i = j;
            }
        }
    }

    private void PlaceTokens()
    {
        int i = 0;
        while (i < tokens.Count)
        {
            Token t = tokens[i];
            if (t.kind == NEWLINE)
            {
                EndLine(soft: false);
                i++;
                continue;
            }
            // Spaces are placed without a width check and may run past the box edge; the next word
            // does the wrapping.
            if (t.kind == SPACE)
            {
                // Spaces that a wrap pushed to the start of a line are dropped.
                if (!(softLine && !lineHasContent))
                {
                    Place(t.run, t.start, t.length, t.width, blank: true);
                }
                i++;
                continue;
            }
            // Measures the whole word across runs before choosing a line, so a style change in
            // mid-word does not become a place to break.
            int k = i;
            float wordWidth = 0f;
            while (k < tokens.Count && tokens[k].kind == WORD)
            {
                wordWidth += tokens[k].width;
                k++;
            }
            // In a box 100 wide with the cursor at 70, a word of 30 stays and one of 40 wraps.
            // Without the lineHasContent test, an overlong word on an empty line would leave a
            // blank line above it.
            if (wrap && lineHasContent && cursorX + wordWidth > boxWidth)
            {
                EndLine(soft: true);
            }
            for (int w = i; w < k; w++)
            {
                Token part = tokens[w];
                if (wrap && cursorX + part.width > boxWidth)
                {
                    PlaceBroken(part);
                }
                else
                {
                    Place(part.run, part.start, part.length, part.width, blank: false);
                }
            }
            i = k;
        }
    }

    /// <summary>A word longer than the line is broken between characters.</summary>
    private void PlaceBroken(Token part)
    {
        TextRun run = runs[part.run];
        float size = SizeOf(run);
        bool bold = run.Bold || baseBold;
        int start = part.start;
        int remaining = part.length;
        while (remaining > 0)
        {
            float rest = painter.MeasureText(text.Span.Slice(start, remaining), size, bold).X;
            if (cursorX + rest <= boxWidth)
            {
                Place(part.run, start, remaining, rest, blank: false);
                return;
            }
            // Binary search for the longest piece that fits, which relies on width not shrinking
            // as characters are added.
            int low = 0;
            int high = remaining;
            while (low < high)
            {
                // Rounds up so that low = mid always advances; rounding down with low 3 and high 4
                // would give 3 again and loop forever.
                int mid = (low + high + 1) / 2;
                if (cursorX + painter.MeasureText(text.Span.Slice(start, mid), size, bold).X <= boxWidth)
                {
                    low = mid;
                }
                else
                {
                    high = mid - 1;
                }
            }
            if (low == 0)
            {
                if (lineHasContent)
                {
                    // Retries the same characters on a fresh line, where lineHasContent is false,
                    // so this branch cannot repeat without placing something.
                    EndLine(soft: true);
                    continue;
                }
                // Not even one character fits: place one anyway so the text always moves on.
                low = 1;
            }
            float width = painter.MeasureText(text.Span.Slice(start, low), size, bold).X;
            Place(part.run, start, low, width, blank: false);
            start += low;
            remaining -= low;
            EndLine(soft: true);
        }
    }

    /// <summary>
    /// Appends a span at the cursor of the open line. That line joins the list in EndLine, so
    /// lines.Count is already its index.
    /// </summary>
    private void Place(int runIndex, int start, int length, float width, bool blank)
    {
        TextRun run = runs[runIndex];
        float size = SizeOf(run);
        bool bold = run.Bold || baseBold;
        float lineHeight = LineHeight(size, bold);
        spans.Add(new Span
        {
            start = start,
            length = length,
            x = cursorX,
            size = size,
            lineHeight = lineHeight,
            color = run.Color,
            hasColor = run.HasColor,
            bold = bold,
            italic = run.Italic || baseItalic,
            blank = blank,
            line = lines.Count,
        });
        cursorX += width;
        if (!blank)
        {
            lineWidth = cursorX;
        }
        lineHasContent = true;
    }

    private void EndLine(bool soft)
    {
        float height = 0f;
        for (int s = lineFirstSpan; s < spans.Count; s++)
        {
            height = MathF.Max(height, spans[s].lineHeight);
        }
        // A line without spans takes the height of the text's own style, so blank lines keep their
        // room.
        if (height <= 0f)
        {
            height = LineHeight(baseSize, baseBold);
        }
        for (int s = lineFirstSpan; s < spans.Count; s++)
        {
            // With heights 24 and 12 on a line at y 0, the smaller span moves down to y 12.
            Span span = spans[s];
            // Runs of different sizes share a bottom line.
            span.y = y + height - span.lineHeight;
            spans[s] = span;
        }
        lines.Add(new Line
        {
            firstSpan = lineFirstSpan,
            spanCount = spans.Count - lineFirstSpan,
            width = lineWidth,
            y = y,
            height = height,
            baseSize = baseSize,
        });
        // Spacing scales the step to the next line, not the line itself: height 12 with spacing
        // 1.5 puts the next line at 18.
        y += height * lineSpacing;
        lineFirstSpan = spans.Count;
        cursorX = 0f;
        lineWidth = 0f;
        lineHasContent = false;
        softLine = soft;
    }

    private void Finish(float boxHeight, bool truncate, TextAnchor alignment)
    {
        int visible = lines.Count;
        if (truncate)
        {
            visible = 0;
            // Stops at the first line whose bottom passes the box; the small margin keeps rounding
            // from hiding a line that fits exactly.
            while (visible < lines.Count && lines[visible].y + lines[visible].height <= boxHeight + 0.001f)
            {
                visible++;
            }
        }
        VisibleLineCount = visible;
        float contentHeight = 0f;
        float contentWidth = 0f;
        if (visible > 0)
        {
            Line last = lines[visible - 1];
            contentHeight = last.y + last.height;
        }
        // Hidden lines do not count towards the content size.
        for (int l = 0; l < visible; l++)
        {
            contentWidth = MathF.Max(contentWidth, lines[l].width);
        }
        ContentHeight = contentHeight;
        ContentWidth = contentWidth;
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        // Upper and left alignment never look at the box size, which may be unbounded when measuring.
        float dy = row == 0 ? 0f : (boxHeight - contentHeight) * row * 0.5f;
        for (int l = 0; l < lines.Count; l++)
        {
            Line line = lines[l];
            line.x = column == 0 ? 0f : (boxWidth - line.width) * column * 0.5f;
            line.y += dy;
            lines[l] = line;
            for (int s = line.firstSpan; s < line.firstSpan + line.spanCount; s++)
            {
                Span span = spans[s];
                // Placement started each line at 0, so the line's own shift is added to each of
                // its spans.
                span.x += line.x;
                span.y += dy;
                spans[s] = span;
            }
        }
    }
}
