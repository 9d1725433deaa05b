using Raylib_cs;

namespace Townrush.Engine.Input;

/// <summary>Short rumbles on the first connected gamepad; nothing happens without a window or a gamepad.</summary>
public static class Vibration
{
    private const int GAMEPAD = 0;

    /// <summary>True when a rumble request can reach a device.</summary>
    public static bool Available => Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(GAMEPAD);

    /// <param name="strength">0 to 1, both motors.</param>
    /// <param name="seconds">How long the motors run.</param>
    public static void Rumble(float strength, float seconds)
    {
        if (!Available)
        {
            return;
        }
        float s = strength < 0f ? 0f : strength > 1f ? 1f : strength;
        Raylib.SetGamepadVibration(GAMEPAD, s, s, seconds);
    }
}
