/*
 * Checks the main menu on a headless game: upgrade buttons and prices, rewarded videos, the double
 * start, level progress, the name field and the coin counter. Home boots a MenuSession, writes the
 * profile and makes the menu read it again; the tests then tap controls and compare the menu's
 * texts with the profile and with what the scripted publisher and the haptics list recorded.
 * Rewarded buttons depend on the publisher's rewardedAvailable and rewardResult, which a test sets
 * before it taps.
 */
using System.Linq;
using System.Numerics;
using Townrush.Engine.Input;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.Feedback;
using Townrush.Session;
using Townrush.UI;

namespace Townrush.Tests.Menus;

public sealed class MainMenuTests
{
    /// <summary>Booted to the main menu, its fade-in over, with the profile as the test gives it.</summary>
    private static MenuSession Home(int towerLevel = 1, int unitLevel = 1, int coins = 0, int level = 1)
    {
        MenuSession game = new();
        game.Profile.towerLevel = towerLevel;
        game.Profile.unitLevel = unitLevel;
        game.Profile.level = level;
        game.Profile.SetSoftCurrency(coins);
        // The menu came up during start-up with the profile as it was then. Calling OnBeforeAppear
        // again, after all the profile fields are set, makes it show the new values.
        game.Menu<MainMenu>().OnBeforeAppear();
        game.Seconds(0.3f);
        return game;
    }

    /// <summary>
    /// The price is twice the level, and coins equal to the price are enough: level 3 costs 6, so 6
    /// coins give the coin button and 5 the video button. At level 125 both buttons go, whatever
    /// the balance, though the price text still reads 250.
    /// </summary>
    [Theory]
    [InlineData(3, 6, true, false)]
    [InlineData(3, 5, false, true)]
    [InlineData(124, 1000, true, false)]
    [InlineData(125, 1000, false, false)]
    [InlineData(125, 0, false, false)]
    public void HouseUpgradeIsForCoinsWhenAffordableForAVideoOtherwiseAndGoneAtTheCap(int towerLevel, int coins, bool coinButton, bool videoButton)
    {
        using MenuSession game = Home(towerLevel: towerLevel, coins: coins);
        MainMenu menu = game.Menu<MainMenu>();
        Assert.Equal(coinButton, menu.towerUpgradeButton.GameObject.ActiveSelf);
        Assert.Equal(videoButton, menu.towerRewardedUpgradeButton.GameObject.ActiveSelf);
        Assert.Equal((2 * towerLevel).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.towerUpgradePriceText.Content);
        Assert.Equal("House Level " + towerLevel, menu.towerInfoText.Content);
    }

    /// <summary>
    /// Same split between coins and video at 6 and 5 coins, but the cap lies at level 250. The
    /// count shown is the level plus 3.
    /// </summary>
    [Theory]
    [InlineData(3, 6, true, false)]
    [InlineData(3, 5, false, true)]
    [InlineData(250, 1000, false, false)]
    public void UnitUpgradeFollowsTheSameRules(int unitLevel, int coins, bool coinButton, bool videoButton)
    {
        using MenuSession game = Home(unitLevel: unitLevel, coins: coins);
        MainMenu menu = game.Menu<MainMenu>();
        Assert.Equal(coinButton, menu.unitUpgradeButton.GameObject.ActiveSelf);
        Assert.Equal(videoButton, menu.unitUpgradeRewardedButton.GameObject.ActiveSelf);
        Assert.Equal("Unit Count " + (unitLevel + 3), menu.unitInfoText.Content);
    }

    /// <summary>
    /// The three values lie on a straight line from 15 s at level 1 to 1 s at level 126. Level 63
    /// gives 15 - 14 * 62 / 125 = 8.056, shown as 8.1, and whole numbers drop the decimal.
    /// </summary>
    [Theory]
    [InlineData(1, "15 sec for unit!")]
    [InlineData(63, "8.1 sec for unit!")]
    [InlineData(126, "1 sec for unit!")]
    public void TheProductionTimeShowsAtMostOneDecimal(int towerLevel, string text)
    {
        using MenuSession game = Home(towerLevel: towerLevel);
        Assert.Equal(text, game.Menu<MainMenu>().towerInfoText2.Content);
    }

