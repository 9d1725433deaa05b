using System;
using System.Collections.Generic;
using System.Text.Json.Serialization;

namespace Townrush.Data;

/// <summary>
/// The level database (data asset "DataAsset/WorldDB"): turns the player's level into the layout to build.
/// Levels are played in authored order up to the level count; beyond it a session replays an earlier level
/// with bounds that follow the player's upgrades.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class WorldDB
{
    public const string LEVEL_PATH_PREFIX = "Prefabs/Levels/";

    /// <summary>The worlds by key, in authored order.</summary>
    public OrderedDictionary<string, WorldData> worldDict = new();

    /// <summary>The keys of <see cref="worldDict"/> in order; built by <see cref="Initialize"/>.</summary>
    [JsonIgnore]
    public List<string> worlds = new();

    [JsonIgnore]
    public GameData? gameData;

    /// <summary>The number of levels of all worlds together; set by <see cref="Initialize"/>.</summary>
    [JsonIgnore]
    public int levelCountPerWorld;

    public void Initialize(GameData gameData)
    {
        this.gameData = gameData;
        worlds = new List<string>(worldDict.Keys);
        int count = 0;
        foreach (KeyValuePair<string, WorldData> world in worldDict)
        {
            count += world.Value.levels.Count;
        }
        gameData.maxLevelCount = count;
        levelCountPerWorld = count;
    }

    // Levels below 1 (only the debug options can set one) wrap backwards instead of failing.
    public string GetWorldKey(int level)
    {
        RequireLevels();
        return worlds[FloorMod(FloorDiv(level - 1, levelCountPerWorld), worlds.Count)];
    }

    public int GetLevelIndex(int level)
    {
        RequireLevels();
        return FloorMod(level - 1, levelCountPerWorld);
    }

    /// <summary>The resource path of the layout to build; the session level counts once the player is past the last level.</summary>
    public string GetLevelPath(int playerLevel, int sessionLevel)
    {
        return LEVEL_PATH_PREFIX + LevelOf(PlayedLevel(playerLevel, sessionLevel)).template;
    }

    /// <summary>
    /// The level entry to play. For a replayed level the entry's four bounds are rewritten from the player's
    /// upgrade levels, so the entry keeps them for the rest of the run.
    /// </summary>
    public LevelData GetLevelData(int playerLevel, int sessionLevel)
    {
        GameData data = RequireGameData();
        if (playerLevel <= data.maxLevelCount)
        {
            return LevelOf(playerLevel);
        }
        LevelData level = LevelOf(sessionLevel);
        ConfigData config = data.configData;
        PlayerData player = data.playerData;
        level.minUnitLevelCap = Clamp(player.unitLevel + config.levelGapMinusForUnit, config.maxUnitLevel);
        level.maxUnitLevelCap = Clamp(player.unitLevel + config.levelGapPlusForUnit, config.maxUnitLevel);
        level.minTowerLevelCap = Clamp(player.towerLevel + config.levelGapMinusForTower, config.maxTowerLevel);
        level.maxTowerLevelCap = Clamp(player.towerLevel + config.levelGapPlusForTower, config.maxTowerLevel);
        return level;
    }

    /// <summary>Checks the authored content; throws <see cref="ContentException"/> naming the field at fault.</summary>
    public void Validate(string file)
    {
        if (worldDict.Count != 1)
        {
            // The level formulas run through the level count of all worlds as if it were one world's.
            throw new ContentException(file, "worldDict", "exactly one world holding every level", $"{worldDict.Count} worlds");
        }
        foreach (KeyValuePair<string, WorldData> world in worldDict)
        {
            string worldField = "worldDict." + world.Key;
            if (world.Value == null || world.Value.levels == null || world.Value.levels.Count == 0)
            {
                throw new ContentException(file, worldField + ".levels", "a list of at least one level", "none");
            }
            for (int i = 0; i < world.Value.levels.Count; i++)
            {
                ValidateLevel(file, $"{worldField}.levels[{i}]", world.Value.levels[i]);
            }
        }
    }

    private static void ValidateLevel(string file, string field, LevelData? level)
    {
        if (level == null)
        {
            throw new ContentException(file, field, "a level object", "null");
        }
        if (string.IsNullOrWhiteSpace(level.template))
        {
            throw new ContentException(file, field + ".template", "the name of the level's layout", "no name");
        }
        if (level.minTowerLevelCap < 1 || level.maxTowerLevelCap < level.minTowerLevelCap)
        {
            throw new ContentException(file, field + ".minTowerLevelCap", "house level bounds with 1 <= min <= max",
                $"{level.minTowerLevelCap} and {level.maxTowerLevelCap}");
        }
        if (level.minUnitLevelCap < 1 || level.maxUnitLevelCap < level.minUnitLevelCap)
        {
            throw new ContentException(file, field + ".minUnitLevelCap", "unit level bounds with 1 <= min <= max",
                $"{level.minUnitLevelCap} and {level.maxUnitLevelCap}");
        }
    }

    private int PlayedLevel(int playerLevel, int sessionLevel)
    {
        return playerLevel > RequireGameData().maxLevelCount ? sessionLevel : playerLevel;
    }

    private LevelData LevelOf(int level)
    {
        return worldDict[GetWorldKey(level)].levels[GetLevelIndex(level)];
    }

    private static int Clamp(int value, int max)
    {
        return Math.Max(1, Math.Min(value, max));
    }

    private GameData RequireGameData()
    {
        return gameData ?? throw new InvalidOperationException("WorldDB.Initialize(gameData) has not run yet.");
    }

    private void RequireLevels()
    {
        if (levelCountPerWorld <= 0 || worlds.Count == 0)
        {
            throw new InvalidOperationException("WorldDB holds no levels: Initialize(gameData) has not run or the database is empty.");
        }
    }

    private static int FloorDiv(int a, int b)
    {
        int q = a / b;
        return (a % b != 0 && (a < 0) != (b < 0)) ? q - 1 : q;
    }

    private static int FloorMod(int a, int b)
    {
        int m = a % b;
        return m < 0 ? m + b : m;
    }
}
