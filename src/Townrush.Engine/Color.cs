/*
 * Holds an immutable RGBA value and the arithmetic on it: blending, channel-wise tinting, and
 * conversion to and from bytes and hex text. Channels stay unclamped through construction and
 * arithmetic; only ToByte, and so ToHexRgb, forces them into 0 to 1. Parsing checks the text
 * first, then goes through FromBytes, which divides by 255.
 */
using System;
using System.Globalization;

namespace Townrush.Engine;

/// <summary>A colour with float channels, nominally 0 to 1; values outside are kept (tween overshoot) and clamped when drawn.</summary>
public readonly struct Color : IEquatable<Color>
{
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public float R { get; }

    public float G { get; }

    public float B { get; }

    public float A { get; }

    public static Color White => new(1f, 1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f, 1f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f, 1f);

    public static Color Green => new(0f, 1f, 0f, 1f);

    public static Color Blue => new(0f, 0f, 1f, 1f);

    public static Color Yellow => new(1f, 0.92f, 0.016f, 1f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Linear interpolation; <paramref name="t"/> is not clamped so eases may overshoot.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t,
        a.G + (b.G - a.G) * t,
        a.B + (b.B - a.B) * t,
        a.A + (b.A - a.A) * t);

    /// <summary>
    /// Holds t to 0..1, so t = 1.5 yields b, where LerpUnclamped would go half the distance past
    /// it.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Multiplies channel by channel, alpha included: White leaves the other colour unchanged, and
    /// two alphas of 0.5 give 0.25.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Dividing by 255 makes 255 exactly 1, and ToByte's rounding brings each byte back unchanged.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Channel as a byte, clamped and rounded.</summary>
    public static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    /// <summary>Reads "RRGGBB" or "RRGGBBAA", with or without a leading '#'; false for anything else.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        if (text.Length > 0 && text[0] == '#')
        {
            text = text[1..];
        }
        // Set before the checks, so a failed parse leaves all channels at zero, alpha too.
        color = default;
        if (text.Length != 6 && text.Length != 8)
        {
            return false;
        }
        // byte.Parse with HexNumber also accepts surrounding white space, so " F" would pass as a
        // pair; checking each character rules that out and keeps the parses below from throwing.
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsAsciiHexDigit(text[i]))
            {
                return false;
            }
        }
        byte r = byte.Parse(text[..2], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        byte g = byte.Parse(text.Slice(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        byte b = byte.Parse(text.Slice(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Six digits mean opaque: "FF8000" gives R 1, G about 0.502, B 0, A 1.
        byte a = text.Length == 8 ? byte.Parse(text.Slice(6, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) : (byte)255;
        color = FromBytes(r, g, b, a);
        return true;
    }

    /// <summary>Six upper-case hexadecimal digits of the colour, without alpha and without '#'.</summary>
    public string ToHexRgb() => string.Create(CultureInfo.InvariantCulture, $"{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}");

    /// <summary>
    /// Compares exactly, without tolerance: "808080" parses to about 0.502 per channel and differs
    /// from Gray's 0.5, though both print as 808080.
    /// </summary>
    public bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override bool Equals(object? obj) => obj is Color other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
