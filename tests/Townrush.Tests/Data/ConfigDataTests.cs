/*
 * Checks where the settings object gets its values: from its constructor, from a switch of game
 * mode and from the data assets at start-up. The mode tests call SetGameMode and compare either
 * the ten fields of MODE_FIELDS, read through ModeRow, or the wider set of value-type fields, read
 * through Snapshot. Both helpers copy the values by reflection at the moment of the call, so a
 * "before" copy has to be taken ahead of the step under test. The start-up tests need a
 * TestContent alive while Initialize runs, since it points the engine at the small assets.
 */
using System;
using System.Collections.Generic;
using System.Reflection;
using Townrush.Data;
using Townrush.Tests.Core;

namespace Townrush.Tests.Data;

public class ConfigDataTests
{
    // The fields a mode writes, in the column order of the mode table.
    private static readonly string[] MODE_FIELDS =
    {
        "minAICheckUserRadius", "maxAICheckUserRadius", "aggressiveAiChance", "avoidanceCoefForAI", "avoidanceCoefForPlayer",
        "canAttackToAI", "isLimitedTime", "canCaptureTowerAfterKill", "canGetAdditionalUnitAfterKill", "minRequiredTimeForUnitProduction",
    };

    /// <summary>
    /// Eight values per mode cover ten columns, because the timed flag and the snowball flag each
    /// stand for two fields. HARD, for instance, reads as radii 25 to 30, chance 0.4, coefficients
    /// 4 and 1.5, both flags off and a production time of 1.
    /// </summary>
    [Theory]
    [InlineData(GameMode.CONTROL, 20f, 25f, 0.3f, 3f, 2f, false, false, 1f)]
    [InlineData(GameMode.HARD, 25f, 30f, 0.4f, 4f, 1.5f, false, false, 1f)]
    [InlineData(GameMode.LIMITED_TIME, 20f, 25f, 0.3f, 2f, 2f, true, false, 5f)]
    [InlineData(GameMode.LIMITED_TIME_SNOWBALL, 20f, 25f, 0.3f, 2f, 2f, true, true, 5f)]
    [InlineData(GameMode.CONTROL_SNOWBALL, 20f, 25f, 0.3f, 3f, 2f, false, true, 2f)]
    [InlineData(GameMode.CONTROL_SLOW_MIN_UNIT_SPAWN, 20f, 25f, 0.3f, 3f, 2f, false, false, 3f)]
    public void EachModeWritesItsRowOverAnotherMode(GameMode mode, float minUser, float maxUser, float aggressive,
        float coefAI, float coefPlayer, bool timed, bool snowball, float minProduction)
    {
        // Start from a different mode so that every value of the row has to be written.
        ConfigData config = new();
        // HARD cannot start from itself, so it starts from LIMITED_TIME_SNOWBALL, whose row
        // differs from HARD's in all ten columns.
        config.SetGameMode(mode == GameMode.HARD ? GameMode.LIMITED_TIME_SNOWBALL : GameMode.HARD);
        // The tower radii are not part of the row: 250 and 750 are expected in each mode listed.
        // Setting them to 1 and 2 first proves that SetGameMode writes them again instead of
        // leaving the constructor's values.
        config.minAICheckTowerRadius = 1f;
        config.maxAICheckTowerRadius = 2f;

        config.SetGameMode(mode);

        Assert.Equal(mode, config.gameMode);
        // The order must match MODE_FIELDS. The timed flag fills canAttackToAI and isLimitedTime,
        // the snowball flag fills canCaptureTowerAfterKill and canGetAdditionalUnitAfterKill.
        Assert.Equal(new object[] { minUser, maxUser, aggressive, coefAI, coefPlayer, timed, timed, snowball, snowball, minProduction }, ModeRow(config));
        Assert.Equal(250f, config.minAICheckTowerRadius);
        Assert.Equal(750f, config.maxAICheckTowerRadius);
    }

    /// <summary>
    /// A new ConfigData already names CONTROL as its mode but carries 4 as the bots' avoidance,
    /// while the CONTROL row says 3. Constructing and then setting CONTROL is therefore not a
    /// no-op, and this test pins that single difference.
    /// </summary>
    [Fact]
    public void ControlAfterConstructionChangesOnlyTheAvoidanceOfBots()
    {
        ConfigData config = new();
        Dictionary<string, object?> before = Snapshot(config);

        config.SetGameMode(GameMode.CONTROL);

        Dictionary<string, object?> after = Snapshot(config);
        Assert.Equal(4f, before["avoidanceCoefForAI"]);
        Assert.Equal(3f, after["avoidanceCoefForAI"]);
        // Once the change from 4 to 3 is checked, the old value is put back in the copy, so that
        // one comparison covers the remaining fields.
        after["avoidanceCoefForAI"] = before["avoidanceCoefForAI"];
        Assert.Equal(before, after);
    }

    /// <summary>
    /// No trace of HARD may remain: its radii, chance and coefficients all have to return to what a
    /// direct switch to CONTROL gives.
    /// </summary>
    [Fact]
    public void HardThenControlRestoresTheControlRow()
    {
        ConfigData control = new();
        control.SetGameMode(GameMode.CONTROL);
        ConfigData config = new();

        config.SetGameMode(GameMode.HARD);
        config.SetGameMode(GameMode.CONTROL);

        Assert.Equal(Snapshot(control), Snapshot(config));
    }

