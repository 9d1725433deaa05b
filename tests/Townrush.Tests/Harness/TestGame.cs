using System;
using System.IO;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;
using Townrush.Tests.Core;
using Townrush.UI;
using Townrush.View.Level;

namespace Townrush.Tests.Harness;

/// <summary>What both game harnesses (headless sessions and the menus in a window) do the same way.</summary>
public static class TestGame
{
    /// <summary>The small level of the tests, kept beside them rather than shipped.</summary>
    public const string TEST_LEVEL = "TestArena";

    /// <summary>Makes <paramref name="level"/> (a shipped layout, or a test level beside the tests) the world table's single level.</summary>
    public static void PlayOnly(GameData gameData, string level)
    {
        // Test levels are kept beside the tests so that tuning the shipped ones never moves a test's walls.
        string file = Path.Combine(AppContext.BaseDirectory, "Harness", "Levels", level + ".json");
        if (File.Exists(file))
        {
            LevelLayout layout = LevelLayoutReader.ReadFile(file);
            Resources.RegisterTemplate(WorldDB.LEVEL_PATH_PREFIX + level, () => LevelTemplates.Build(layout));
        }
        WorldDB worldDB = gameData.configData.worldDB;
        worldDB.worldDict.Clear();
        WorldData world = new() { name = "Test" };
        world.levels.Add(new LevelData { template = level });
        worldDB.worldDict.Add("Test", world);
        worldDB.Initialize(gameData);
    }

    /// <summary>Answers the first window start's consent question as a player who allows it; nothing when it is not asked.</summary>
    public static void AllowConsent()
    {
        ConsentPopup? popup = Scene.Current.FindObjectOfType<ConsentPopup>(includeInactive: true);
        if (popup != null && popup.IsAsking)
        {
            popup.OnAllow();
        }
    }

    /// <summary>
    /// Shuts the game down, fails the test on an error or warning it did not expect, and leaves nothing of the
    /// game behind for the next test (statics, the seed, the data folder), even when the check fails.
    /// </summary>
    public static void TearDown(Application app, LogCapture log, bool expectProblems, IDisposable? dataFolder)
    {
        try
        {
            app.Shutdown();
            if (!expectProblems)
            {
                log.AssertNoProblems();
            }
        }
        finally
        {
            log.Dispose();
            GameBoot.ResetStatics();
            GeneralRandom.Unseed();
            dataFolder?.Dispose();
        }
    }
}
