namespace Townrush.Engine.Input;

/// <summary>Keys and gamepad buttons the game and its tools read; the window host maps device keys onto these.</summary>
public enum Key
{
    NONE = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    DIGIT_0, DIGIT_1, DIGIT_2, DIGIT_3, DIGIT_4, DIGIT_5, DIGIT_6, DIGIT_7, DIGIT_8, DIGIT_9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    ESCAPE, ENTER, BACKSPACE, SPACE, TAB, DELETE, HOME, END,
    LEFT, RIGHT, UP, DOWN,
    BACKQUOTE, MINUS, EQUAL, PERIOD, COMMA,
    LEFT_SHIFT, RIGHT_SHIFT, LEFT_CONTROL, RIGHT_CONTROL, LEFT_ALT, RIGHT_ALT,
    // The first gamepad's buttons read as keys: A is the lower face button, B the right one.
    PAD_A, PAD_B, PAD_START, PAD_UP, PAD_DOWN, PAD_LEFT, PAD_RIGHT,
    COUNT,
}
