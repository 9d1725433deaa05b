/*
 * Measures how different two #RRGGBB colours look. DeltaE takes each string through linear light
 * and XYZ to L*a*b*, then returns the straight-line distance between the two points. Rgb and
 * DeltaE do not validate their input, so text from content files should pass IsHex first.
 */
using System;
using System.Globalization;

namespace Townrush.Tests.Content;

/// <summary>CIE L*a*b* distance of sRGB colours: about 2 is barely visible, above 25 reads as another colour.</summary>
internal static class ColorMath
{
    public static bool IsHex(string? text)
    {
        if (text == null || text.Length != 7 || text[0] != '#')
        {
            return false;
        }
        for (int i = 1; i < 7; i++)
        {
            if (!Uri.IsHexDigit(text[i]))
            {
                return false;
            }
        }
        return true;
    }

    public static (int R, int G, int B) Rgb(string hex)
    {
        return (Channel(hex, 1), Channel(hex, 3), Channel(hex, 5));
    }

    public static double DeltaE(string a, string b)
    {
        (double l1, double a1, double b1) = Lab(a);
        (double l2, double a2, double b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static int Channel(string hex, int at)
    {
        return int.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
    }

    private static (double L, double A, double B) Lab(string hex)
    {
        (int r, int g, int b) = Rgb(hex);
        double lr = Linear(r), lg = Linear(g), lb = Linear(b);
        // Dividing x and z by the white point brings white to about 1 on all three axes, so greys
        // end up with a and b close to 0.
        double x = (0.4124 * lr + 0.3576 * lg + 0.1805 * lb) / 0.95047;
        double y = 0.2126 * lr + 0.7152 * lg + 0.0722 * lb;
        double z = (0.0193 * lr + 0.1192 * lg + 0.9505 * lb) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static double Linear(int channel)
    {
        double c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static double F(double t)
    {
        // Both branches give 6/29 at t = 216/24389, so the curve has no jump near black.
        return t > 216.0 / 24389.0 ? Math.Cbrt(t) : (24389.0 / 27.0 * t + 16) / 116;
    }
}
