using System.Collections.Generic;
using System.Numerics;

namespace Townrush.Engine.Input;

/// <summary>Raw device state of one frame, filled by a host or by a virtual pointer.</summary>
public sealed class InputState
{
    private readonly bool[] keys = new bool[(int)Key.COUNT];

    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public List<char> Typed { get; } = new();

    /// <summary>
    /// Key presses of this frame in order, from the device's queue (and its auto-repeat): a tap shorter than a
    /// frame is here even though the key was never seen held.
    /// </summary>
    public List<Key> Pressed { get; } = new();

    /// <summary>The first gamepad's left stick, each axis -1 to 1, y down.</summary>
    public Vector2 Stick { get; set; }

    public bool IsKeyHeld(Key key) => keys[(int)key];

    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    /// <summary>Queues a press of <paramref name="key"/>.</summary>
    public void AddPress(Key key) => Pressed.Add(key);

    public int PressCount(Key key)
    {
        int n = 0;
        for (int i = 0; i < Pressed.Count; i++)
        {
            if (Pressed[i] == key)
            {
                n++;
            }
        }
        return n;
    }

    public void ClearKeys()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = false;
        }
        Typed.Clear();
        Pressed.Clear();
        Stick = Vector2.Zero;
    }

    public void CopyTo(InputState other)
    {
        other.PointerPosition = PointerPosition;
        other.PointerDown = PointerDown;
        for (int i = 0; i < keys.Length; i++)
        {
            other.keys[i] = keys[i];
        }
        other.Typed.Clear();
        other.Typed.AddRange(Typed);
        other.Pressed.Clear();
        other.Pressed.AddRange(Pressed);
        other.Stick = Stick;
    }
}
