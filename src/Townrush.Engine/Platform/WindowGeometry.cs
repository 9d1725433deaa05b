using System;
using System.Globalization;

namespace Townrush.Engine.Platform;

/// <summary>
/// Where the desktop window sits and how big it is, and whether it covers the monitor; kept in the preference
/// store between runs. The first window is the largest 9:16 portrait window within 90% of the monitor's work
/// area, never above 1080 x 1920, centred.
/// </summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string X_KEY = "window_x";
    public const string Y_KEY = "window_y";
    public const string WIDTH_KEY = "window_width";
    public const string HEIGHT_KEY = "window_height";
    public const string FULLSCREEN_KEY = "window_fullscreen";

    /// <summary>Share of the work area the first window may take.</summary>
    public const float AREA_SHARE = 0.9f;
    public const int MAX_WIDTH = 1080;
    public const int MAX_HEIGHT = 1920;

    /// <summary>The smallest side a remembered window may have; a smaller one is not taken back.</summary>
    public const int MIN_SIDE = 160;

    /// <summary>The first window for a work area at (<paramref name="areaX"/>, <paramref name="areaY"/>) of the given size.</summary>
    public static WindowGeometry Fit(int areaX, int areaY, int areaWidth, int areaHeight)
    {
        float height = MathF.Min(AREA_SHARE * areaHeight, AREA_SHARE * areaWidth * 16f / 9f);
        height = MathF.Min(height, MAX_HEIGHT);
        int h = Math.Max(MIN_SIDE, (int)MathF.Floor(height));
        int w = Math.Max(MIN_SIDE * 9 / 16, (int)MathF.Floor(h * 9f / 16f));
        return new WindowGeometry(areaX + ((areaWidth - w) / 2), areaY + ((areaHeight - h) / 2), w, h, false);
    }

    /// <summary>
    /// The remembered window, or null when none is stored or it would not show: unreadable numbers, a side
    /// below <see cref="MIN_SIDE"/>, or less than a quarter of it within the work area (a monitor that is gone).
    /// </summary>
    public static WindowGeometry? Read(PreferenceStore store, int areaX, int areaY, int areaWidth, int areaHeight)
    {
        if (!TryInt(store, X_KEY, out int x) || !TryInt(store, Y_KEY, out int y) || !TryInt(store, WIDTH_KEY, out int w) || !TryInt(store, HEIGHT_KEY, out int h))
        {
            return null;
        }
        if (w < MIN_SIDE || h < MIN_SIDE)
        {
            return null;
        }
        int overlapW = Math.Min(x + w, areaX + areaWidth) - Math.Max(x, areaX);
        int overlapH = Math.Min(y + h, areaY + areaHeight) - Math.Max(y, areaY);
        if (overlapW <= 0 || overlapH <= 0 || (long)overlapW * overlapH * 4 < (long)w * h)
        {
            return null;
        }
        bool fullscreen = string.Equals(store.GetString(FULLSCREEN_KEY), "true", StringComparison.Ordinal);
        return new WindowGeometry(x, y, w, h, fullscreen);
    }

    public void Write(PreferenceStore store)
    {
        store.SetString(X_KEY, X.ToString(CultureInfo.InvariantCulture));
        store.SetString(Y_KEY, Y.ToString(CultureInfo.InvariantCulture));
        store.SetString(WIDTH_KEY, Width.ToString(CultureInfo.InvariantCulture));
        store.SetString(HEIGHT_KEY, Height.ToString(CultureInfo.InvariantCulture));
        store.SetString(FULLSCREEN_KEY, Fullscreen ? "true" : "false");
    }

    private static bool TryInt(PreferenceStore store, string key, out int value)
    {
        value = 0;
        string? text = store.GetString(key);
        return text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
