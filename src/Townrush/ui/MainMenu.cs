/*
 * Drives the home screen on top of the player's profile in the shared game data. OnInit wires the
 * widgets once, and OnBeforeAppear fills them from the profile at each appearance. An upgrade
 * changes the profile, saves it, refreshes both cards and then animates the home base. A coin
 * upgrade does this directly, while a video upgrade does it in a callback once the video reports
 * success. Play and the doubled start hand over to Main, with a flag telling them apart.
 */
using System;
using System.Globalization;
using System.Numerics;
using Townrush.Analytics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Rendering;
using Townrush.Engine.Input;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.Feedback;
using Townrush.Publisher;
using Townrush.Session;
using Townrush.View;

namespace Townrush.UI;

/// <summary>
/// The home screen: level and world progress, coins, the player's name, play, the doubled start for a video, the
/// house and unit upgrades for coins or a video, and the options. Keeps no state between appearances: every
/// appearance and every upgrade recomputes the texts and buttons from the profile and the configuration.
/// </summary>
public sealed class MainMenu : Menu
{
    /// <summary>
    /// Each placement goes with one of the three video buttons and is passed along when its video
    /// is requested.
    /// </summary>
    public const string TOWER_PLACEMENT = "main:tower_upgrade";
    public const string UNIT_PLACEMENT = "main:unit_upgrade";
    public const string X2_PLACEMENT = "main:x2_rewarded";
    public const string HOUSE_UPGRADED = "House Upgraded!";
    public const string UNIT_UPGRADED = "Unit Count Upgraded!";

    /// <summary>Longest name the field takes; longer pasted text is cut there.</summary>
    public const int NAME_LIMIT = 24;

    /// <summary>
    /// Taken from Main in OnInit; the other methods read it without a null check, so none of them
    /// may run before that.
    /// </summary>
    public GameData gameData = null!;
    /// <summary>
    /// MainMenuBuilder assigns the widgets from here down. OnInit adds listeners to the buttons and
    /// the name field straight away, so the menu must be built before it is initialised.
    /// </summary>
    public Button playButton = null!;
    public Button x2Rewarded = null!;
    public CoinCounter coinCounter = null!;
    public InputField userNameInputField = null!;
    public Text levelText = null!;
    public Image progressBarFill = null!;
    public Button towerUpgradeButton = null!;
    public Button towerRewardedUpgradeButton = null!;
    public Text towerInfoText = null!;
    public Text towerInfoText2 = null!;
    public Text towerUpgradePriceText = null!;
    public Button unitUpgradeButton = null!;
    public Button unitUpgradeRewardedButton = null!;
    public Text unitInfoText = null!;
    public Text unitUpgradePriceText = null!;
    public Button optionsButton = null!;

    /// <summary>
    /// The three callbacks are created on first use and kept, so repeated requests pass the same
    /// delegate instead of allocating a new one.
    /// </summary>
    private Action<bool>? towerCallback;
    private Action<bool>? unitCallback;
    private Action<bool>? x2Callback;

    /// <summary>
    /// Listeners are added here and not in OnBeforeAppear, which runs again for each appearance and
    /// each debug refresh and would add them repeatedly.
    /// </summary>
    public override void OnInit(IMenuManager menuManager)
    {
        base.OnInit(menuManager);
        gameData = Main.Instance.gameData;
        playButton.OnClick.AddListener(OnPlay);
        userNameInputField.CharacterLimit = NAME_LIMIT;
        userNameInputField.OnEndEdit.AddListener(UpdateName);
        towerUpgradeButton.OnClick.AddListener(OnTowerUpgrade);
        unitUpgradeButton.OnClick.AddListener(OnUnitUpgrade);
        optionsButton.OnClick.AddListener(OnOptions);
        x2Rewarded.OnClick.AddListener(Onx2Rewarded);
        towerRewardedUpgradeButton.OnClick.AddListener(OnTowerRewardedUpgrade);
        unitUpgradeRewardedButton.OnClick.AddListener(OnUnitRewardedUpgrade);
    }

