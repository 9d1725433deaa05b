/*
 * Checks how a level table parsed from JSON turns a player level into a level entry, and which
 * unit and tower bounds that entry carries. Initialized builds a table of the requested size in
 * the order parse, Validate, Initialize, and hands back the GameData bound to it, so a test can
 * set upgrade levels before it asks for a level. The refusal tests use handwritten JSON instead
 * and check where the bad field is reported.
 */
using Townrush.Data;
using Townrush.Engine.Scene;

namespace Townrush.Tests.Data;

public class WorldDBTests
{
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(40, 1, 39)]
    [InlineData(41, 1, 0)]
    [InlineData(41, 39, 38)]
    [InlineData(500, 17, 16)]
    public void LevelPathFollowsThePlayerUpToTheLastLevelThenTheSessionLevel(int playerLevel, int sessionLevel, int index)
    {
        // With 40 levels, player level 40 still picks its own entry, index 39. From 41 on the
        // session level decides: player level 500 with session level 17 gives index 16 and the
        // path ending in L17.
        WorldDB world = Initialized(40, out _);

        Assert.Equal("Prefabs/Levels/L" + (index + 1), world.GetLevelPath(playerLevel, sessionLevel));
        Assert.Same(world.worldDict["Town"].levels[index], world.GetLevelData(playerLevel, sessionLevel));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(40, 39)]
    [InlineData(41, 0)]
    [InlineData(81, 0)]
    [InlineData(0, 39)]
    public void FormulasWrapOverTheLevelCount(int level, int index)
    {
        // Levels count from 1, so the index is level - 1 wrapped over 40: 41 and 81 both give 0.
        // Level 0 must wrap to 39, where a plain remainder would give -1.
        WorldDB world = Initialized(40, out GameData game);

        Assert.Equal(40, game.maxLevelCount);
        Assert.Equal(40, world.levelCountPerWorld);
        Assert.Equal("Town", world.GetWorldKey(level));
        Assert.Equal(index, world.GetLevelIndex(level));
    }

    [Fact]
    public void LevelsUpToTheCountKeepTheirAuthoredBounds()
    {
        WorldDB world = Initialized(40, out GameData game);
        // Upgrades of 200 lie far outside the authored bounds, so any rewriting of them would show
        // in the result.
        game.playerData.unitLevel = 200;
        game.playerData.towerLevel = 200;

        LevelData level = world.GetLevelData(40, 3);

        Assert.Equal((40, 41, 40, 42), (level.minTowerLevelCap, level.maxTowerLevelCap, level.minUnitLevelCap, level.maxUnitLevelCap));
    }

    [Theory]
    [InlineData(3, 120, 1, 13, 110, 125)]
    [InlineData(1, 1, 1, 11, 1, 11)]
    [InlineData(50, 60, 40, 60, 50, 70)]
    [InlineData(245, 124, 235, 250, 114, 125)]
    public void ReplayedLevelTakesBoundsFromTheUpgrades(int unitLevel, int towerLevel, int minUnit, int maxUnit, int minTower, int maxTower)
    {
        // The bounds are the upgrade level minus and plus 10, held within 1 to 250 for units and 1
        // to 125 for towers. Unit level 3 gives 1 to 13, and tower level 120 gives 110 to 125.
        WorldDB world = Initialized(40, out GameData game);
        game.playerData.unitLevel = unitLevel;
        game.playerData.towerLevel = towerLevel;

        LevelData level = world.GetLevelData(41, 12);

        Assert.Same(world.worldDict["Town"].levels[11], level);
        Assert.Equal((minUnit, maxUnit, minTower, maxTower),
            (level.minUnitLevelCap, level.maxUnitLevelCap, level.minTowerLevelCap, level.maxTowerLevelCap));
        // The entry itself keeps the rewritten bounds.
        Assert.Equal(maxTower, world.GetLevelData(12, 1).maxTowerLevelCap);
    }

    [Theory]
    [InlineData("{ \"worldDict\": {} }", "worldDict")]
    [InlineData("{ \"worldDict\": { \"A\": { \"name\": \"A\", \"levels\": [] } } }", "worldDict.A.levels")]
    [InlineData("{ \"worldDict\": { \"A\": { \"name\": \"A\", \"levels\": [ { \"minTowerLevelCap\": 1 } ] } } }", "worldDict.A.levels[0].template")]
    [InlineData("{ \"worldDict\": { \"A\": { \"name\": \"A\", \"levels\": [ { \"template\": \"X\", \"minUnitLevelCap\": 3, \"maxUnitLevelCap\": 2 } ] } } }", "worldDict.A.levels[0].minUnitLevelCap")]
    [InlineData("{ \"worldDict\": { \"A\": { \"name\": \"A\", \"levels\": [ { \"template\": \"X\" } ] }, \"B\": { \"name\": \"B\", \"levels\": [ { \"template\": \"Y\" } ] } } }", "worldDict")]
    public void UnusableLevelTableNamesTheField(string json, string field)
    {
        // Parsing accepts these tables; only Validate refuses them. An inverted range (3 to 2) is
        // reported at its minimum, and a second world at worldDict itself.
        WorldDB world = Resources.Parse<WorldDB>(json, "WorldDB.json");

        ContentException error = Assert.Throws<ContentException>(() => world.Validate("WorldDB.json"));

        Assert.Equal(field, error.Field);
        Assert.Equal("WorldDB.json", error.File);
    }

    [Fact]
    public void MisspelledLevelFieldIsRefusedWhenRead()
    {
        // Only the small c in "cap" is wrong. Parse itself throws, so no Validate call is needed
        // to catch it.
        const string json = "{ \"worldDict\": { \"A\": { \"name\": \"A\", \"levels\": [ { \"template\": \"X\", \"maxTowerLevelcap\": 3 } ] } } }";

        ResourceException error = Assert.Throws<ResourceException>(() => Resources.Parse<WorldDB>(json, "WorldDB.json"));

        Assert.Contains("maxTowerLevelcap", error.Message);
    }

    private static WorldDB Initialized(int levelCount, out GameData game)
    {
        WorldDB world = Resources.Parse<WorldDB>(TestContent.WorldJson(levelCount), "WorldDB.json");
        world.Validate("WorldDB.json");
        game = new GameData();
        // The table works with this same GameData afterwards, so upgrade levels set later by a
        // test still count in GetLevelData.
        world.Initialize(game);
        return world;
    }
}
