using Townrush.Engine.Rendering;

namespace Townrush.Engine.UI;

/// <summary>A stretch of visible characters of a text, with the style the markup around it gives.</summary>
public readonly struct TextRun
{
    public TextRun(int start, int length, bool hasColor, Color color, bool bold, bool italic, float size)
    {
        Start = start;
        Length = length;
        HasColor = hasColor;
        Color = color;
        Bold = bold;
        Italic = italic;
        Size = size;
    }

    /// <summary>Index of the first character in the source text (markup included).</summary>
    public int Start { get; }

    public int Length { get; }

    /// <summary>True inside a colour tag; otherwise the text's own colour applies.</summary>
    public bool HasColor { get; }

    public Color Color { get; }

    public bool Bold { get; }

    public bool Italic { get; }

    /// <summary>Font size from a size tag, in canvas units; 0 means the text's own size.</summary>
    public float Size { get; }
}
