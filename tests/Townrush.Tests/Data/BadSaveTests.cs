/*
 * Feeds damaged texts to the save loader through SaveFolder and checks the loaded PlayerData, the
 * warning caught by LogCapture and the copy kept aside. Damage comes in three grades. A text with
 * no profile in it gives a new profile; a text that breaks off or turns invalid keeps the members
 * completed before the fault; a member of the wrong kind keeps its constructor value while the
 * members after it still load.
 */
using System.IO;
using System.Linq;
using Townrush.Core;
using Townrush.Data;
using Townrush.Tests.Core;

namespace Townrush.Tests.Data;

/// <summary>A damaged save never stops the game: one warning, nothing readable lost, the text kept aside.</summary>
public class BadSaveTests
{
    /// <summary>
    /// The last text opens an object but ends before its first value, so it counts as having no
    /// profile, not as a partial one.
    /// </summary>
    [Theory]
    [InlineData("this is not a save", "not valid JSON")]
    [InlineData("<level>5</level>", "not valid JSON")]
    [InlineData("[1,2,3]", "a list, not a profile object")]
    [InlineData("\"Player\"", "a text, not a profile object")]
    [InlineData("{\"level\"", "breaks off")]
    public void TextWithoutAProfileGivesANewProfileAndIsKeptAside(string text, string reason)
    {
        using LogCapture log = new();
        using SaveFolder save = new();

        GameData data = save.Load(text);

        // True marks a new profile: one read from a save that lacks this member has it false, as
        // the next test shows.
        Assert.True(data.playerData.useHaptic);
        Assert.Equal(1, data.playerData.level);
        string warning = Assert.Single(log.Problems);
        Assert.Contains(reason, warning);
        Assert.Contains("new profile", warning);
        string kept = Assert.Single(save.KeptAside());
        // The expected stamp is constant, so the clock behind SaveFolder must be fixed as well.
        Assert.Equal(Path.Combine(save.Folder, "save_game.unreadable-20261223T083005Z.json"), kept);
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.Contains(kept, warning);
    }

    /// <summary>
    /// In the second text the closing brace proves that 123 is complete, so the balance is kept and
    /// only what follows the object is at fault.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":7,\"levelXp\":0.0,\"softCurrency\":123", "breaks off", 0)]
    [InlineData("{\"level\":7,\"levelXp\":0.0,\"softCurrency\":123}garbage", "not valid JSON", 123)]
    public void BrokenSaveKeepsTheCompleteMembersBeforeTheFault(string text, string reason, int balance)
    {
        using LogCapture log = new();
        using SaveFolder save = new();

        // A text cut inside the balance may have held a longer number, so that balance is not taken.
        GameData data = save.Load(text);

        Assert.Equal(7, data.playerData.level);
        Assert.Equal(balance, data.playerData.GetSoftCurrency());
        Assert.False(data.playerData.useHaptic);
        string warning = Assert.Single(log.Problems);
        Assert.Contains(reason, warning);
        Assert.Contains("every other member is loaded", warning);
        Assert.Single(save.KeptAside());
    }

    [Fact]
    public void TextCutInsideAStringKeepsEverythingBefore()
    {
        using LogCapture log = new();
        using SaveFolder save = new();

        GameData data = save.Load("{\"level\":3,\"softCurrency\":50,\"hardCurrency\":0,\"highScore\":0,\"name\":\"Ali");

        // The comma after 50 shows that number is whole. The cut name may have been longer, so it
        // is not taken and the constructor's Player stays.
        Assert.Equal((3, 50, "Player"), (data.playerData.level, data.playerData.GetSoftCurrency(), data.playerData.name));
        Assert.Single(log.Problems);
    }

