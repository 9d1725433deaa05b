/*
 * Loads the content folder beside the test binaries and follows the names in the data to files on
 * disk. The first test goes through the game's own initialisation, with the static root of
 * Resources pointed at that folder for its duration. The second parses the country table straight
 * from its file and needs no root.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Townrush.Data;
using Townrush.Engine.Scene;
using Townrush.Tests.Core;

namespace Townrush.Tests.Data;

/// <summary>The data assets shipped with the game load, pass their checks and point at files that exist.</summary>
public class AuthoredContentTests
{
    private static readonly string ROOT = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void ConfigurationStartsFromTheShippedAssets()
    {
        using LogCapture log = new();
        string previous = Resources.ContentRoot;
        Resources.Reset();
        Resources.ContentRoot = ROOT;
        try
        {
            GameData game = new();
            game.configData.Initialize();
            game.configData.worldDB.Initialize(game);

            Assert.True(game.maxLevelCount >= 40, $"{game.maxLevelCount} levels");
            // The entries of worlds are keys into worldDict, and only the levels of the first
            // world are checked here.
            foreach (LevelData level in game.configData.worldDB.worldDict[game.configData.worldDB.worlds[0]].levels)
            {
                Assert.True(File.Exists(Path.Combine(ROOT, "Prefabs", "Levels", level.template + ".json")), level.template + " has no layout file");
            }
            Assert.True(game.configData.userDB.colorDict.ContainsKey(TeamType.NONE));
        }
        finally
        {
            Resources.Reset();
            Resources.ContentRoot = previous;
        }
        // Loading without an exception is not enough: a problem written to the log also fails the
        // test.
        log.AssertNoProblems();
    }

    [Fact]
    public void CountryTableHasTheFallbackAndAFlagForEveryCountry()
    {
        string file = Path.Combine(ROOT, "DataAsset", "CountryDB.json");
        CountryDB db = Resources.Parse<CountryDB>(File.ReadAllText(file), file);

        db.Validate(file);

        foreach (KeyValuePair<string, CountryData> country in db.countryDict)
        {
            // The code is stored both as the key and inside the entry, and the two must agree.
            Assert.Equal(country.Key, country.Value.countryCode);
            // The flag is a path relative to the content root, without its extension.
            Assert.True(File.Exists(Path.Combine(ROOT, country.Value.flag + ".png")), country.Key + " has no flag picture");
        }
    }
}