    /// <summary>
    /// Rebuilds what the screen shows from the profile, so changes made while the menu was away
    /// appear without any notification. A missing name becomes an empty field.
    /// </summary>
    public override void OnBeforeAppear()
    {
        base.OnBeforeAppear();
        PlayerData player = gameData.playerData;
        coinCounter.SetValueFromPlayerData();
        userNameInputField.Text = player.name ?? string.Empty;
        levelText.Content = "Level " + player.level.ToString(CultureInfo.InvariantCulture);
        UpdateTowerUpgradeButtons();
        UpdateUnitUpgradeButtons();
        Update2XButton();
        progressBarFill.FillAmount = WorldProgress(player.level, gameData.configData.levelCountPerWorld);
    }

    public override void OnAfterAppear()
    {
        base.OnAfterAppear();
        BaseViewController? home = Main.Instance.GetBaseController();
        // The hook runs after the fade-in; a session started within it keeps the home base hidden.
        if (home != null && Main.Instance.gameData.sessionData == null)
        {
            home.Show(true);
            home.UpdateVisual();
        }
    }

    /// <summary>Share of the current world done: level 1 of 5 fills 0.2, level 5 fills 1, level 6 starts the next world at 0.2.</summary>
    public static float WorldProgress(int level, int levelCountPerWorld)
    {
        // Without this guard a count of zero would make the remainder below throw.
        if (levelCountPerWorld <= 0)
        {
            return 0f;
        }
        // The second remainder keeps the result in range when level - 1 is negative. With 5 levels
        // per world, level 0 gives -1, then 4, and so a full bar; level 7 gives 1, and so 0.4.
        int within = ((level - 1) % levelCountPerWorld + levelCountPerWorld) % levelCountPerWorld;
        // The cast makes this a float division; in whole numbers any share below 1 would become 0.
        return (within + 1) / (float)levelCountPerWorld;
    }

    /// <summary>
    /// False asks for the normal start; Onx2RewardedCallback passes true for the doubled one.
    /// </summary>
    public void OnPlay()
    {
        Main.Instance.Play(false);
        ServiceLocator.GetService<HapticService>().DoHaptic(HapticKind.LightImpact);
    }

    /// <summary>
    /// Runs when editing ends. The text is stored as it comes, an empty one included, and saved at
    /// once instead of waiting for play or an upgrade.
    /// </summary>
    public void UpdateName(string text)
    {
        userNameInputField.Text = text;
        gameData.playerData.name = text;
        SaveProfile();
    }

    private void SaveProfile() => ServiceLocator.GetService<GameDataService>().SaveGameNow(gameData);

    /// <summary>
    /// Below the level cap exactly one of the card's two buttons shows: at a price of 50, a balance
    /// of 50 shows the coin button and 49 the video button. At the cap both are hidden. Call it
    /// after any change to the balance or the house level.
    /// </summary>
    public void UpdateTowerUpgradeButtons()
    {
        PlayerData player = gameData.playerData;
        ConfigData config = gameData.configData;
        int price = TowerUtils.GetUpgradePrice(gameData);
        towerInfoText.Content = "House Level " + player.towerLevel.ToString(CultureInfo.InvariantCulture);
        towerUpgradePriceText.Content = price.ToString(CultureInfo.InvariantCulture);
        float seconds = TowerUtils.CalculateRequiredTimeForUnitProduction(gameData, player.towerLevel);
        // The format keeps at most one decimal and drops a zero: 12 shows as "12" and 12.5 as
        // "12.5". The invariant culture keeps the point whatever the device's language.
        towerInfoText2.Content = string.Format(CultureInfo.InvariantCulture, "{0:0.#}", seconds) + " sec for unit!";
        bool belowCap = player.towerLevel < config.maxTowerLevel;
        towerUpgradeButton.GameObject.SetActive(belowCap && player.softCurrency >= price);
        towerRewardedUpgradeButton.GameObject.SetActive(belowCap && player.softCurrency < price);
    }

