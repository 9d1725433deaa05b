using System;
using System.Runtime.InteropServices;

namespace Townrush.Tests.Menus;

/// <summary>
/// Holds one connection to the X display for the rest of the test process. A virtual X server resets whenever its
/// last client leaves, and a window opened during that reset cannot reach the display, which ends the whole test
/// process; with this connection held the server stays up between one window test and the next.
/// </summary>
internal static class DisplayKeepAlive
{
    private static IntPtr connection;

    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string displayName);

    public static void Hold()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (connection != IntPtr.Zero || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(display))
        {
            return;
        }
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (DllNotFoundException)
        {
            // No libX11: the display probe will say so and the window tests skip.
        }
    }
}
