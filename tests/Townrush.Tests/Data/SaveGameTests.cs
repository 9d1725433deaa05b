/*
 * Checks what a player's save looks like as text and what comes back from it. Some tests go
 * through SaveFolder, which runs the real service against a temporary store; others call
 * SaveGameFormat directly to look at the text alone. Several compare with NEW_PROFILE, the exact
 * text of an untouched profile.
 */
using Townrush.Data;
using Townrush.Tests.Core;

namespace Townrush.Tests.Data;

public class SaveGameTests
{
    /// <summary>
    /// Member order and number format count, as the comparison is by text. A change to what is
    /// saved has to be repeated here.
    /// </summary>
    private const string NEW_PROFILE =
        "{\"level\":1,\"levelXp\":0.0,\"softCurrency\":0,\"hardCurrency\":0,\"highScore\":0,\"name\":\"Player\","
        + "\"countryData\":null,\"gameIndex\":1,\"unitLevel\":1,\"towerLevel\":1,\"useHaptic\":true}";

    [Fact]
    public void NewProfileSavedAtOnceIsTheExactText()
    {
        using LogCapture log = new();
        using SaveFolder save = new();

        GameData data = save.Load(null);
        save.Service.SaveGame(data);

        Assert.Equal(NEW_PROFILE, save.Saved);
        // Three is the number of levels TestContent writes by default.
        Assert.Equal(3, data.maxLevelCount);
        Assert.Same(data.configData.worldDB.gameData, data);
        log.AssertNoProblems();
    }

    /// <summary>
    /// A missing useHaptic reads as false, although a new profile has it on. Other missing members,
    /// such as gameIndex and name, keep their new-profile values.
    /// </summary>
    [Fact]
    public void SaveWithoutHapticMemberLoadsWithHapticsOff()
    {
        using LogCapture log = new();
        using SaveFolder save = new();

        GameData data = save.Load("{\"level\":4,\"softCurrency\":25}");

        Assert.False(data.playerData.useHaptic);
        Assert.Equal(4, data.playerData.level);
        Assert.Equal(25, data.playerData.GetSoftCurrency());
        Assert.Equal(1, data.playerData.gameIndex);
        Assert.Equal("Player", data.playerData.name);
        log.AssertNoProblems();
    }

    [Fact]
    public void ExtraMembersLoadAndAreDroppedAtTheNextSave()
    {
        using LogCapture log = new();
        using SaveFolder save = new();

        GameData data = save.Load("{\"skin\":\"Knight\",\"level\":9,\"extra\":{\"a\":[1,2]},\"useHaptic\":true}");
        save.Service.SaveGame(data);

        // The quote before "level" keeps the replacement away from unitLevel and towerLevel.
        Assert.Equal(NEW_PROFILE.Replace("\"level\":1,", "\"level\":9,"), save.Saved);
        Assert.Empty(save.KeptAside());
        log.AssertNoProblems();
    }

    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(1.5f, "1.5")]
    [InlineData(-2f, "-2.0")]
    [InlineData(1e20f, "1.0E+20")]
    [InlineData(0.1f, "0.1")]
    public void LevelXpAlwaysHasAFractionAndReadsBackExactly(float xp, string written)
    {
        PlayerData player = new() { levelXp = xp };

        string text = SaveGameFormat.Write(player);

        // The closing comma makes this a match of the whole number: "0.1" would otherwise also
        // match a longer run of digits.
        Assert.Contains("\"levelXp\":" + written + ",", text);
        Assert.Equal(xp, SaveGameFormat.Read(text).PlayerData!.levelXp);
    }

    [Fact]
    public void EveryMemberRoundTrips()
    {
        // Each value differs from its default, so a member that is not saved would show. The name
        // holds characters that System.Text.Json escapes by default; of these just the double
        // quotes may be escaped.
        PlayerData player = new()
        {
            level = 42, levelXp = 3.25f, hardCurrency = 7, highScore = 99, name = "Zoë \"Quick\" O'Neil <3",
            countryData = new CountryData { countryCode = "FR" }, gameIndex = 17, unitLevel = 12, towerLevel = 30, useHaptic = false,
        };
        player.SetSoftCurrency(-15);

        SaveGameReading reading = SaveGameFormat.Read(SaveGameFormat.Write(player));

        Assert.False(reading.HasProblems);
        Assert.Equal(SaveGameFormat.Write(player), SaveGameFormat.Write(reading.PlayerData!));
        Assert.Equal("FR", reading.PlayerData!.countryData!.countryCode);
        Assert.Contains("\"name\":\"Zoë \\\"Quick\\\" O'Neil <3\"", SaveGameFormat.Write(player));
    }

    /// <summary>
    /// Such text starts a new profile and is not kept aside as unreadable. Haptics being on tells
    /// this apart from an object with its members missing, which would load with them off.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("null")]
    public void TextWithoutAnObjectIsNoSave(string text)
    {
        using LogCapture log = new();
        using SaveFolder save = new();

        GameData data = save.Load(text);

        Assert.True(data.playerData.useHaptic);
        Assert.Equal(1, data.playerData.level);
        Assert.Empty(save.KeptAside());
        log.AssertNoProblems();
    }
}
