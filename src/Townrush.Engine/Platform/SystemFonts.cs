using System;
using System.ComponentModel;
using System.Diagnostics;
using System.IO;

namespace Townrush.Engine.Platform;

/// <summary>Finds font files through fontconfig's fc-match, run with fixed arguments and no shell.</summary>
public static class SystemFonts
{
    private const int TIMEOUT_MS = 5000;

    /// <summary>
    /// The file of the best match for a fontconfig pattern such as "sans-serif" or "sans-serif:bold", or null with
    /// the reason when fc-match is missing, fails, or names a file that does not exist.
    /// </summary>
    public static string? Find(string pattern, out string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(pattern);
        ProcessStartInfo start = new("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("--format=%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using Process? process = Process.Start(start);
            if (process == null)
            {
                reason = "fc-match did not start";
                return null;
            }
            string output = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            if (!process.WaitForExit(TIMEOUT_MS))
            {
                process.Kill();
                reason = "fc-match did not answer in time";
                return null;
            }
            if (process.ExitCode != 0)
            {
                reason = $"fc-match exited with {process.ExitCode}";
                return null;
            }
            string path = output.Trim();
            if (path.Length == 0 || !File.Exists(path))
            {
                reason = $"fc-match named no existing file for \"{pattern}\" (\"{path}\")";
                return null;
            }
            reason = string.Empty;
            return path;
        }
        catch (Win32Exception e)
        {
            reason = $"fc-match could not run ({e.Message})";
            return null;
        }
    }
}
