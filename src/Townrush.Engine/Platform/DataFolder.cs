/*
 * Builds the data folder's path from the first usable source and returns it without creating or
 * checking the folder.
 */
using System;
using System.IO;

namespace Townrush.Engine.Platform;

/// <summary>Where the game keeps its files: the given folder, else $XDG_DATA_HOME/townrush, else ~/.local/share/townrush.</summary>
public static class DataFolder
{
    public static string Resolve(string? explicitFolder)
    {
        if (!string.IsNullOrEmpty(explicitFolder))
        {
            // Made absolute here, so a later change of working directory cannot move it.
            return Path.GetFullPath(explicitFolder);
        }
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value is skipped, as the XDG rules require, and the home folder is used.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "townrush");
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "townrush");
    }
}