    /// <summary>
    /// Follows the same rule as the house card: coins when the balance covers the price, a video
    /// when it does not, neither at the cap. It also refreshes the doubled start, whose condition
    /// depends on the unit level.
    /// </summary>
    public void UpdateUnitUpgradeButtons()
    {
        PlayerData player = gameData.playerData;
        ConfigData config = gameData.configData;
        int price = UnitUtils.GetUpgradePrice(gameData);
        unitInfoText.Content = "Unit Count " + UnitUtils.GetUnitCountPerLevel(gameData, player.unitLevel).ToString(CultureInfo.InvariantCulture);
        unitUpgradePriceText.Content = price.ToString(CultureInfo.InvariantCulture);
        bool belowCap = player.unitLevel < config.maxUnitLevel;
        unitUpgradeButton.GameObject.SetActive(belowCap && player.softCurrency >= price);
        unitUpgradeRewardedButton.GameObject.SetActive(belowCap && player.softCurrency < price);
        Update2XButton();
    }

    public void Update2XButton()
    {
        ConfigData config = gameData.configData;
        int start = UnitUtils.GetUnitCountPerLevel(gameData, gameData.playerData.unitLevel);
        // The division is in whole numbers: with a maximum of 75 the limit is 37, so a start of 36
        // shows the button and 37 hides it. In limited-time mode the maximum is not considered and
        // the button stays on.
        x2Rewarded.GameObject.SetActive(config.isLimitedTime || start < config.maxUnitCount / 2);
    }

    /// <summary>
    /// Relies on UpdateTowerUpgradeButtons to show this button only when the balance covers the
    /// price and the level is below the cap; it does not repeat either check.
    /// </summary>
    public void OnTowerUpgrade()
    {
        ButtonFeedback.Press();
        PlayerData player = gameData.playerData;
        int price = TowerUtils.GetUpgradePrice(gameData);
        // Sent before the level is raised, so the event carries the level being upgraded from.
        AnalyticsUtils.SendTowerUpgradeEvent(player.towerLevel, price, false);
        player.DecreaseSoftCurrency(price);
        player.towerLevel = Saturating.Add(player.towerLevel, 1);
        // Saved after both the payment and the new level are set, so one save holds the two
        // together.
        SaveProfile();
        UpdateTowerUpgradeButtons();
        // The payment lowers the balance that both cards share, so the unit card may have to
        // switch from its coin button to its video button.
        UpdateUnitUpgradeButtons();
        coinCounter.SetValueFromPlayerData();
        BaseViewController? home = Main.Instance.GetBaseController();
        home?.UpdateVisual();
        home?.TowerAnimation();
        ShowUpgradeText(HOUSE_UPGRADED);
    }

    /// <summary>
    /// The crowd's counterpart of OnTowerUpgrade, with the same reliance on the button's visibility
    /// and the same order: event, payment, level, save, refresh, animation.
    /// </summary>
    public void OnUnitUpgrade()
    {
        ButtonFeedback.Press();
        PlayerData player = gameData.playerData;
        int price = UnitUtils.GetUpgradePrice(gameData);
        AnalyticsUtils.SendUnitUpgradeEvent(player.unitLevel, price, false);
        player.DecreaseSoftCurrency(price);
        player.unitLevel = Saturating.Add(player.unitLevel, 1);
        SaveProfile();
        UpdateTowerUpgradeButtons();
        UpdateUnitUpgradeButtons();
        coinCounter.SetValueFromPlayerData();
        BaseViewController? home = Main.Instance.GetBaseController();
        home?.UpdateVisual();
        home?.UnitAnimation();
        ShowUpgradeText(UNIT_UPGRADED);
    }

