namespace Townrush.Engine.Loop;

/// <summary>The loop's clocks. Game time advances by whole frames and fixed steps; real time never pauses.</summary>
public static class Time
{
    public const float FIXED_STEP = 0.02f;

    /// <summary>Seconds of game time since start.</summary>
    public static float GameTime { get; internal set; }

    /// <summary>Game seconds of the current frame, or the fixed step inside a fixed step.</summary>
    public static float DeltaTime { get; internal set; }

    public static float FixedDeltaTime => FIXED_STEP;

    /// <summary>Game time at the start of the current fixed step.</summary>
    public static float FixedTime { get; internal set; }

    public static float UnscaledTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    public static int FrameCount { get; internal set; }

    public static long FixedStepCount { get; internal set; }

    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        GameTime = 0f;
        DeltaTime = 0f;
        FixedTime = 0f;
        UnscaledTime = 0f;
        UnscaledDeltaTime = 0f;
        FrameCount = 0;
        FixedStepCount = 0;
        InFixedStep = false;
    }
}
