/*
 * Checks the two colour tables of the UserDB data asset: colorDict, which holds materials, and
 * uiColorDict, which holds interface colours. Both must list the teams in the order of TEAMS with
 * well-formed colours, and within each table the colours must be far enough apart by
 * ColorMath.DeltaE. The material colours are also compared with the floor colours of the layouts
 * that ContentFiles.LayoutNames lists.
 */
using System.Collections.Generic;
using System.Text.Json;
using Townrush.View.Level;

namespace Townrush.Tests.Content;

public class UserDbContentTests
{
    /// <summary>
    /// The order matters, because the tables' keys are compared with this array as a sequence.
    /// </summary>
    private static readonly string[] TEAMS =
    {
        "NONE", "BLUE", "RED", "YELLOW", "GREEN", "ORANGE", "BLACK", "PURPLE", "PINK", "WHITE", "BROWN", "CUSTOM",
    };

    /// <summary>
    /// Both limits are DeltaE distances; a team needs less contrast with the floor than with
    /// another team.
    /// </summary>
    private const double DISTINCT = 25;
    private const double AGAINST_FLOOR = 15;

    [Fact]
    public void BothTablesColourEveryTeamInEnumOrder()
    {
        JsonElement root = ContentFiles.ReadJson(ContentFiles.DataAsset("UserDB"));
        // Comparing the full list of names also rejects any extra property.
        Assert.Equal(new[] { "colorDict", "uiColorDict" }, Names(root));
        Assert.Equal(TEAMS, Names(root.GetProperty("colorDict")));
        Assert.Equal(TEAMS, Names(root.GetProperty("uiColorDict")));
        foreach (string team in TEAMS)
        {
            JsonElement material = root.GetProperty("colorDict").GetProperty(team);
            Assert.Equal(new[] { "name", "color" }, Names(material));
            Assert.False(string.IsNullOrWhiteSpace(material.GetProperty("name").GetString()));
            Assert.True(ColorMath.IsHex(material.GetProperty("color").GetString()), team + " material colour");
            Assert.True(ColorMath.IsHex(root.GetProperty("uiColorDict").GetProperty(team).GetString()), team + " interface colour");
        }
    }

    [Fact]
    public void NeutralIsGreyAndTeamsAreTellableApartOnEveryShippedFloor()
    {
        Dictionary<string, string> materials = Colors("colorDict", true);
        Dictionary<string, string> interfaces = Colors("uiColorDict", false);
        (int r, int g, int b) = ColorMath.Rgb(materials["NONE"]);
        Assert.True(r == g && g == b, "NONE should be a neutral grey");

        AssertPairwiseDistinct(materials, "material");
        AssertPairwiseDistinct(interfaces, "interface");

        // Layouts that share a floor colour add it once, so it is tested once.
        var floors = new HashSet<string>();
        foreach (object[] row in ContentFiles.LayoutNames())
        {
            floors.Add(ContentFiles.ReadLayout((string)row[0]).Colors.Floor);
        }
        foreach (string floor in floors)
        {
            foreach (KeyValuePair<string, string> team in materials)
            {
                double distance = ColorMath.DeltaE(team.Value, floor);
                Assert.True(distance >= AGAINST_FLOOR, team.Key + " is hard to see on floor " + floor + " (" + distance.ToString("0.0") + ")");
            }
        }
    }

    private static void AssertPairwiseDistinct(Dictionary<string, string> colors, string kind)
    {
        var keys = new List<string>(colors.Keys);
        for (int i = 0; i < keys.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a colour with itself,
            // which would give 0 and fail. Twelve teams make 66 pairs.
            for (int j = i + 1; j < keys.Count; j++)
            {
                double distance = ColorMath.DeltaE(colors[keys[i]], colors[keys[j]]);
                Assert.True(distance >= DISTINCT, kind + " colours of " + keys[i] + " and " + keys[j] + " are too close (" + distance.ToString("0.0") + ")");
            }
        }
    }

    private static Dictionary<string, string> Colors(string table, bool material)
    {
        JsonElement root = ContentFiles.ReadJson(ContentFiles.DataAsset("UserDB"));
        var colors = new Dictionary<string, string>();
        foreach (JsonProperty entry in root.GetProperty(table).EnumerateObject())
        {
            // A colorDict entry is an object with a color field, while a uiColorDict entry is the
            // colour string itself.
            colors[entry.Name] = (material ? entry.Value.GetProperty("color") : entry.Value).GetString()!;
        }
        return colors;
    }

    /// <summary>
    /// Returns the names in document order, which the order checks rely on.
    /// </summary>
    private static string[] Names(JsonElement element)
    {
        var names = new List<string>();
        foreach (JsonProperty property in element.EnumerateObject())
        {
            names.Add(property.Name);
        }
        return names.ToArray();
    }
}
