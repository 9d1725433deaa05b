/*
 * Turns raylib's polled device state into one frame of InputState. Poll handles the pointer first,
 * then key presses, held keys and typed characters, and last the gamepad. Two static tables
 * translate keys: map goes from Key to raylib's code, and reverse, derived from it, goes back.
 * Polling only ever sets keys and appends presses or characters, so the state must be cleared
 * beforehand, as Input.BeginFrame does. Reading raylib's two queues empties them, so a second poll
 * in the same frame would miss those presses and characters.
 */
using System.Numerics;
using Raylib_cs;
using Townrush.Engine.Rendering;

namespace Townrush.Engine.Input;

/// <summary>
/// Reads the window's mouse or touch screen, keyboard and first gamepad once a frame. The first touch wins over
/// the mouse. Key presses come from raylib's queue, so taps shorter than a frame are all counted; a key tapped and
/// released within one frame still counts as held for that frame.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private const int GAMEPAD = 0;
    private static readonly KeyboardKey[] map = BuildMap();
    /// <summary>
    /// Must stay below map: static fields initialise in textual order, and BuildReverse reads map.
    /// </summary>
    private static readonly Key[] reverse = BuildReverse();
    private static readonly (GamepadButton button, Key key)[] pad =
    {
        (GamepadButton.RightFaceDown, Key.PAD_A),
        (GamepadButton.RightFaceRight, Key.PAD_B),
        (GamepadButton.MiddleRight, Key.PAD_START),
        (GamepadButton.LeftFaceUp, Key.PAD_UP),
        (GamepadButton.LeftFaceDown, Key.PAD_DOWN),
        (GamepadButton.LeftFaceLeft, Key.PAD_LEFT),
        (GamepadButton.LeftFaceRight, Key.PAD_RIGHT),
    };

    public void Poll(InputState state)
    {
        if (!Window.IsOpen)
        {
            // Lifts the pointer but keeps its last position; no keys or characters are added.
            state.PointerDown = false;
            return;
        }
        if (Raylib.GetTouchPointCount() > 0)
        {
            state.PointerPosition = Raylib.GetTouchPosition(0);
            state.PointerDown = true;
        }
        else
        {
            state.PointerPosition = Raylib.GetMousePosition();
            state.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        // Zero marks the empty queue. Codes without a Key are still taken off, so they cannot
        // block later ones.
        for (int q = Raylib.GetKeyPressed(); q != 0; q = Raylib.GetKeyPressed())
        {
            Key key = FromRaylib(q);
            if (key != Key.NONE)
            {
                state.AddPress(key);
                // The key may already be up again, in which case the IsKeyDown pass below would
                // not mark it.
                state.SetKey(key, true);
            }
        }
        // Starts at 1 to skip Key.NONE.
        for (int k = 1; k < map.Length; k++)
        {
            KeyboardKey key = map[k];
            if (key == KeyboardKey.Null)
            {
                continue;
            }
            if (Raylib.IsKeyDown(key))
            {
                state.SetKey((Key)k, true);
            }
            // Auto-repeat does not enter raylib's press queue, so it is added here and does not
            // count the first press twice.
            if (Raylib.IsKeyPressedRepeat(key))
            {
                state.AddPress((Key)k);
            }
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            AddCodepoint(state, c);
        }
        PollGamepad(state);
    }

    private static void PollGamepad(InputState state)
    {
        // Without a gamepad the stick keeps the zero that ClearKeys gave it.
        if (!Raylib.IsGamepadAvailable(GAMEPAD))
        {
            return;
        }
        for (int i = 0; i < pad.Length; i++)
        {
            if (Raylib.IsGamepadButtonDown(GAMEPAD, pad[i].button))
            {
                state.SetKey(pad[i].key, true);
            }
            // True only on the frame the button goes down, so a held button adds one press, not
            // one per frame.
            if (Raylib.IsGamepadButtonPressed(GAMEPAD, pad[i].button))
            {
                state.AddPress(pad[i].key);
            }
        }
        state.Stick = new Vector2(Raylib.GetGamepadAxisMovement(GAMEPAD, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(GAMEPAD, GamepadAxis.LeftY));
    }

    /// <summary>The mouse position alone, for tools that track hover without a press.</summary>
    public static Vector2 MousePosition => Window.IsOpen ? Raylib.GetMousePosition() : Vector2.Zero;

    private static void AddCodepoint(InputState state, int codepoint)
    {
        // Drops control characters, values beyond Unicode and lone surrogates, none of which stand
        // for typed text.
        if (codepoint < 0x20 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF))
        {
            return;
        }
        if (codepoint < 0x10000)
        {
            state.Typed.Add((char)codepoint);
            return;
        }
        // Above 0xFFFF a character needs two UTF-16 units, high one first. For 0x1F600, v is
        // 0xF600, giving 0xD83D and then 0xDE00.
        int v = codepoint - 0x10000;
        state.Typed.Add((char)(0xD800 + (v >> 10)));
        state.Typed.Add((char)(0xDC00 + (v & 0x3FF)));
    }

    private static KeyboardKey[] BuildMap()
    {
        // Entries not filled below stay KeyboardKey.Null, among them the gamepad keys, and Poll's
        // keyboard pass skips those.
        KeyboardKey[] m = new KeyboardKey[(int)Key.COUNT];
        for (int i = 0; i < 26; i++)
        {
            // Relies on both enums listing the letters consecutively, as the digit and function
            // key loops do for theirs; inserting a member inside such a run of Key would shift the
            // mapping.
            m[(int)Key.A + i] = KeyboardKey.A + i;
        }
        for (int i = 0; i < 10; i++)
        {
            m[(int)Key.DIGIT_0 + i] = KeyboardKey.Zero + i;
        }
        for (int i = 0; i < 12; i++)
        {
            m[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        }
        m[(int)Key.ESCAPE] = KeyboardKey.Escape;
        m[(int)Key.ENTER] = KeyboardKey.Enter;
        m[(int)Key.BACKSPACE] = KeyboardKey.Backspace;
        m[(int)Key.SPACE] = KeyboardKey.Space;
        m[(int)Key.TAB] = KeyboardKey.Tab;
        m[(int)Key.DELETE] = KeyboardKey.Delete;
        m[(int)Key.HOME] = KeyboardKey.Home;
        m[(int)Key.END] = KeyboardKey.End;
        m[(int)Key.LEFT] = KeyboardKey.Left;
        m[(int)Key.RIGHT] = KeyboardKey.Right;
        m[(int)Key.UP] = KeyboardKey.Up;
        m[(int)Key.DOWN] = KeyboardKey.Down;
        m[(int)Key.BACKQUOTE] = KeyboardKey.Grave;
        m[(int)Key.MINUS] = KeyboardKey.Minus;
        m[(int)Key.EQUAL] = KeyboardKey.Equal;
        m[(int)Key.PERIOD] = KeyboardKey.Period;
        m[(int)Key.COMMA] = KeyboardKey.Comma;
        m[(int)Key.LEFT_SHIFT] = KeyboardKey.LeftShift;
        m[(int)Key.RIGHT_SHIFT] = KeyboardKey.RightShift;
        m[(int)Key.LEFT_CONTROL] = KeyboardKey.LeftControl;
        m[(int)Key.RIGHT_CONTROL] = KeyboardKey.RightControl;
        m[(int)Key.LEFT_ALT] = KeyboardKey.LeftAlt;
        m[(int)Key.RIGHT_ALT] = KeyboardKey.RightAlt;
        return m;
    }

    private static Key[] BuildReverse()
    {
        // Indexed by raylib key code; slots with no mapping stay Key.NONE. Enter, code 257, gives
        // reverse[257] = Key.ENTER.
        Key[] r = new Key[512];
        for (int k = 1; k < map.Length; k++)
        {
            int code = (int)map[k];
            // Passes over Null entries, whose code is 0, and keeps the write inside the array.
            if (code > 0 && code < r.Length)
            {
                r[code] = (Key)k;
            }
        }
        return r;
    }

    /// <summary>Our key for a raylib key code, NONE for one the game does not read.</summary>
    internal static Key FromRaylib(int code) => code > 0 && code < reverse.Length ? reverse[code] : Key.NONE;

    /// <summary>The raylib key our key maps to (Null for none), for tests of the table.</summary>
    internal static KeyboardKey ToRaylib(Key key) => (int)key >= 0 && (int)key < map.Length ? map[(int)key] : KeyboardKey.Null;
}
