using Raylib_cs;
using Townrush.Engine.Rendering;

namespace Townrush.Engine.Input;

/// <summary>The desktop clipboard while a window is open; empty (and ignored) without one.</summary>
public static class Clipboard
{
    public static string GetText() => Window.IsOpen ? Raylib.GetClipboardText_() ?? string.Empty : string.Empty;

    public static void SetText(string text)
    {
        if (Window.IsOpen)
        {
            Raylib.SetClipboardText(text ?? string.Empty);
        }
    }
}
