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

    public bool IsKeyHeld(Key key) => keys[(int)key];

    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    public void ClearKeys()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = false;
        }
        Typed.Clear();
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
    }
}
