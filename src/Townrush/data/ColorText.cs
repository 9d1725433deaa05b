/*
 * Converts between colour texts and Color32. TryParse reports bad input by returning false,
 * leaving the caller to word the error with EXPECTED, and Format writes a text that TryParse reads
 * back to the same colour.
 */
using System;
using System.Globalization;
using Townrush.Engine;

namespace Townrush.Data;

/// <summary>Colours written as "#RRGGBB" or "#RRGGBBAA" (hexadecimal, alpha 255 when left out).</summary>
public static class ColorText
{
    public const string EXPECTED = "a colour \"#RRGGBB\" or \"#RRGGBBAA\"";

    public static bool TryParse(string? text, out Color32 color)
    {
        color = default;
        if (text == null || text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }
        ReadOnlySpan<char> digits = text.AsSpan(1);
        Span<byte> bytes = stackalloc byte[4];
        // Set before the loop, which replaces it only when a fourth pair exists: "#FF8000" gives
        // 255, 128, 0, 255.
        bytes[3] = 255;
        for (int i = 0; i < digits.Length / 2; i++)
        {
            // AllowHexSpecifier alone permits no signs or spaces, so "#+1 200" fails.
            if (!byte.TryParse(digits.Slice(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bytes[i]))
            {
                return false;
            }
        }
        color = new Color32(bytes[0], bytes[1], bytes[2], bytes[3]);
        return true;
    }

    public static string Format(Color32 color)
    {
        return color.A == 255
            ? string.Create(CultureInfo.InvariantCulture, $"#{color.R:X2}{color.G:X2}{color.B:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{color.R:X2}{color.G:X2}{color.B:X2}{color.A:X2}");
    }
}
