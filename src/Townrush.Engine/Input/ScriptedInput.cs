using System.Numerics;

namespace Townrush.Engine.Input;

/// <summary>
/// Keys, typed characters, a gamepad and a finger driven by code, as a device would report them (tests, tools).
/// <see cref="Tap"/> queues a press that is over before the frame is read, the shortest tap a keyboard can make;
/// <see cref="Hold"/> keeps a key down until <see cref="Release"/>, pressed on the first frame only.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] held = new bool[(int)Key.COUNT];
    private readonly System.Collections.Generic.List<Key> taps = new();
    private readonly System.Collections.Generic.List<Key> newlyHeld = new();
    private string typed = string.Empty;

    public Vector2 Position { get; set; }

    public bool Down { get; set; }

    /// <summary>The left stick, each axis -1 to 1, y down.</summary>
    public Vector2 Stick { get; set; }

    public void Tap(Key key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            taps.Add(key);
        }
    }

    public void Hold(Key key)
    {
        if (!held[(int)key])
        {
            held[(int)key] = true;
            newlyHeld.Add(key);
        }
    }

    public void Release(Key key) => held[(int)key] = false;

    public void Type(string text) => typed += text;

    public void Poll(InputState state)
    {
        state.PointerPosition = Position;
        state.PointerDown = Down;
        state.Stick = Stick;
        for (int i = 0; i < newlyHeld.Count; i++)
        {
            state.AddPress(newlyHeld[i]);
        }
        newlyHeld.Clear();
        for (int i = 0; i < held.Length; i++)
        {
            if (held[i])
            {
                state.SetKey((Key)i, true);
            }
        }
        for (int i = 0; i < taps.Count; i++)
        {
            // A device's queue reports the press; the key was up again before the frame looked.
            state.AddPress(taps[i]);
        }
        taps.Clear();
        for (int i = 0; i < typed.Length; i++)
        {
            state.Typed.Add(typed[i]);
        }
        typed = string.Empty;
    }
}
