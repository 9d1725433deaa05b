using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Rendering;

namespace Townrush.Engine.UI;

/// <summary>
/// A text in its rectangle. Sizes are canvas units. With <see cref="RichText"/> on, the markup that
/// <see cref="UI.RichText"/> reads styles parts of the text; a colour tag's alpha is multiplied by the text's own, so
/// fading the text fades coloured parts too. The markup is parsed again only when the content changes, and the
/// lines are laid out again only when the content, a style setting, the rectangle's size or the painter changes.
/// Texts do not catch the pointer unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private const float CARET_WIDTH = 3f;
    private static readonly Color SELECTION_COLOR = new(0.25f, 0.5f, 1f, 0.45f);
    private const float CARET_BLINK_SECONDS = 0.53f;

    private readonly List<TextRun> runs = new();
    private readonly TextLayout layout = new();
    private TextLayout? measureLayout;
    // The content as a string, or null while it lives only in chars (set by SetContent) and nobody has asked for it.
    private string? content = string.Empty;
    private char[] chars = Array.Empty<char>();
    private int charCount;
    private bool richText = true;
    private bool parsed;
    private int contentVersion;
    private int styleVersion;
    private int laidContent = -1;
    private int laidStyle = -1;
    private float laidWidth = float.NaN;
    private float laidHeight = float.NaN;
    private IUIPainter? laidPainter;
    private int measuredContent = -1;
    private int measuredStyle = -1;
    private IUIPainter? measuredPainter;
    private float fontSize = 36f;
    private bool bold;
    private bool italic;
    private bool wrap = true;
    private VerticalOverflow verticalOverflow = VerticalOverflow.TRUNCATE;
    private float lineSpacing = 1f;
    private TextAnchor alignment = TextAnchor.UPPER_LEFT;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The text as written, markup included. Content set by <see cref="SetContent"/> is made a string only when read here.</summary>
    public string Content
    {
        get => content ??= new string(chars, 0, charCount);
        set
        {
            value ??= string.Empty;
            if (!value.AsSpan().SequenceEqual(ContentSpan))
            {
                content = value;
                ContentChanged();
            }
        }
    }

    /// <summary>The content's characters, without making a string of them.</summary>
    public ReadOnlySpan<char> ContentSpan => content != null ? content.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>Goes up whenever the content or <see cref="RichText"/> changes: what follows a text compares it to see whether to follow again.</summary>
    public int ContentVersion => contentVersion;

    /// <summary>
    /// Sets the content from characters, copied into a buffer of the text's own: a label whose value changes all the
    /// time (a crowd's count in its row) makes no string for each value.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(ContentSpan))
        {
            return;
        }
        if (chars.Length < value.Length)
        {
            chars = new char[Math.Max(value.Length, chars.Length * 2)];
        }
        value.CopyTo(chars);
        charCount = value.Length;
        content = null;
        ContentChanged();
    }

    /// <summary>Room for <paramref name="characters"/> in the buffer <see cref="SetContent"/> copies into, so that longer values later grow nothing.</summary>
    public void ReserveContent(int characters)
    {
        if (chars.Length < characters)
        {
            Array.Resize(ref chars, characters);
        }
    }

    private void ContentChanged()
    {
        parsed = false;
        contentVersion++;
    }

    // Where the layouts read the characters; a change of content bumps the version, so they are laid out again before use.
    private ReadOnlyMemory<char> ContentMemory => content != null ? content.AsMemory() : chars.AsMemory(0, charCount);

    public bool RichText
    {
        get => richText;
        set
        {
            if (richText != value)
            {
                richText = value;
                ContentChanged();
            }
        }
    }

    public float FontSize
    {
        get => fontSize;
        set => SetStyle(ref fontSize, float.IsNaN(value) ? 0f : MathF.Max(0f, value));
    }

    public bool Bold
    {
        get => bold;
        set => SetStyle(ref bold, value);
    }

    public bool Italic
    {
        get => italic;
        set => SetStyle(ref italic, value);
    }

    /// <summary>Breaks lines at spaces (and long words between characters) to fit the width.</summary>
    public bool Wrap
    {
        get => wrap;
        set => SetStyle(ref wrap, value);
    }

    public VerticalOverflow VerticalOverflow
    {
        get => verticalOverflow;
        set => SetStyle(ref verticalOverflow, value);
    }

    /// <summary>Line advance as a multiple of the line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => SetStyle(ref lineSpacing, value);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => SetStyle(ref alignment, value);
    }

    /// <summary>How many times the markup has been read; it changes only when the content does.</summary>
    public int ParseCount { get; private set; }

    /// <summary>How many times the lines have been laid out for drawing.</summary>
    public int LayoutCount { get; private set; }

    /// <summary>The visible runs of the content (markup removed), in order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return runs;
        }
    }

    /// <summary>Width of the content on unbroken lines, in canvas units, measured by the UI system's painter.</summary>
    public float PreferredWidth => Measure().ContentWidth;

    /// <summary>Height of all lines of the content without wrapping, in canvas units.</summary>
    public float PreferredHeight => Measure().ContentHeight;

    /// <summary>Source index before which an input field shows its caret; -1 for none.</summary>
    internal int CaretIndex { get; set; } = -1;

    /// <summary>True while an input field has its whole text selected: a band is painted behind the text.</summary>
    internal bool AllSelected { get; set; }

    /// <summary>Real time at which the caret last moved, so it shows solid while typing.</summary>
    internal float CaretMovedAt { get; set; }

    protected internal override void Paint(UIPaintContext context)
    {
        float scale = context.PixelScale;
        if (scale <= 0f)
        {
            return;
        }
        Rect rect = context.ScreenRect;
        EnsureLayout(context.Painter, rect.Width / scale, rect.Height / scale);
        Color baseColor = context.Resolve(this);
        IUIPainter painter = context.Painter;
        if (AllSelected && ContentSpan.Length > 0)
        {
            Vector2 start = layout.CaretPosition(0, out float lineHeight);
            Vector2 end = layout.CaretPosition(ContentSpan.Length, out _);
            painter.FillRect(new Rect(rect.X + start.X * scale, rect.Y + start.Y * scale, MathF.Max(1f, (end.X - start.X) * scale), lineHeight * scale), SELECTION_COLOR);
        }
        if (baseColor.A > 0f)
        {
            for (int i = 0; i < layout.spans.Count; i++)
            {
                TextLayout.Span span = layout.spans[i];
                if (span.line >= layout.VisibleLineCount)
                {
                    break;
                }
                if (span.blank)
                {
                    continue;
                }
                Color color = baseColor;
                if (span.hasColor)
                {
                    Color own = Color * TintColor;
                    color = context.Resolve(new Color(span.color.R * TintColor.R, span.color.G * TintColor.G, span.color.B * TintColor.B, span.color.A * own.A));
                }
                Vector2 position = rect.Min + new Vector2(span.x, span.y) * scale;
                painter.DrawText(ContentSpan.Slice(span.start, span.length), position, span.size * scale, color, span.bold, span.italic);
            }
        }
        if (CaretIndex >= 0 && CaretShown())
        {
            Vector2 caret = layout.CaretPosition(Math.Min(CaretIndex, ContentSpan.Length), out float height);
            painter.FillRect(new Rect(rect.X + caret.X * scale, rect.Y + caret.Y * scale, MathF.Max(1f, CARET_WIDTH * scale), height * scale), baseColor);
        }
    }

    private bool CaretShown()
    {
        float since = Time.UnscaledTime - CaretMovedAt;
        return since < 0f || ((int)(since / CARET_BLINK_SECONDS) & 1) == 0;
    }

    private void SetStyle<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            styleVersion++;
        }
    }

    private void EnsureParsed()
    {
        if (parsed)
        {
            return;
        }
        parsed = true;
        ParseCount++;
        if (richText)
        {
            UI.RichText.Parse(ContentSpan, runs);
        }
        else
        {
            runs.Clear();
            int length = ContentSpan.Length;
            if (length > 0)
            {
                runs.Add(new TextRun(0, length, false, Color.White, false, false, 0f));
            }
        }
    }

    /// <summary>Lays the lines out for a box of the given size in canvas units, unless nothing changed since last time.</summary>
    internal TextLayout EnsureLayout(IUIPainter painter, float width, float height)
    {
        if (laidContent == contentVersion && laidStyle == styleVersion && laidWidth == width && laidHeight == height && laidPainter == painter)
        {
            return layout;
        }
        EnsureParsed();
        layout.Build(ContentMemory, runs, painter, fontSize, bold, italic, wrap, width, height, verticalOverflow == VerticalOverflow.TRUNCATE, lineSpacing, alignment);
        laidContent = contentVersion;
        laidStyle = styleVersion;
        laidWidth = width;
        laidHeight = height;
        laidPainter = painter;
        LayoutCount++;
        return layout;
    }

    private TextLayout Measure()
    {
        IUIPainter painter = UISystem.Shared.Painter;
        measureLayout ??= new TextLayout();
        if (measuredContent != contentVersion || measuredStyle != styleVersion || measuredPainter != painter)
        {
            EnsureParsed();
            measureLayout.Build(ContentMemory, runs, painter, fontSize, bold, italic, false, float.PositiveInfinity, float.PositiveInfinity, false, lineSpacing, TextAnchor.UPPER_LEFT);
            measuredContent = contentVersion;
            measuredStyle = styleVersion;
            measuredPainter = painter;
        }
        return measureLayout;
    }
}
