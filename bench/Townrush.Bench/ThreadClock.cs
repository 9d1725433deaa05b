using System;
using System.Runtime.InteropServices;

namespace Townrush.Bench;

/// <summary>
/// The CPU time the calling thread has used, where the system tells it (Linux). On a machine shared with other
/// work a thread loses its core now and then, which wall time counts and this does not: the one-thread figures
/// are read both ways.
/// </summary>
public static class ThreadClock
{
    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Whether <see cref="NowMs"/> reads a real clock here.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    /// <summary>Milliseconds of CPU time the calling thread has used; 0 where <see cref="Available"/> is false.</summary>
    public static double NowMs()
    {
        if (!Available || ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out TimeSpec t) != 0)
        {
            return 0;
        }
        return (t.Seconds * 1000.0) + (t.Nanoseconds / 1e6);
    }

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out _) == 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }
}
