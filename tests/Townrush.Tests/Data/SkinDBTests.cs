/*
 * Checks the skin catalogue, both loaded from a JSON asset through the game data service and
 * empty. The first test writes its own asset into the temporary content folder, because
 * TestContent does not supply one.
 */
using Townrush.Data;
using Townrush.Tests.Core;

namespace Townrush.Tests.Data;

public class SkinDBTests
{
    /// <summary>
    /// "knight" stands first although "baker" sorts before it, so the initial skin shows that file
    /// order is kept. "knight" also leaves out weight and level, which then default to 1.
    /// </summary>
    private const string SKINS = """
        {
          "skinDict": {
            "knight": { "key": "knight", "category": "RARE", "template": "Knight", "icon": "Icons/Knight" },
            "baker": { "key": "baker", "category": "COMMON", "weight": 5, "level": 3, "template": "Baker", "icon": "Icons/Baker" }
          },
          "skinPrices": { "COMMON": 100, "RARE": 250, "HERO": 600, "LEGENDARY": 1500 }
        }
        """;

    [Fact]
    public void TextAssetLoadsTheCatalogueInAuthoredOrder()
    {
        using LogCapture log = new();
        using SaveFolder save = new();
        save.Content.Write("DataAsset/SkinDB", SKINS);

        SkinDB db = save.Service.LoadTextAsset<SkinDB>("DataAsset/SkinDB")!;

        Assert.Equal("knight", db.GetInitialSkin());
        Assert.Equal("Prefabs/Skins/Baker", db.GetSkinTemplatePath("baker"));
        Assert.Equal((SkinCategory.COMMON, 5, 3), (db.skinDict["baker"].category, db.skinDict["baker"].weight, db.skinDict["baker"].level));
        Assert.Equal((1, 1), (db.skinDict["knight"].weight, db.skinDict["knight"].level));
        Assert.Equal(600, db.skinPrices[SkinCategory.HERO]);
        // A missing asset gives null and logs nothing, as the check below confirms.
        Assert.Null(save.Service.LoadTextAsset<SkinDB>("DataAsset/NoSuchAsset"));
        log.AssertNoProblems();
    }

    [Fact]
    public void UnknownSkinGivesNoPathAndSaysSo()
    {
        using LogCapture log = new();
        SkinDB db = new();

        Assert.Null(db.GetSkinTemplatePath("ghost"));
        Assert.Null(db.GetInitialSkin());
        // Exactly one problem is expected, so asking an empty catalogue for its initial skin must
        // stay silent.
        Assert.Contains("ghost", Assert.Single(log.Problems));
    }
}
