using System;
using System.ComponentModel;
using System.Diagnostics;
using System.IO;
using Townrush.Core;

namespace Townrush.Replay;

/// <summary>
/// Opens a recording in a window of its own: the game started again with --replay, so the playback has a fresh
/// game of its own and the running one, its profile and its screen stay as they are.
/// </summary>
public static class ReplayLauncher
{
    /// <summary>Starts the playback; false, with a warning, when the game cannot be started again.</summary>
    public static bool Open(string replayPath)
    {
        string? process = Environment.ProcessPath;
        if (process == null)
        {
            Dbg.LogWarning("The replay cannot be opened: the game does not know its own program.");
            return false;
        }
        ProcessStartInfo start = new(process) { UseShellExecute = false };
        // Run through the runtime host ("dotnet Townrush.dll"), the game's own file goes first.
        if (string.Equals(Path.GetFileNameWithoutExtension(process), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(ReplayLauncher).Assembly.Location);
        }
        start.ArgumentList.Add("--replay");
        start.ArgumentList.Add(replayPath);
        try
        {
            using Process? started = Process.Start(start);
            return started != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Dbg.LogWarning("The replay " + replayPath + " cannot be opened: " + e.Message);
            return false;
        }
    }
}
