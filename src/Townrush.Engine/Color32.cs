namespace Townrush.Engine;

/// <summary>A colour of four 8-bit channels, the form colours take in markup, logs and vertex data.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static Color32 White => new(255, 255, 255, 255);

    public static Color32 Black => new(0, 0, 0, 255);
}
