/*
 * Gives a test its own content by switching the engine's content root to a temporary folder. The
 * constructor remembers the current root, writes the assets and then switches; Dispose switches
 * back and deletes the folder. The root is static, so instances that overlap must be disposed in
 * reverse order, or an outdated root is restored.
 */
using System;
using System.IO;
using System.Text;
using Townrush.Engine.Scene;

namespace Townrush.Tests.Data;

/// <summary>A throw-away content folder holding small data assets; the engine reads content from it while alive.</summary>
public sealed class TestContent : IDisposable
{
    /// <summary>
    /// Other tests rely on details here: NONE comes first and BROWN last, and BROWN's interface
    /// colour alone has eight digits. Names repeat, as with "Grey" and "Orange", so a name does not
    /// identify a team.
    /// </summary>
    public const string USER_DB = """
        {
          "colorDict": {
            "NONE": { "name": "Grey", "color": "#808080" }, "BLUE": { "name": "Blue", "color": "#1E64F0" },
            "RED": { "name": "Red", "color": "#E03030" }, "GREEN": { "name": "Green", "color": "#30B040" },
            "YELLOW": { "name": "Yellow", "color": "#F0D020" }, "ORANGE": { "name": "Orange", "color": "#F08020" },
            "PURPLE": { "name": "Purple", "color": "#9040C0" }, "BLACK": { "name": "Grey", "color": "#202020" },
            "PINK": { "name": "Pink", "color": "#F070B0" }, "BROWN": { "name": "Orange", "color": "#805030" }
          },
          "uiColorDict": {
            "NONE": "#FFFFFF", "BLUE": "#1E64F0", "RED": "#E03030", "GREEN": "#30B040", "YELLOW": "#F0D020",
            "ORANGE": "#F08020", "PURPLE": "#9040C0", "BLACK": "#202020", "PINK": "#F070B0", "BROWN": "#80503080"
          }
        }
        """;

    private readonly string previousRoot;

    public TestContent(int levelCount = 3, string? userDB = USER_DB)
    {
        previousRoot = Resources.ContentRoot;
        Root = Path.Combine(Path.GetTempPath(), "townrush-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "DataAsset"));
        // Null leaves the file out, which is how a test gets a missing asset.
        if (userDB != null)
        {
            Write("DataAsset/UserDB", userDB);
        }
        Write("DataAsset/WorldDB", WorldJson(levelCount));
        Resources.Reset();
        Resources.ContentRoot = Root;
    }

    public string Root { get; }

    /// <summary>One world of levels "L1".."Ln"; level i has house bounds i..i+1 and unit bounds i..i+2.</summary>
    public static string WorldJson(int levelCount)
    {
        StringBuilder json = new("{ \"worldDict\": { \"Town\": { \"name\": \"Town\", \"levels\": [");
        for (int i = 1; i <= levelCount; i++)
        {
            // Doubled braces give literal ones in an interpolated string. Level 3 gets tower caps
            // 3 and 4 and unit caps 3 and 5. A count of zero skips the loop and leaves an empty
            // but valid list.
            json.Append(i > 1 ? "," : string.Empty)
                .Append($"{{ \"template\": \"L{i}\", \"minTowerLevelCap\": {i}, \"maxTowerLevelCap\": {i + 1}, ")
                .Append($"\"minUnitLevelCap\": {i}, \"maxUnitLevelCap\": {i + 2} }}");
        }
        return json.Append("] } } }").ToString();
    }

    public void Write(string path, string json)
    {
        // Replaces an existing file but creates no folder, so the path has to lie in DataAsset,
        // the one subfolder made by the constructor.
        File.WriteAllText(Path.Combine(Root, path + ".json"), json);
    }

    public void Dispose()
    {
        Resources.Reset();
        Resources.ContentRoot = previousRoot;
        Directory.Delete(Root, recursive: true);
    }
}