    /// <summary>
    /// 3000000000 is above the int limit of 2147483647, and 1e50 is above the float limit of about
    /// 3.4e38. The escapes ud800 and udfff are lone halves of a surrogate pair; in the last row the
    /// half stands in the name itself, so the warning cannot quote the member.
    /// </summary>
    [Theory]
    [InlineData("\"level\":\"5\"", "\"level\" is a text")]
    [InlineData("\"level\":2.5", "\"level\" is 2.5, not a whole number")]
    [InlineData("\"level\":3000000000", "\"level\" is 3000000000, not a whole number")]
    [InlineData("\"level\":null", "\"level\" is null")]
    [InlineData("\"levelXp\":1e50", "\"levelXp\" is 1e50, out of the range")]
    [InlineData("\"useHaptic\":\"yes\"", "\"useHaptic\" is a text")]
    [InlineData("\"name\":42", "\"name\" is a number")]
    [InlineData("\"countryData\":\"US\"", "\"countryData\" is a text")]
    [InlineData("\"name\":\"\\ud800\"", "\"name\" holds an escape that is no character")]
    [InlineData("\"\\udfff\":1", "a member's name holds an escape that is no character")]
    public void MemberOfTheWrongKindKeepsItsConstructorValueWhileTheRestLoads(string badMember, string reason)
    {
        using LogCapture log = new();
        using SaveFolder save = new();

        // The bad member sits between good ones, so a unitLevel of 8 proves that reading goes on
        // past it.
        GameData data = save.Load("{\"softCurrency\":40,\"towerLevel\":6," + badMember + ",\"unitLevel\":8,\"useHaptic\":true}");

        PlayerData player = data.playerData;
        Assert.Equal((40, 6, 8), (player.GetSoftCurrency(), player.towerLevel, player.unitLevel));
        // These are the constructor's values, and they hold in each row because no row stores a
        // usable level, levelXp or name.
        Assert.Equal((1, 0f, "Player"), (player.level, player.levelXp, player.name));
        Assert.Null(player.countryData);
        string warning = Assert.Single(log.Problems);
        Assert.Contains(reason, warning);
        Assert.Contains("every other member is loaded", warning);
        Assert.Single(save.KeptAside());
    }

    [Fact]
    public void SeveralProblemsMakeOneWarning()
    {
        using LogCapture log = new();
        using SaveFolder save = new();

        // Holds three faults: a text for level, a boolean for gameIndex and a missing end. One
        // load must report them together.
        save.Load("{\"level\":\"x\",\"gameIndex\":true,\"towerLevel\":4");

        string warning = Assert.Single(log.Problems);
        Assert.Contains("\"level\" is a text", warning);
        Assert.Contains("\"gameIndex\" is a boolean", warning);
        Assert.Contains("breaks off", warning);
    }

    [Fact]
    public void NegativeBalanceLoadsAsStored()
    {
        using LogCapture log = new();
        using SaveFolder save = new();

        GameData data = save.Load("{\"softCurrency\":-35,\"useHaptic\":true}");

        // A negative balance is valid data: it is not raised to 0, gives no warning and leaves no
        // copy aside.
        Assert.Equal(-35, data.playerData.GetSoftCurrency());
        Assert.Empty(save.KeptAside());
        log.AssertNoProblems();
    }

    [Fact]
    public void UnreadableSavesFromTheSameSecondDoNotOverwriteEachOther()
    {
        using LogCapture log = new();
        using SaveFolder save = new();

        save.Load("first broken save");
        // The fixed clock gives both loads the same stamp, so the second copy needs a different
        // file name.
        save.Load("second broken save");

        string[] kept = save.KeptAside().OrderBy(p => p).ToArray();
        Assert.Equal(2, kept.Length);
        // The contents are sorted too, so the test does not settle which file name holds which
        // text.
        Assert.Equal(new[] { "first broken save", "second broken save" }, kept.Select(File.ReadAllText).OrderBy(t => t));
        Assert.Equal(2, log.Lines.Count(l => l.level == LogLevel.WARNING));
    }

    [Fact]
    public void NextSaveAfterADamagedOneIsClean()
    {
        using LogCapture log = new();
        using SaveFolder save = new();
        GameData data = save.Load("{\"level\":12,\"name\":[]}");

        // The save is written from the loaded data, where name has its constructor value in place
        // of the list. The new text is therefore readable in full and still carries level 12.
        save.Service.SaveGame(data);

        Assert.False(SaveGameFormat.Read(save.Saved!).HasProblems);
        Assert.Equal(12, SaveGameFormat.Read(save.Saved!).PlayerData!.level);
    }
}
