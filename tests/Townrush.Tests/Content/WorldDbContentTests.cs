/*
 * Checks the WorldDB asset against the shipped layout files and against the rules its level order
 * has to keep. The tests read through ContentFiles, which hands over the raw JSON, the level list,
 * the layout names and the parsed layouts, and they share no state. One test matches the table
 * with the files in both directions, one checks the cap ranges, and one compares neighbouring
 * levels in list order, so moving a row in the table can break it.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Townrush.View.Level;

namespace Townrush.Tests.Content;

public class WorldDbContentTests
{
    /// <summary>
    /// Compared as an ordered sequence, so a missing, extra, renamed or reordered member fails the
    /// test.
    /// </summary>
    private static readonly string[] WORLD_FIELDS = { "name", "levels" };
    private static readonly string[] LEVEL_FIELDS = { "template", "minTowerLevelCap", "maxTowerLevelCap", "minUnitLevelCap", "maxUnitLevelCap" };

    [Fact]
    public void OneWorldListsEveryShippedLayoutOnceUnderTheTableFieldNames()
    {
        JsonElement root = ContentFiles.ReadJson(ContentFiles.DataAsset("WorldDB"));
        Assert.Equal(new[] { "worldDict" }, MemberNames(root));
        JsonElement worlds = root.GetProperty("worldDict");
        Assert.Single(MemberNames(worlds));

        // Ordinal comparison keeps names that differ only in case apart, so a template must match
        // its layout name letter for letter.
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty world in worlds.EnumerateObject())
        {
            Assert.Equal(WORLD_FIELDS, MemberNames(world.Value));
            Assert.False(string.IsNullOrWhiteSpace(world.Value.GetProperty("name").GetString()));
        }
        List<JsonElement> levels = ContentFiles.WorldLevels();
        Assert.True(levels.Count >= 40, "only " + levels.Count + " levels");
        foreach (JsonElement level in levels)
        {
            Assert.Equal(LEVEL_FIELDS, MemberNames(level));
            string template = level.GetProperty("template").GetString()!;
            // Add returns false for a template already in the set, so a repeat fails here while
            // the set fills up for the reverse check below.
            Assert.True(listed.Add(template), template + " is listed twice");
            Assert.True(File.Exists(Path.Combine(ContentFiles.LEVELS, template + ".json")), template + " has no layout file");
        }
        // The loop above goes from table to file; this one goes from file to table, so a layout
        // shipped without a table row fails.
        foreach (object[] row in ContentFiles.LayoutNames())
        {
            Assert.True(listed.Contains((string)row[0]), row[0] + " is shipped but not in the world table");
        }
    }

    [Fact]
    public void CapsAreOrderedPairsAtLeastOne()
    {
        foreach (JsonElement level in ContentFiles.WorldLevels())
        {
            string template = level.GetProperty("template").GetString()!;
            int minTower = level.GetProperty("minTowerLevelCap").GetInt32();
            int maxTower = level.GetProperty("maxTowerLevelCap").GetInt32();
            int minUnit = level.GetProperty("minUnitLevelCap").GetInt32();
            int maxUnit = level.GetProperty("maxUnitLevelCap").GetInt32();
            // Equal bounds pass: 3..3 is accepted, while 0..3 and 4..3 fail.
            Assert.True(minTower >= 1 && minTower <= maxTower, template + " tower caps " + minTower + ".." + maxTower);
            Assert.True(minUnit >= 1 && minUnit <= maxUnit, template + " unit caps " + minUnit + ".." + maxUnit);
        }
    }

    [Fact]
    public void DifficultyRisesOverThePlayOrder()
    {
        List<JsonElement> levels = ContentFiles.WorldLevels();
        var bots = new List<int>();
        var houses = new List<int>();
        var moves = new List<int>();
        var caps = new List<int[]>();
        foreach (JsonElement level in levels)
        {
            LevelLayout layout = ContentFiles.ReadLayout(level.GetProperty("template").GetString()!);
            // One base slot is not counted as a bot, so the first level needs three slots to give
            // 2 and the last needs nine to give 8.
            bots.Add(layout.BaseSlotCount - 1);
            houses.Add(layout.Towers.Count);
            moves.Add(layout.Moves.Count);
            // The index order matters below: 0 and 1 are the tower minimum and maximum, 2 and 3
            // the unit minimum and maximum.
            caps.Add(new[]
            {
                level.GetProperty("minTowerLevelCap").GetInt32(), level.GetProperty("maxTowerLevelCap").GetInt32(),
                level.GetProperty("minUnitLevelCap").GetInt32(), level.GetProperty("maxUnitLevelCap").GetInt32(),
            });
        }

        Assert.Equal(2, bots[0]);
        Assert.Equal(8, bots[^1]);
        Assert.InRange(houses[0], 8, 12);
        Assert.InRange(houses[^1], 38, 42);
        // IndexOf looks for a count of exactly 1, so a world going straight from 0 to 2 moving
        // pieces gives -1 and fails.
        Assert.True(moves.IndexOf(1) is >= 0 and <= 2, "the first moving piece should come within the first three levels");
        for (int i = 1; i < levels.Count; i++)
        {
            string at = "level " + (i + 1);
            Assert.True(bots[i] >= bots[i - 1], at + " has fewer bots than the one before");
            Assert.True(houses[i] >= houses[i - 1], at + " has fewer houses than the one before");
            Assert.True(moves[i] >= moves[i - 1], at + " has fewer moving pieces than the one before");
            for (int c = 0; c < 4; c++)
            {
                Assert.True(caps[i][c] >= caps[i - 1][c], at + " lowers a bot level cap");
            }
        }
        // The loop accepts equal neighbours, so flat caps would pass it; this asks both maxima to
        // end higher than they began.
        Assert.True(caps[^1][3] > caps[0][3] && caps[^1][1] > caps[0][1], "bot caps should rise over the world");
    }

    private static string[] MemberNames(JsonElement element)
    {
        var names = new List<string>();
        foreach (JsonProperty property in element.EnumerateObject())
        {
            names.Add(property.Name);
        }
        return names.ToArray();
    }
}
