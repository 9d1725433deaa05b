using System;
using System.Numerics;
using Townrush.Engine.Platform;

namespace Townrush.Engine.Input;

/// <summary>
/// Steering with the arrow keys or WASD: while a direction is held and no real finger is down, a virtual
/// finger goes down at the middle of the screen and is held <see cref="REACH"/> of the screen's shorter side
/// away in that direction, so the game reads the same finger events as from a drag.
/// </summary>
public sealed class KeyboardStick : IInputSource
{
    /// <summary>How far the virtual finger is held from where it went down, as a share of the shorter side.</summary>
    public const float REACH = 0.3f;

    private readonly IInputSource device;
    private bool steering;

    public KeyboardStick(IInputSource device)
    {
        this.device = device;
    }

    /// <summary>When keys may steer (the game allows it only while a session runs); never by default.</summary>
    public static Func<bool> Enabled { get; set; } = static () => false;

    public void Poll(InputState state)
    {
        device.Poll(state);
        if (state.PointerDown)
        {
            steering = false;
            return;
        }
        Vector2 direction = Input.KeyboardCaptured || !Enabled() ? Vector2.Zero : Direction(state);
        if (direction == Vector2.Zero)
        {
            steering = false;
            return;
        }
        Vector2 centre = new(Screen.Width * 0.5f, Screen.Height * 0.5f);
        float reach = REACH * Math.Min(Screen.Width, Screen.Height);
        // The first frame puts the finger down at the centre; from the next it is held toward the keys.
        state.PointerPosition = steering ? centre + (Vector2.Normalize(direction) * reach) : centre;
        state.PointerDown = true;
        steering = true;
    }

    /// <summary>Screen direction of the held keys (y down), zero when none or opposite ones are held.</summary>
    public static Vector2 Direction(InputState state)
    {
        float x = 0f;
        float y = 0f;
        if (state.IsKeyHeld(Key.LEFT) || state.IsKeyHeld(Key.A))
        {
            x -= 1f;
        }
        if (state.IsKeyHeld(Key.RIGHT) || state.IsKeyHeld(Key.D))
        {
            x += 1f;
        }
        if (state.IsKeyHeld(Key.UP) || state.IsKeyHeld(Key.W))
        {
            y -= 1f;
        }
        if (state.IsKeyHeld(Key.DOWN) || state.IsKeyHeld(Key.S))
        {
            y += 1f;
        }
        return new Vector2(x, y);
    }
}
