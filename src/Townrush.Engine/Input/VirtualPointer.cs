using System.Numerics;

namespace Townrush.Engine.Input;

/// <summary>
/// A finger and keyboard driven by code (tests, the autopilot). Keys pressed here are held for one frame.
/// </summary>
public sealed class VirtualPointer : IInputSource
{
    private readonly bool[] pressed = new bool[(int)Key.COUNT];
    private string typed = string.Empty;

    public Vector2 Position { get; set; }

    public bool Down { get; set; }

    public void Press(Key key) => pressed[(int)key] = true;

    public void Type(string text) => typed += text;

    public void Poll(InputState state)
    {
        state.PointerPosition = Position;
        state.PointerDown = Down;
        for (int i = 0; i < pressed.Length; i++)
        {
            if (pressed[i])
            {
                state.SetKey((Key)i, true);
                pressed[i] = false;
            }
        }
        for (int i = 0; i < typed.Length; i++)
        {
            state.Typed.Add(typed[i]);
        }
        typed = string.Empty;
    }
}
