/*
 * Checks the team colour tables in two stages. Parsing turns text into a UserDB and refuses
 * malformed entries with a ResourceException; Validate then looks for missing teams and throws a
 * ContentException that names the entry. The Validate tests parse good text first and remove one
 * team, so that a single thing is wrong.
 */
using System.Collections.Generic;
using Townrush.Data;
using Townrush.Engine;
using Townrush.Engine.Scene;

namespace Townrush.Tests.Data;

public class UserDBTests
{
    [Fact]
    public void TablesKeepTheirAuthoredOrderAndColours()
    {
        UserDB db = Resources.Parse<UserDB>(TestContent.USER_DB, "UserDB.json");

        Assert.Equal(TeamType.NONE, db.colorDict.GetAt(0).Key);
        Assert.Equal(TeamType.BROWN, db.uiColorDict.GetAt(db.uiColorDict.Count - 1).Key);
        // Six digits leave out the alpha, which then becomes 255.
        Assert.Equal(new Color32(0x1E, 0x64, 0xF0, 255), db.colorDict[TeamType.BLUE].color);
        Assert.Equal("Blue", db.colorDict[TeamType.BLUE].name);
        Assert.Equal(new Color32(0x80, 0x50, 0x30, 0x80), db.uiColorDict[TeamType.BROWN]);
    }

    /// <summary>
    /// "1" is refused although an enum parser would accept it as a number. The two bad colours fail
    /// for different reasons: "#12345" has a digit too few, "#GG0000" has the right length but is
    /// not hexadecimal. A repeated key is an error too; the later value does not silently win.
    /// </summary>
    [Theory]
    [InlineData("{ \"uiColorDict\": { \"TEAL\": \"#000000\" } }", "\"TEAL\" is not a team")]
    [InlineData("{ \"uiColorDict\": { \"1\": \"#000000\" } }", "\"1\" is not a team")]
    [InlineData("{ \"uiColorDict\": { \"RED\": \"#12345\" } }", "colour of \"RED\"")]
    [InlineData("{ \"uiColorDict\": { \"RED\": \"#GG0000\" } }", "colour of \"RED\"")]
    [InlineData("{ \"uiColorDict\": { \"RED\": \"#FF0000\", \"RED\": \"#00FF00\" } }", "\"RED\" is listed twice")]
    [InlineData("{ \"colorDict\": { \"RED\": \"Red\" } }", "material of \"RED\"")]
    [InlineData("{ \"colorDict\": { \"RED\": { \"name\": \"Red\" } } }", "\"color\"")]
    [InlineData("{ \"colorDict\": { \"RED\": { \"name\": \"Red\", \"colour\": \"#FF0000\" } } }", "unknown field \"colour\"")]
    [InlineData("{ \"teamColors\": {} }", "teamColors")]
    public void MalformedTableNamesTheFileAndWhatIsWrong(string json, string reason)
    {
        ResourceException error = Assert.Throws<ResourceException>(() => Resources.Parse<UserDB>(json, "UserDB.json"));

        Assert.Contains("UserDB.json", error.Message);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// NONE is not in the list handed to Validate, yet its material is required as well, since
    /// neutral entries need one too.
    /// </summary>
    [Theory]
    [InlineData("NONE", "colorDict.NONE")]
    [InlineData("BROWN", "colorDict.BROWN")]
    public void TeamWithoutMaterialNamesTheMissingEntry(string team, string field)
    {
        UserDB db = Resources.Parse<UserDB>(TestContent.USER_DB, "UserDB.json");
        db.colorDict.Remove(System.Enum.Parse<TeamType>(team));

        ContentException error = Assert.Throws<ContentException>(() => db.Validate("UserDB.json", new List<TeamType> { TeamType.BLUE, TeamType.BROWN }));

        Assert.Equal(field, error.Field);
    }

    [Fact]
    public void TeamWithoutInterfaceColourNamesTheMissingEntry()
    {
        UserDB db = Resources.Parse<UserDB>(TestContent.USER_DB, "UserDB.json");
        // The material of RED stays in place, so the error can come from the interface colours
        // alone.
        db.uiColorDict.Remove(TeamType.RED);

        ContentException error = Assert.Throws<ContentException>(() => db.Validate("UserDB.json", new List<TeamType> { TeamType.RED }));

        Assert.Equal("uiColorDict.RED", error.Field);
    }
}
