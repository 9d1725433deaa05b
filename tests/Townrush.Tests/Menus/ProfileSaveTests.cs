/*
 * Makes one change to the player's profile through the menus, the debug options or a finished
 * session, then reads the saved file while the game is still running. The theory has one row per
 * change, giving the JSON member to look at and the value expected there. Each row starts from the
 * same profile of level 3 upgrades and 10 coins.
 */
using System.IO;
using System.Text.Json;
using Townrush.Data;
using Townrush.Debug;
using Townrush.Engine.Platform;
using Townrush.Session;
using Townrush.UI;

namespace Townrush.Tests.Menus;

/// <summary>Each change of the profile the player sees is on disk at once, not only when the game pauses or ends.</summary>
public sealed class ProfileSaveTests
{
    public enum Change
    {
        HOUSE_UPGRADE_FOR_COINS,
        UNIT_UPGRADE_FOR_A_VIDEO,
        NAME,
        DEVELOPER_PANEL_COINS,
        DEVELOPER_PANEL_LEVEL,
        SESSION_PAID,
        END_SCREEN_CLAIM,
    }

    /// <summary>
    /// The preference file is a JSON object in which the profile is stored as a string that itself
    /// holds JSON, hence two parses. The result is cloned because an element becomes unusable once
    /// its document is disposed.
    /// </summary>
    private static JsonElement OnDisk(MenuSession game)
    {
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataFolder, PreferenceStore.FILE_NAME)));
        using JsonDocument profile = JsonDocument.Parse(prefs.RootElement.GetProperty(GameDataService.SAVE_GAME_KEY).GetString()!);
        return profile.RootElement.Clone();
    }

    /// <summary>
    /// Expected values follow from the starting profile: upgrades go from 3 to 4, a paid session
    /// gives 10 + 12 = 22 coins, and the claim ends at 46, which is 10 + 3 x 12. The 0 in the name
    /// row is not used.
    /// </summary>
    [Theory]
    [InlineData(Change.HOUSE_UPGRADE_FOR_COINS, "towerLevel", 4)]
    [InlineData(Change.UNIT_UPGRADE_FOR_A_VIDEO, "unitLevel", 4)]
    [InlineData(Change.NAME, "name", 0)]
    [InlineData(Change.DEVELOPER_PANEL_COINS, "softCurrency", 77)]
    [InlineData(Change.DEVELOPER_PANEL_LEVEL, "level", 9)]
    [InlineData(Change.SESSION_PAID, "softCurrency", 22)]
    [InlineData(Change.END_SCREEN_CLAIM, "softCurrency", 46)]
    public void TheChangeIsOnDiskAtOnce(Change change, string member, int value)
    {
        using MenuSession game = new();
        game.Profile.towerLevel = 3;
        game.Profile.unitLevel = 3;
        game.Profile.SetSoftCurrency(10);
        MainMenu menu = game.Menu<MainMenu>();
        // The profile was changed behind the menu's back, so the hook is called by hand to let the
        // menu take up the new values before its buttons are tapped.
        menu.OnBeforeAppear();
        game.Seconds(0.3f);
        switch (change)
        {
            case Change.HOUSE_UPGRADE_FOR_COINS:
                game.Tap(menu.towerUpgradeButton);
                break;
            case Change.UNIT_UPGRADE_FOR_A_VIDEO:
                game.Publisher!.rewardResult = true;
                game.Tap(menu.unitUpgradeRewardedButton);
                game.Frame();
                break;
            case Change.NAME:
                menu.UpdateName("Zoë");
                break;
            case Change.DEVELOPER_PANEL_COINS:
                DebugOptions.Current.SetSoftCurrency = 77;
                break;
            case Change.DEVELOPER_PANEL_LEVEL:
                DebugOptions.Current.SetLevel = 9;
                break;
            case Change.SESSION_PAID:
            case Change.END_SCREEN_CLAIM:
                SessionData session = game.Play();
                game.Seconds(0.3f);
                session.AddCollectedCoin(12);
                // A rewarded video is on offer only in the claim case, which is the one that waits
                // for the end screen.
                game.Publisher!.rewardedAvailable = change == Change.END_SCREEN_CLAIM;
                session.SetState(SessionState.END_ANIMATION);
                if (change == Change.END_SCREEN_CLAIM)
                {
                    Assert.True(game.Until(() => game.Top is EndGameMenu, 2f), "no end screen");
                    game.Seconds(0.4f);
                    game.Tap(game.Menu<EndGameMenu>().rewardedButton);
                    game.Frame();
                }
                break;
        }

        // Read before the session is disposed at the end of the test, so a save made on shutdown
        // cannot make it pass.
        JsonElement saved = OnDisk(game);
        if (member == "name")
        {
            Assert.Equal("Zoë", saved.GetProperty(member).GetString());
        }
        else
        {
            Assert.Equal(value, saved.GetProperty(member).GetInt32());
        }
        // Checked in every row, so an upgrade that spends coins must save the new balance along
        // with the new level.
        Assert.Equal(game.Profile.softCurrency, saved.GetProperty("softCurrency").GetInt32());
    }
}
