using System;
using System.Numerics;
using Townrush.Engine.Platform;

namespace Townrush.Engine.Input;

/// <summary>
/// Steering with the arrow keys or WASD, or a gamepad's left stick: while a direction is held and no real finger
/// is down, a virtual finger goes down at the middle of the screen and is held away from it in that direction, so
/// the game reads the same finger events as from a drag. Keys hold it <see cref="REACH"/> of the screen's shorter
/// side away; the stick as far as a drag of its deflection times <see cref="StickReach"/> reference pixels.
/// </summary>
public sealed class KeyboardStick : IInputSource
{
    /// <summary>How far the virtual finger is held from where it went down, as a share of the shorter side.</summary>
    public const float REACH = 0.3f;

    /// <summary>Stick deflection below which the stick counts as let go (pads rest a little off centre).</summary>
    public const float STICK_REST = 0.1f;

    private readonly IInputSource device;
    private bool steering;

    public KeyboardStick(IInputSource device)
    {
        this.device = device;
    }

    /// <summary>When keys may steer (the game allows it only while a session runs); never by default.</summary>
    public static Func<bool> Enabled { get; set; } = static () => false;

    /// <summary>
    /// The drag a fully deflected stick makes, in pixels of the 1080 x 1920 reference screen; the game sets its
    /// full-speed distance, so the stick's length is the speed and the finger's dead zone applies to it.
    /// </summary>
    public static float StickReach { get; set; } = 150f;

    public void Poll(InputState state)
    {
        device.Poll(state);
        if (state.PointerDown)
        {
            steering = false;
            return;
        }
        Vector2 offset = Input.KeyboardCaptured || !Enabled() ? Vector2.Zero : Offset(state);
        if (offset == Vector2.Zero)
        {
            steering = false;
            return;
        }
        Vector2 centre = new(Screen.Width * 0.5f, Screen.Height * 0.5f);
        // The first frame puts the finger down at the centre; from the next it is held toward the keys.
        state.PointerPosition = steering ? centre + offset : centre;
        state.PointerDown = true;
        steering = true;
    }

    /// <summary>Where the virtual finger is held from the centre, in screen pixels: the keys first, else the stick.</summary>
    private static Vector2 Offset(InputState state)
    {
        Vector2 keys = Direction(state);
        if (keys != Vector2.Zero)
        {
            return Vector2.Normalize(keys) * (REACH * Math.Min(Screen.Width, Screen.Height));
        }
        Vector2 stick = state.Stick;
        float length = stick.Length();
        if (length < STICK_REST || float.IsNaN(length))
        {
            return Vector2.Zero;
        }
        if (length > 1f)
        {
            stick /= length;
        }
        return new Vector2(stick.X * StickReach * Screen.Width / UI.Canvas.REFERENCE_WIDTH, stick.Y * StickReach * Screen.Height / UI.Canvas.REFERENCE_HEIGHT);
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
