using System.Numerics;

namespace Townrush.Engine.Input;

/// <summary>The one tracked finger (mouse or touch), in screen pixels with the origin at the top left.</summary>
public readonly struct Finger
{
    public Finger(Vector2 screenPosition, Vector2 startScreenPosition, float age)
    {
        ScreenPosition = screenPosition;
        StartScreenPosition = startScreenPosition;
        Age = age;
    }

    public Vector2 ScreenPosition { get; }

    public Vector2 StartScreenPosition { get; }

    /// <summary>Real seconds since the finger went down.</summary>
    public float Age { get; }
}
