using System;
using System.Collections.Generic;
using System.Numerics;

namespace Townrush.Engine.Input;

/// <summary>
/// Keys and the one finger as the game sees them in the current frame. Finger events are raised once per frame,
/// after the fixed steps and before Update: down when the pointer goes down, held on every frame it stays down
/// (the down frame included), up when it is released.
/// </summary>
public static class Input
{
    private static readonly InputState current = new();
    private static readonly InputState previous = new();
    private static bool fingerActive;
    private static Vector2 fingerStart;
    private static float fingerStartTime;

    public static event Action<Finger>? FingerDown;

    public static event Action<Finger>? FingerHeld;

    public static event Action<Finger>? FingerUp;

    /// <summary>
    /// Raised once a frame right after the device has been read, before any finger event goes out: a tool that
    /// takes the pointer (the developer panel) decides here, so a press landing on it never reaches the game.
    /// </summary>
    public static event Action? Polled;

    /// <summary>While set, this source replaces the device (tests, autoplay).</summary>
    public static IInputSource? Override { get; set; }

    /// <summary>While true, a tool (the developer panel) owns the pointer: no finger events, no pointer for the game.</summary>
    public static bool PointerCaptured { get; set; }

    /// <summary>While true, a tool or a text field owns the keyboard: game key queries read nothing.</summary>
    public static bool KeyboardCaptured { get; set; }

    public static Vector2 PointerPosition => current.PointerPosition;

    public static bool PointerHeld => current.PointerDown;

    public static bool PointerPressedThisFrame => current.PointerDown && !previous.PointerDown;

    public static bool PointerReleasedThisFrame => !current.PointerDown && previous.PointerDown;

    public static bool FingerIsDown => fingerActive;

    public static IReadOnlyList<char> TypedThisFrame => current.Typed;

    /// <summary>The first gamepad's left stick this frame, each axis -1 to 1, y down.</summary>
    public static Vector2 Stick => current.Stick;

    public static bool GetKey(Key key) => !KeyboardCaptured && current.IsKeyHeld(key);

    /// <summary>True when the key went down this frame, however short the press.</summary>
    public static bool GetKeyDown(Key key) => !KeyboardCaptured && GetKeyDownRaw(key);

    /// <summary>How many times the key went down this frame; none while the keyboard is captured.</summary>
    public static int GetKeyPressCount(Key key) => KeyboardCaptured ? 0 : GetKeyPressCountRaw(key);

    /// <summary>Key query that ignores capture, for the tool that holds it.</summary>
    public static bool GetKeyDownRaw(Key key) => GetKeyPressCountRaw(key) > 0;

    /// <summary>How many times the key went down this frame (taps queued within one frame, auto-repeat), ignoring capture.</summary>
    public static int GetKeyPressCountRaw(Key key)
    {
        int queued = current.PressCount(key);
        if (queued > 0)
        {
            return queued;
        }
        // A source without a queue only reports held keys: an edge counts as one press.
        return current.IsKeyHeld(key) && !previous.IsKeyHeld(key) ? 1 : 0;
    }

    /// <summary>
    /// Alt held now or in the frame before: a quick Alt+Enter can show Alt in one frame and Enter in the next,
    /// the Alt already let go.
    /// </summary>
    public static bool AltChord => current.IsKeyHeld(Key.LEFT_ALT) || current.IsKeyHeld(Key.RIGHT_ALT) || previous.IsKeyHeld(Key.LEFT_ALT) || previous.IsKeyHeld(Key.RIGHT_ALT);

    /// <summary>Held-key query that ignores capture (modifier keys for the text field that holds the keyboard).</summary>
    public static bool GetKeyRaw(Key key) => current.IsKeyHeld(key);

    /// <summary>Reads this frame's state from the override or the device.</summary>
    internal static void BeginFrame(IInputSource? device)
    {
        current.CopyTo(previous);
        current.ClearKeys();
        IInputSource? source = Override ?? device;
        if (source != null)
        {
            source.Poll(current);
        }
        else
        {
            current.PointerDown = false;
        }
        Polled?.Invoke();
    }

    /// <param name="gamePaused">While the game stands still it gets no new finger; one that was down is lifted.</param>
    internal static void DispatchFingerEvents(float realTime, bool gamePaused = false)
    {
        bool down = current.PointerDown && !PointerCaptured && !gamePaused;
        if (down && !fingerActive)
        {
            fingerActive = true;
            fingerStart = current.PointerPosition;
            fingerStartTime = realTime;
            FingerDown?.Invoke(MakeFinger(realTime));
        }
        if (down && fingerActive)
        {
            FingerHeld?.Invoke(MakeFinger(realTime));
        }
        else if (!down && fingerActive)
        {
            fingerActive = false;
            FingerUp?.Invoke(MakeFinger(realTime));
        }
    }

    private static Finger MakeFinger(float realTime) => new(current.PointerPosition, fingerStart, realTime - fingerStartTime);

    /// <summary>Forgets devices, listeners and state (a new application, a test).</summary>
    internal static void Reset()
    {
        current.ClearKeys();
        current.PointerDown = false;
        previous.ClearKeys();
        previous.PointerDown = false;
        fingerActive = false;
        FingerDown = null;
        FingerHeld = null;
        FingerUp = null;
        Polled = null;
        Override = null;
        PointerCaptured = false;
        KeyboardCaptured = false;
    }
}
