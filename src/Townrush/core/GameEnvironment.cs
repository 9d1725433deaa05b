using System;
using Townrush.Engine.Platform;

namespace Townrush.Core;

/// <summary>
/// What the process was started with: the data folder and its preference store. Set once by the entry point
/// (or a test) before <see cref="Main"/> starts; the services read it at start-up.
/// </summary>
public static class GameEnvironment
{
    private static PreferenceStore? preferences;

    public static string DataFolder { get; private set; } = string.Empty;

    public static PreferenceStore Preferences => preferences ?? throw new InvalidOperationException("GameEnvironment.Use was not called before start-up.");

    public static bool IsSet => preferences != null;

    /// <summary>Keeps the game's files in <paramref name="dataFolder"/>; creates the folder if needed.</summary>
    public static void Use(string dataFolder)
    {
        System.IO.Directory.CreateDirectory(dataFolder);
        DataFolder = dataFolder;
        preferences = PreferenceStore.Open(dataFolder, static message => Dbg.LogWarning(message));
    }
}