    /// <summary>
    /// The starting crowd is the unit level plus 3 and half the cap of 60 is 30. Level 26 starts
    /// with 29 and gets the offer, level 27 starts with exactly 30 and does not. In timed modes the
    /// cap is left out, so even level 200 gets it.
    /// </summary>
    [Theory]
    [InlineData(26, false, true)]
    [InlineData(27, false, false)]
    [InlineData(200, true, true)]
    public void TheDoubleStartShowsWhileTheStartingCrowdIsUnderHalfTheCapOrInTimedModes(int unitLevel, bool timed, bool shown)
    {
        using MenuSession game = Home(unitLevel: unitLevel);
        game.GameData.configData.maxUnitCount = 60;
        game.GameData.configData.isLimitedTime = timed;
        MainMenu menu = game.Menu<MainMenu>();
        // The cap and the mode were changed after Home had refreshed the menu, so the button has
        // to be updated by hand.
        menu.Update2XButton();
        Assert.Equal(shown, menu.x2Rewarded.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A world is five levels long and the current level counts as filled: level 5 gives 5 / 5,
    /// level 6 starts again at 1 / 5, and level 12 is the second of its world, 2 / 5.
    /// </summary>
    [Theory]
    [InlineData(1, 0.2f)]
    [InlineData(5, 1f)]
    [InlineData(6, 0.2f)]
    [InlineData(12, 0.4f)]
    public void TheProgressBarShowsTheShareOfTheCurrentWorld(int level, float fill)
    {
        using MenuSession game = Home(level: level);
        MainMenu menu = game.Menu<MainMenu>();
        Assert.Equal(fill, menu.progressBarFill.FillAmount, 4);
        Assert.Equal("Level " + level, menu.levelText.Content);
    }

    /// <summary>
    /// Level 3 costs 6, so 10 coins become 4. The next price is 8, more than is left, and the coin
    /// button gives way to the video button within the same tap.
    /// </summary>
    [Fact]
    public void APaidUpgradeTakesTheCoinsShowsTheNewBalanceAtOnceAndTellsAnalytics()
    {
        using MenuSession game = Home(towerLevel: 3, coins: 10);
        MainMenu menu = game.Menu<MainMenu>();
        game.Tap(menu.towerUpgradeButton);

        Assert.Equal(4, game.Profile.towerLevel);
        Assert.Equal(4, game.Profile.softCurrency);
        Assert.Equal("4", menu.coinCounter.text!.Content);
        Assert.Equal("8", menu.towerUpgradePriceText.Content);
        Assert.False(menu.towerUpgradeButton.GameObject.ActiveSelf);
        Assert.True(menu.towerRewardedUpgradeButton.GameObject.ActiveSelf);
        Assert.Contains("tower_upgrade", game.Publisher!.events);
        Assert.Contains(HapticKind.LightImpact, game.Haptics);
        Assert.Contains(FloatingTexts(), t => t == MainMenu.HOUSE_UPGRADED);
    }

    /// <summary>
    /// Five coins fall one short of the price, so the video button is the one on show. A failed
    /// video must leave level, events and floating texts as they were, and a watched one raises the
    /// level without touching the coins.
    /// </summary>
    [Fact]
    public void ARewardedUpgradeKeepsTheCoinsAndAFailedOneChangesNothing()
    {
        using MenuSession game = Home(unitLevel: 3, coins: 5);
        MainMenu menu = game.Menu<MainMenu>();
        game.Publisher!.rewardResult = false;
        game.Tap(menu.unitUpgradeRewardedButton);
        game.Frame();
        Assert.Equal(3, game.Profile.unitLevel);
        Assert.DoesNotContain("unit_upgrade", game.Publisher.events);
        Assert.Empty(FloatingTexts());

        game.Publisher.rewardResult = true;
        game.Tap(menu.unitUpgradeRewardedButton);
        game.Frame();
        Assert.Equal(new[] { MainMenu.UNIT_PLACEMENT, MainMenu.UNIT_PLACEMENT }, game.Publisher.rewardedPlacements);
        Assert.Equal(4, game.Profile.unitLevel);
        Assert.Equal(5, game.Profile.softCurrency);
        Assert.Equal("5", menu.coinCounter.text!.Content);
        Assert.Equal("Unit Count 7", menu.unitInfoText.Content);
        // Exactly one event for two attempts: the failed video must not have reported an upgrade.
        Assert.Single(game.Publisher.events, "unit_upgrade");
        Assert.Contains(FloatingTexts(), t => t == MainMenu.UNIT_UPGRADED);
    }

    /// <summary>
    /// The controller follows the publisher's availability frame by frame, so a frame runs after
    /// each change before anything is checked. The tap made while waiting must not request a video.
    /// </summary>
    [Fact]
    public void RewardedButtonsWaitWithASpinnerWhileNoVideoIsReady()
    {
        using MenuSession game = Home(coins: 0);
        MainMenu menu = game.Menu<MainMenu>();
        RewardedButtonController controller = menu.x2Rewarded.GameObject.GetComponent<RewardedButtonController>()!;
        game.Publisher!.rewardedAvailable = false;
        game.Frame();
        float before = controller.loadingContainer.Transform.LocalEulerAngles.Z;
        game.Frame(5);
        Assert.False(controller.readyContainer.ActiveSelf);
        Assert.True(controller.loadingContainer.ActiveSelf);
        Assert.False(menu.x2Rewarded.Interactable);
        // The spinner turns 3 degrees a frame, so five frames of 1/60 s make 15.
        Assert.Equal(before + 15f, controller.loadingContainer.Transform.LocalEulerAngles.Z, 2);
        game.Tap(menu.x2Rewarded);
        Assert.Empty(game.Publisher.rewardedPlacements);

        game.Publisher.rewardedAvailable = true;
        game.Frame();
        Assert.True(controller.readyContainer.ActiveSelf);
        Assert.False(controller.loadingContainer.ActiveSelf);
        game.Tap(menu.x2Rewarded);
        game.Frame();
        Assert.Equal(new[] { MainMenu.X2_PLACEMENT }, game.Publisher.rewardedPlacements);
        Assert.True(game.Session.x2Start);
        Assert.IsType<InGameMenu>(game.Top);
    }

    /// <summary>
    /// Settings open on top and leave the menu active underneath, so closing them returns to the
    /// same menu object. Play replaces the menu instead and hides it.
    /// </summary>
    [Fact]
    public void PlayStartsASessionUnderTheHudAndOptionsOpenTheSettingsOverTheMenu()
    {
        using MenuSession game = Home();
        MainMenu menu = game.Menu<MainMenu>();
        game.Tap(menu.optionsButton);
        Assert.IsType<SettingsMenu>(game.Top);
        Assert.True(menu.GameObject.ActiveSelf);

        game.Seconds(0.3f);
        game.Tap(game.Menu<SettingsMenu>().closeBtn);
        Assert.Same(menu, game.Top);
        game.Tap(menu.playButton);
        Assert.IsType<InGameMenu>(game.Top);
        Assert.False(game.Session.x2Start);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.Contains(HapticKind.LightImpact, game.Haptics);
    }

    [Fact]
    public void ThePlayersNameIsTypedCutAt24AndItsMarkupShownAsTyped()
    {
        using MenuSession game = Home();
        MainMenu menu = game.Menu<MainMenu>();
        Assert.Equal("Player", menu.userNameInputField.Text);
        game.Tap(menu.userNameInputField);
        Assert.True(menu.userNameInputField.IsFocused);
        // Six presses, one for each letter of "Player", empty the field before the new name is
        // typed.
        for (int i = 0; i < 6; i++)
        {
            game.Host.Pointer.Press(Key.BACKSPACE);
            game.Frame(2);
        }
        game.Host.Pointer.Type("<color=#FF0000>Red</color> and more");
        game.Frame();
        // The profile keeps the old name while the field has focus; the typed text reaches it only
        // when the edit ends.
        Assert.Equal("Player", game.Profile.name);
        // Focus moves away: the edit ends there.
        game.Host.Pointer.Position = new Vector2(270f, 480f);
        game.Host.Pointer.Down = true;
        game.Frame();
        game.Host.Pointer.Down = false;
        game.Frame();

        Assert.False(menu.userNameInputField.IsFocused);
        // The first 24 characters are the 15 of the opening tag, the 3 of "Red" and 6 of the
        // closing tag, so the cut falls inside "</color>". The markup counts towards the length
        // like other text.
        Assert.Equal("<color=#FF0000>Red</colo", game.Profile.name);
        Text label = menu.userNameInputField.TextComponent!;
        Assert.False(label.RichText);
        // One run over all 24 characters and without a colour shows that the label did not read
        // the tag as markup.
        TextRun run = Assert.Single(label.Runs);
        Assert.Equal(24, run.Length);
        Assert.False(run.HasColor);
    }

    /// <summary>
    /// The handler acts on the press itself, so the HUD is up while the finger is still down. It
    /// starts no session, and the HUD must get through its frames without one, leaving the clock's
    /// text empty.
    /// </summary>
    [Fact]
    public void APressOnThePlayHandlerBringsUpTheHudWithoutASession()
    {
        using MenuSession game = Home();
        MainMenu menu = game.Menu<MainMenu>();
        // The pad has to take raycasts, or the pointer would not reach the handler added to it.
        Image pad = UIFactory.Box("Pad", menu.Transform, UIFactory.CENTER, Vector2.Zero, new Vector2(300f, 300f), UIPalette.BLUE, raycast: true);
        pad.GameObject.AddComponent<PlayButtonHandler>();
        game.Host.Pointer.Position = pad.RectTransform.GetScreenRect().Center;
        game.Host.Pointer.Down = true;
        game.Frame(2);
        Assert.IsType<InGameMenu>(game.Top);
        Assert.Null(game.GameData.sessionData);
        Assert.Equal(string.Empty, game.Menu<InGameMenu>().timerText.Content);
        game.Host.Pointer.Down = false;
        game.Frame();
    }

    /// <summary>
    /// The fifteen coins are only for show: the counter must end at the balance of 7, not at 22.
    /// Each coin gives one light haptic, hence the count of 15.
    /// </summary>
    [Fact]
    public void TheDeveloperKeyFliesFifteenCoinsAndTheCounterEndsAtTheBalance()
    {
        using MenuSession game = Home(coins: 7);
        MainMenu menu = game.Menu<MainMenu>();
        game.Host.Pointer.Press(Key.L);
        game.Frame();
        Assert.True(menu.coinCounter.IsCounting);
        Assert.True(game.Until(() => !menu.coinCounter.IsCounting, 3f));
        Assert.Equal("7", menu.coinCounter.text!.Content);
        Assert.Equal(15, game.Haptics.Count(h => h == HapticKind.LightImpact));
    }

    /// <summary>
    /// Searches everything under the menu manager, so the texts are found whichever menu they hang
    /// on. MenuManager.Instance belongs to the running game, so call this only while a MenuSession
    /// is open.
    /// </summary>
    private static string[] FloatingTexts()
    {
        System.Collections.Generic.List<TextMeshFloatingTextUI> texts = new();
        MenuManager.Instance.GameObject.GetComponentsInChildren(texts);
        return texts.Select(t => t.text.Content).ToArray();
    }
}
