using System;
using System.IO;
using System.Runtime.InteropServices;

namespace Townrush.Engine.Platform;

/// <summary>
/// Tells whether a window can be opened, without touching raylib: its InitWindow crashes the process when there
/// is no display. On Linux an X display is opened and closed again through libX11 (or a Wayland socket is looked
/// for); Windows and macOS always have a desktop.
/// </summary>
public static class DisplayProbe
{
    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string displayName);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static extern int XCloseDisplay(IntPtr display);

    // A connection kept open from the check until the window has its own: see Hold.
    private static IntPtr held;

    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why in one line.</summary>
    public static bool IsAvailable(out string reason) => Check(keep: false, out reason);

    /// <summary>
    /// As <see cref="IsAvailable"/>, but the X connection stays open until <see cref="Release"/>. A virtual display
    /// started without -noreset resets when its last client leaves, and a window opened during that reset crashes
    /// the process: so the check's own connection must outlive the gap until the window is connected.
    /// </summary>
    public static bool Hold(out string reason) => Check(keep: true, out reason);

    /// <summary>Closes the connection kept by <see cref="Hold"/>; call once the window is open (or failed to).</summary>
    public static void Release()
    {
        if (held != IntPtr.Zero)
        {
            XCloseDisplay(held);
            held = IntPtr.Zero;
        }
    }

    private static bool Check(bool keep, out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = string.Empty;
            return true;
        }
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x))
        {
            if (TryOpenX(x, keep, out string xError))
            {
                reason = string.Empty;
                return true;
            }
            reason = $"cannot open the X display \"{x}\" ({xError})";
        }
        else
        {
            reason = "DISPLAY is not set";
        }
        // raylib's desktop build talks to X; a Wayland session normally offers XWayland on DISPLAY, so a lone
        // Wayland socket is only worth a clearer message.
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(wayland) && !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, wayland)))
        {
            reason += $"; a Wayland display \"{wayland}\" exists but this build needs X (XWayland)";
        }
        return false;
    }

    private static bool TryOpenX(string name, bool keep, out string error)
    {
        if (held != IntPtr.Zero)
        {
            error = string.Empty;
            return true;
        }
        try
        {
            // The name is passed explicitly: the process's own environment can differ from the native one.
            IntPtr display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                error = "XOpenDisplay failed";
                return false;
            }
            if (keep)
            {
                held = display;
            }
            else
            {
                XCloseDisplay(display);
            }
            error = string.Empty;
            return true;
        }
        catch (DllNotFoundException)
        {
            error = "libX11 is not installed";
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            error = "libX11 lacks XOpenDisplay";
            return false;
        }
    }
}