    /// <summary>
    /// Only requests the video; the level rises in OnTowerUpgradeRWCallback. When no video is
    /// available, the press gives its feedback and nothing else happens.
    /// </summary>
    public void OnTowerRewardedUpgrade()
    {
        ButtonFeedback.Press();
        if (PublisherServices.IsRewardedVideoAvailable())
        {
            PublisherServices.ShowRewardedVideo(towerCallback ??= OnTowerUpgradeRWCallback, TOWER_PLACEMENT);
        }
    }

    /// <summary>
    /// An unsuccessful video leaves the profile untouched. On success the event reports a price of
    /// 0 and a rewarded upgrade. No coins are taken, so unlike OnTowerUpgrade this leaves the coin
    /// counter alone.
    /// </summary>
    public void OnTowerUpgradeRWCallback(bool success)
    {
        if (!success)
        {
            return;
        }
        PlayerData player = gameData.playerData;
        AnalyticsUtils.SendTowerUpgradeEvent(player.towerLevel, 0, true);
        player.towerLevel = Saturating.Add(player.towerLevel, 1);
        SaveProfile();
        UpdateTowerUpgradeButtons();
        UpdateUnitUpgradeButtons();
        BaseViewController? home = Main.Instance.GetBaseController();
        home?.UpdateVisual();
        home?.TowerAnimation();
        ShowUpgradeText(HOUSE_UPGRADED);
    }

    public void OnUnitRewardedUpgrade()
    {
        ButtonFeedback.Press();
        if (PublisherServices.IsRewardedVideoAvailable())
        {
            PublisherServices.ShowRewardedVideo(unitCallback ??= OnUnitUpgradeRWCallback, UNIT_PLACEMENT);
        }
    }

    /// <summary>
    /// Raises the unit level without payment. The refresh matters here even though the balance is
    /// unchanged: the new level can change the next price, reach the cap or end the doubled start.
    /// </summary>
    public void OnUnitUpgradeRWCallback(bool success)
    {
        if (!success)
        {
            return;
        }
        PlayerData player = gameData.playerData;
        AnalyticsUtils.SendUnitUpgradeEvent(player.unitLevel, 0, true);
        player.unitLevel = Saturating.Add(player.unitLevel, 1);
        SaveProfile();
        UpdateTowerUpgradeButtons();
        UpdateUnitUpgradeButtons();
        BaseViewController? home = Main.Instance.GetBaseController();
        home?.UpdateVisual();
        home?.UnitAnimation();
        ShowUpgradeText(UNIT_UPGRADED);
    }

    public void Onx2Rewarded()
    {
        ButtonFeedback.Press();
        if (PublisherServices.IsRewardedVideoAvailable())
        {
            PublisherServices.ShowRewardedVideo(x2Callback ??= Onx2RewardedCallback, X2_PLACEMENT);
        }
    }

    /// <summary>
    /// The session starts only after a successful video; otherwise the player stays on the menu and
    /// can press again.
    /// </summary>
    public void Onx2RewardedCallback(bool success)
    {
        if (!success)
        {
            return;
        }
        Main.Instance.Play(true);
        ServiceLocator.GetService<HapticService>().DoHaptic(HapticKind.LightImpact);
    }

    public void OnOptions() => menuManager.Present<SettingsMenu>();

    /// <summary>Refreshes every text and button, repeating the appearance (the debug options change the profile under it).</summary>
    public void UpdateForDebugOptions() => OnBeforeAppear();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.L))
        {
            RectTransform play = playButton.RectTransform;
            Dbg.Log("Play button at " + play.CanvasPosition.ToString());
            coinCounter.RewardCoins(new Vector3(play.CanvasPosition, 0f), 15, true);
        }
    }

    /// <summary>
    /// Shared by the coin and video paths, so both announce an upgrade in the same way.
    /// </summary>
    private static void ShowUpgradeText(string text)
    {
        ServiceLocator.GetService<FloatingText>().CreateUIText(text, 0.4f, new Vector3(0f, 300f, 0f), Vector3.One, new Vector3(0f, 200f, 0f), Color.White, 80f, true, 0f);
    }
}
