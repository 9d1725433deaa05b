namespace Townrush.Engine.Platform;

/// <summary>The drawing surface's size in pixels and the platform switches the game sets.</summary>
public static class Screen
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;

    public static int Width { get; internal set; } = DEFAULT_WIDTH;

    public static int Height { get; internal set; } = DEFAULT_HEIGHT;

    /// <summary>Frames per second the loop aims for; the window host honours it, the headless host runs flat out.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the screen may dim while the game runs (kept for the host; desktops ignore it).</summary>
    public static bool SleepAllowed { get; set; } = true;

    /// <summary>Only one finger is tracked when false; our input layer is single-finger either way.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    internal static void SetSize(int width, int height)
    {
        Width = width > 0 ? width : 1;
        Height = height > 0 ? height : 1;
    }
}
