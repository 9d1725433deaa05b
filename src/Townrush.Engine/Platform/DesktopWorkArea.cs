using System;
using System.Runtime.InteropServices;

namespace Townrush.Engine.Platform;

/// <summary>
/// The part of a monitor that panels and docks leave free. raylib reports only whole monitors, so on X the
/// desktop's own "_NET_WORKAREA" is read from the root window; without one (no window manager, another
/// system) the whole monitor is the work area.
/// </summary>
public static class DesktopWorkArea
{
    private const long XA_CARDINAL = 6;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string displayName);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, bool delete, IntPtr requestedType,
        out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    /// <summary>Narrows the monitor's rectangle to the desktop's work area where the desktop names one.</summary>
    public static void Clip(ref int x, ref int y, ref int width, ref int height)
    {
        if (TryReadX(out int areaX, out int areaY, out int areaWidth, out int areaHeight))
        {
            Intersect(ref x, ref y, ref width, ref height, areaX, areaY, areaWidth, areaHeight);
        }
    }

    /// <summary>
    /// The monitor's rectangle cut to the work area, which spans the whole desktop (every monitor); a work area
    /// that leaves less than a quarter of the monitor's side is taken for a stale value and ignored.
    /// </summary>
    public static void Intersect(ref int x, ref int y, ref int width, ref int height, int areaX, int areaY, int areaWidth, int areaHeight)
    {
        int left = Math.Max(x, areaX);
        int top = Math.Max(y, areaY);
        int right = Math.Min(x + width, areaX + areaWidth);
        int bottom = Math.Min(y + height, areaY + areaHeight);
        if ((right - left) * 4 < width || (bottom - top) * 4 < height)
        {
            return;
        }
        x = left;
        y = top;
        width = right - left;
        height = bottom - top;
    }

    private static bool TryReadX(out int x, out int y, out int width, out int height)
    {
        x = y = width = height = 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return false;
        }
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        IntPtr display;
        try
        {
            display = XOpenDisplay(name);
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        if (display == IntPtr.Zero)
        {
            return false;
        }
        try
        {
            IntPtr atom = XInternAtom(display, "_NET_WORKAREA", true);
            if (atom == IntPtr.Zero)
            {
                return false;
            }
            // The first desktop's rectangle: four 32-bit items, which libX11 hands out as C longs.
            int status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, false, (IntPtr)XA_CARDINAL,
                out _, out int format, out nuint items, out _, out IntPtr data);
            if (status != 0 || data == IntPtr.Zero)
            {
                return false;
            }
            try
            {
                if (format != 32 || items < 4)
                {
                    return false;
                }
                x = (int)Marshal.ReadIntPtr(data, 0 * IntPtr.Size);
                y = (int)Marshal.ReadIntPtr(data, 1 * IntPtr.Size);
                width = (int)Marshal.ReadIntPtr(data, 2 * IntPtr.Size);
                height = (int)Marshal.ReadIntPtr(data, 3 * IntPtr.Size);
                return width > 0 && height > 0;
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
