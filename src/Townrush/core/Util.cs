using System;
using System.Globalization;
using System.Numerics;
using Townrush.Engine;
using Townrush.Engine.Platform;

namespace Townrush.Core;

/// <summary>Colour and screen-space conversions.</summary>
public static class Util
{
    public const float REFERENCE_WIDTH = 1080f;
    public const float REFERENCE_HEIGHT = 1920f;

    /// <summary>RRGGBB in upper-case hexadecimal, without alpha or a leading mark.</summary>
    public static string ColorToHex(Color32 color) => string.Create(CultureInfo.InvariantCulture, $"{color.R:X2}{color.G:X2}{color.B:X2}");

    /// <summary>The opaque colour of the hexadecimal pairs at characters 0, 2 and 4.</summary>
    public static Color32 HexToColor(string hex)
    {
        if (hex == null || hex.Length < 6
            || !byte.TryParse(hex.AsSpan(0, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte r)
            || !byte.TryParse(hex.AsSpan(2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte g)
            || !byte.TryParse(hex.AsSpan(4, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
        {
            throw new ArgumentException($"HexToColor: '{hex}' is not a colour; expected six hexadecimal digits RRGGBB.", nameof(hex));
        }
        return new Color32(r, g, b, 255);
    }

    /// <summary>A screen-space drag in pixels of the current screen, scaled to the 1080 x 1920 reference screen.</summary>
    public static Vector3 AdjustDiff(Vector3 diff) => AdjustDiff(diff, Screen.Width, Screen.Height);

    /// <summary>A screen-space drag scaled from a screen of the given size to the 1080 x 1920 reference screen.</summary>
    public static Vector3 AdjustDiff(Vector3 diff, float screenWidth, float screenHeight)
    {
        return new Vector3(diff.X * REFERENCE_WIDTH / screenWidth, diff.Y * REFERENCE_HEIGHT / screenHeight, 0f);
    }

    /// <summary>Degrees between the x axis and vec2 - vec1, negative when vec2 lies below vec1.</summary>
    public static float AngleBetweenVector2(Vector2 vec1, Vector2 vec2)
    {
        Vector2 diff = vec2 - vec1;
        float angle = UnsignedAngle(diff.X, diff.Length());
        return vec2.Y < vec1.Y ? -angle : angle;
    }

    /// <summary>Degrees between the x axis and vec2 - vec1 in space, negative when vec2 lies below vec1.</summary>
    public static float AngleBetweenVector3(Vector3 vec1, Vector3 vec2)
    {
        Vector3 diff = vec2 - vec1;
        float angle = UnsignedAngle(diff.X, diff.Length());
        return vec2.Y < vec1.Y ? -angle : angle;
    }

    // The angle to the x axis from the x component and the length; a vector too short to have a direction gives 0.
    private static float UnsignedAngle(float x, float length)
    {
        if (length < 1e-15f)
        {
            return 0f;
        }
        float cos = Math.Clamp(x / length, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