    /// <summary>
    /// C# lets any int be cast to an enum, so such a value can reach SetGameMode. It is expected to
    /// be stored without an exception, while the tuning values of the previous mode stay in force.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void ModeOutsideTheSixChangesOnlyTheStoredMode(int value)
    {
        ConfigData config = new();
        // HARD is set first because its row differs from the constructor's values; a fall back to
        // the defaults would show up in the comparison.
        config.SetGameMode(GameMode.HARD);
        Dictionary<string, object?> before = Snapshot(config);

        config.SetGameMode((GameMode)value);

        Dictionary<string, object?> after = Snapshot(config);
        Assert.Equal((GameMode)value, after["gameMode"]);
        after["gameMode"] = GameMode.HARD;
        Assert.Equal(before, after);
    }

    [Fact]
    public void DefaultsAreTheConstructorValues()
    {
        ConfigData config = new();

        // The values are boxed, and a boxed float does not equal a boxed int, so 5 and 5f are not
        // interchangeable here. Each expected value pairs by position with the field listed below
        // it.
        Assert.Equal(
            new object[] { false, 5, GameMode.CONTROL, 40f, 150f, 120f, 20, 5f, 10f, 30, 5f, 100, 125, -10, 10, 2, 3, 1, 10, 12f, 12f, 250, 15f, -10, 10, 1.5f, 250 },
            new object[]
            {
                config.isBattleRoyale, config.levelCountPerWorld, config.gameMode, config.minDistance, config.maxDistance,
                config.countdownTimer, config.killUnitReward, config.lastXSeconds, config.pulsateLastSeconds, config.delayFrameCount,
                config.reviveTime, config.maxTowerHealth, config.maxTowerLevel, config.levelGapMinusForTower, config.levelGapPlusForTower,
                config.captureHealthAmount, config.recoverHealthAmount, config.coinRewardForTowerCapture, config.coinRewardForUserKill,
                config.minPlayerSpeed, config.maxPlayerSpeed, config.maxUnitLevel, config.maxRequiredTimeForUnitProduction,
                config.levelGapMinusForUnit, config.levelGapPlusForUnit, config.followerSpeedCoef, config.maxUnitCount,
            });
        Assert.Equal(
            new object[] { CameraMode.NORMAL, 0f, 60f, -50f, 51f, 0f, 0f, 30f, false, 0.6f },
            new object[]
            {
                config.cameraMode, config.cameraXOffset, config.cameraYOffset, config.cameraZOffset, config.cameraXangle,
                config.cameraYangle, config.cameraZangle, config.fov, config.isNewTowerUI, config.towerRadiusAlpha,
            });
        // These are the fields SetGameMode writes, as they stand before any call to it. The sixth
        // value, 4, is the one that differs from the CONTROL row.
        Assert.Equal(new object[] { 250f, 750f, 20f, 25f, 0.3f, 4f, 2f, false, false, false, false, 1f },
            new object[]
            {
                config.minAICheckTowerRadius, config.maxAICheckTowerRadius, config.minAICheckUserRadius, config.maxAICheckUserRadius,
                config.aggressiveAiChance, config.avoidanceCoefForAI, config.avoidanceCoefForPlayer, config.canAttackToAI,
                config.isLimitedTime, config.canCaptureTowerAfterKill, config.canGetAdditionalUnitAfterKill, config.minRequiredTimeForUnitProduction,
            });
    }

    [Fact]
    public void InitializeLoadsBothDatabasesAndTheNineTeams()
    {
        using LogCapture log = new();
        using TestContent content = new(levelCount: 3);
        ConfigData config = new();

        config.Initialize();

        Assert.Equal(3, config.worldDB.worldDict["Town"].levels.Count);
        // The interface colour is written "#80503080" in the test asset: eight digits, with the
        // last pair as alpha.
        Assert.Equal(new Engine.Color32(0x80, 0x50, 0x30, 0x80), config.userDB.uiColorDict[TeamType.BROWN]);
        Assert.Equal("Grey", config.userDB.colorDict[TeamType.NONE].name);
        // The order is part of the check, as is the absence of NONE, which has a material in the
        // user database but is not a team in this list.
        Assert.Equal(
            new[] { TeamType.BLUE, TeamType.RED, TeamType.GREEN, TeamType.YELLOW, TeamType.ORANGE, TeamType.PURPLE, TeamType.BLACK, TeamType.PINK, TeamType.BROWN },
            config.teamList);
        log.AssertNoProblems();
    }

    [Fact]
    public void MissingAssetStopsStartUpNamingItsPath()
    {
        using TestContent content = new(userDB: null);

        ContentException error = Assert.Throws<ContentException>(() => new ConfigData().Initialize());

        Assert.Contains("\"DataAsset/UserDB\"", error.Message);
        Assert.Contains("UserDB.json", error.File);
    }

    private static object[] ModeRow(ConfigData config)
    {
        object[] row = new object[MODE_FIELDS.Length];
        for (int i = 0; i < MODE_FIELDS.Length; i++)
        {
            // GetField finds a field by its name at run time and gives null if there is none, so
            // renaming a field in ConfigData means changing MODE_FIELDS too, or the tests that use
            // it stop with a NullReferenceException.
            row[i] = typeof(ConfigData).GetField(MODE_FIELDS[i])!.GetValue(config)!;
        }
        return row;
    }

    // Every public tuning value; the databases and the team list are not tuning values.
    private static Dictionary<string, object?> Snapshot(ConfigData config)
    {
        Dictionary<string, object?> values = new(StringComparer.Ordinal);
        foreach (FieldInfo field in typeof(ConfigData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Numbers, flags and enums are value types and pass; fields of a reference type,
            // strings included, are left out. A new public field of a value type joins the
            // comparisons without a change here.
            if (field.FieldType.IsValueType)
            {
                values[field.Name] = field.GetValue(config);
            }
        }
        return values;
    }
}
