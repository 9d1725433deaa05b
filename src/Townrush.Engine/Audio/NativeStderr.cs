using System;
using System.Runtime.InteropServices;

namespace Townrush.Engine.Audio;

/// <summary>
/// Points the process's standard error at /dev/null for the length of a native call, on Unix only. The runtime's
/// console writer takes its own copy of the descriptor when it is first used, so it is made before the redirect:
/// made during it, it would write to /dev/null for the rest of the run.
/// </summary>
internal static partial class NativeStderr
{
    private const int STDERR = 2;
    private const int O_WRONLY = 1;

    private static int depth;

    /// <summary>True while standard error is silenced: managed log sinks of native code keep quiet too.</summary>
    public static bool IsSilenced => depth > 0;

    /// <summary>Returns a handle for <see cref="Restore"/>, or -1 when nothing was redirected.</summary>
    public static int Silence()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return -1;
        }
        Console.Error.Flush();
        try
        {
            int nul = Open("/dev/null", O_WRONLY);
            if (nul < 0)
            {
                return -1;
            }
            int saved = Dup(STDERR);
            if (saved >= 0 && Dup2(nul, STDERR) < 0)
            {
                Close(saved);
                saved = -1;
            }
            Close(nul);
            if (saved >= 0)
            {
                depth++;
            }
            return saved;
        }
        catch (DllNotFoundException)
        {
            return -1;
        }
        catch (EntryPointNotFoundException)
        {
            return -1;
        }
    }

    public static void Restore(int saved)
    {
        if (saved < 0)
        {
            return;
        }
        Dup2(saved, STDERR);
        Close(saved);
        depth--;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
