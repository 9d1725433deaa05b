/*
 * Creates the main menu's widgets in code and stores those that MainMenu uses in its fields. Build
 * makes the root and the menu component, then the shades, the top part, the two upgrade cards and
 * the two start buttons, and returns the menu. The helpers receive the menu or return a widget for
 * the caller to store, and no state is kept here between calls. MainMenu replaces the level, price
 * and upgrade texts when it appears.
 */
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// Lays out the main menu: the level badge and coins at the top, the name under the title, the diorama free in the
/// middle, the two upgrade cards, the doubled start and the play button at the bottom within thumb reach.
/// </summary>
public static class MainMenuBuilder
{
    public const string NAME_PLACEHOLDER = "Your name";

    /// <summary>
    /// The caller gets a menu whose fields are assigned but whose buttons do nothing yet;
    /// MainMenu.OnInit adds the listeners.
    /// </summary>
    public static MainMenu Build(Transform parent)
    {
        RectTransform root = UIFactory.Fill("MainMenu", parent);
        UIFactory.Fades(root.GameObject);
        MainMenu menu = root.GameObject.AddComponent<MainMenu>();

        // The shades are made before the texts and buttons that have to stand out against them.
        Shade(root.Transform, top: true, 520f);
        Shade(root.Transform, top: false, 980f);

        BuildTop(menu, root.Transform);
        BuildCards(menu, root.Transform);

        // The button's own label stays empty because RewardedLook supplies the wording. The
        // offsets from the bottom edge climb from 120 for play to 345 here and 510 for the cards,
        // so check the neighbours when resizing one.
        menu.x2Rewarded = UIFactory.ChunkyButton("X2Button", root.Transform, UIFactory.BOTTOM, new Vector2(0f, 345f), new Vector2(600f, 124f), UIPalette.PURPLE, UIPalette.PURPLE_DARK, string.Empty, 60f, out _);
        RewardedLook.Attach(menu.x2Rewarded, "x2 START", 60f, out _);

        menu.playButton = UIFactory.ChunkyButton("PlayButton", root.Transform, UIFactory.BOTTOM, new Vector2(0f, 120f), new Vector2(720f, 190f), UIPalette.GREEN, UIPalette.GREEN_DARK, "PLAY", 110f, out _, radius: 60f);
        return menu;
    }

    private static void BuildTop(MainMenu menu, Transform root)
    {
        // Level badge with the world's progress.
        Image badge = UIFactory.Card("LevelBadge", root, UIFactory.TOP_LEFT, new Vector2(40f, -40f), new Vector2(420f, 150f), UIPalette.PANEL, 40f);
        menu.levelText = UIFactory.Label("LevelText", badge.Transform, UIFactory.TOP_LEFT, new Vector2(34f, -18f), new Vector2(360f, 70f), "Level 1", 58f, UIPalette.TEXT, TextAnchor.MIDDLE_LEFT, bold: true);
        menu.levelText.RectTransform.Pivot = UIFactory.TOP_LEFT;
        // The track and the fill below share position, size and pivot so that the fill lies
        // exactly on the track; change both together.
        UIFactory.Box("ProgressBack", badge.Transform, UIFactory.BOTTOM_LEFT, new Vector2(34f, 26f), new Vector2(352f, 34f), UIPalette.PANEL_LIGHT, 17f).RectTransform.Pivot = UIFactory.BOTTOM_LEFT;
        Image fill = UIFactory.Box("ProgressFill", badge.Transform, UIFactory.BOTTOM_LEFT, new Vector2(34f, 26f), new Vector2(352f, 34f), UIPalette.GREEN, 17f);
        fill.RectTransform.Pivot = UIFactory.BOTTOM_LEFT;
        // A filled image shows a share of itself and keeps its size, so MainMenu only sets
        // FillAmount: 0.2 of the 352 units shows about 70.
        fill.Type = ImageType.FILLED;
        fill.FillMethod = FillMethod.HORIZONTAL;
        fill.FillAmount = 0.2f;
        menu.progressBarFill = fill;

        // Coins.
        Image coins = UIFactory.Card("Coins", root, UIFactory.TOP_RIGHT, new Vector2(-176f, -60f), new Vector2(320f, 110f), UIPalette.PANEL, 55f);
        // The counter component goes on the panel's parent object, so the panel must already have
        // a parent here.
        menu.coinCounter = CoinBadge(coins, coins.Transform.Parent!.GameObject);

        // Options.
        Button options = UIFactory.ChunkyButton("OptionsButton", root, UIFactory.TOP_RIGHT, new Vector2(-40f, -40f), new Vector2(120f, 130f), UIPalette.PANEL_LIGHT, UIPalette.PANEL, string.Empty, 40f, out _, radius: 60f);
        options.RectTransform.Pivot = UIFactory.TOP_RIGHT;
        // The gear hangs on the button's target graphic, as the coin and price do in PriceButton,
        // and not on the button's root.
        UIFactory.Gear("Gear", options.TargetGraphic!.Transform, UIFactory.CENTER, Vector2.Zero, 74f, Color.White, UIPalette.PANEL_LIGHT);
        menu.optionsButton = options;

        // Title.
        Text title = UIFactory.Label("Title", root, UIFactory.TOP, new Vector2(0f, -200f), new Vector2(1000f, 140f), "TOWNRUSH", 124f, UIPalette.TEXT, TextAnchor.MIDDLE_CENTER, bold: true);
        UIFactory.Shadow(title, 8f, 0.45f);

        // The player's name, under the diorama's crowd.
        Image field = UIFactory.Card("NameField", root, UIFactory.TOP, new Vector2(0f, -790f), new Vector2(620f, 110f), new Color(1f, 1f, 1f, 0.94f), 55f);
        InputField input = field.GameObject.AddComponent<InputField>();
        input.TargetGraphic = field;
        // The typed text and the placeholder use the same size, alignment and inset, so the words
        // do not jump when typing starts. The inset also keeps them clear of the pencil, which
        // sits 60 units in from the right end.
        Text label = UIFactory.FillLabel("Text", field.Transform, string.Empty, 54f, UIPalette.TEXT_DARK, TextAnchor.MIDDLE_CENTER, bold: true, inset: 70f);
        Text placeholder = UIFactory.FillLabel("Placeholder", field.Transform, NAME_PLACEHOLDER, 54f, UIPalette.GREY_DARK, TextAnchor.MIDDLE_CENTER, bold: false, inset: 70f);
        // The field needs both references: one label for the typed text and one for the hint while
        // it is empty.
        input.TextComponent = label;
        input.Placeholder = placeholder;
        Pencil(field.Transform);
        menu.userNameInputField = input;
    }

    /// <summary>
    /// The cards are 490 wide and centred 262 units either side of the middle, which leaves a gap
    /// of 2 * (262 - 245) = 34 units between them.
    /// </summary>
    private static void BuildCards(MainMenu menu, Transform root)
    {
        Image house = UpgradeCard(root, "HouseCard", -262f, "HOUSE");
        menu.towerInfoText = UIFactory.Label("Info", house.Transform, UIFactory.TOP, new Vector2(0f, -88f), new Vector2(440f, 64f), "House Level 1", 50f, UIPalette.TEXT, TextAnchor.MIDDLE_CENTER, bold: true);
        menu.towerInfoText2 = UIFactory.Label("Info2", house.Transform, UIFactory.TOP, new Vector2(0f, -152f), new Vector2(440f, 50f), "15 sec for unit!", 40f, UIPalette.TEXT_MUTED, TextAnchor.MIDDLE_CENTER);
        // The price and free buttons take the same place on the card. That works because MainMenu
        // shows at most one of them at a time.
        menu.towerUpgradeButton = PriceButton(house.Transform, "UpgradeButton", out menu.towerUpgradePriceText);
        menu.towerRewardedUpgradeButton = FreeButton(house.Transform, "RewardedButton");

        Image unit = UpgradeCard(root, "UnitCard", 262f, "CROWD");
        menu.unitInfoText = UIFactory.Label("Info", unit.Transform, UIFactory.TOP, new Vector2(0f, -88f), new Vector2(440f, 64f), "Unit Count 4", 50f, UIPalette.TEXT, TextAnchor.MIDDLE_CENTER, bold: true);
        // This line never changes, so it is not stored in the menu, unlike the house card's second
        // line, which shows the production time.
        UIFactory.Label("Info2", unit.Transform, UIFactory.TOP, new Vector2(0f, -152f), new Vector2(440f, 50f), "at the start", 40f, UIPalette.TEXT_MUTED, TextAnchor.MIDDLE_CENTER);
        menu.unitUpgradeButton = PriceButton(unit.Transform, "UpgradeButton", out menu.unitUpgradePriceText);
        menu.unitUpgradeRewardedButton = FreeButton(unit.Transform, "RewardedButton");
    }

    private static Image UpgradeCard(Transform root, string name, float x, string header)
    {
        Image card = UIFactory.Card(name, root, UIFactory.BOTTOM, new Vector2(x, 510f), new Vector2(490f, 390f), UIPalette.PANEL, 40f);
        Image strip = UIFactory.Box("Header", card.Transform, UIFactory.TOP, new Vector2(0f, 0f), new Vector2(490f, 70f), UIPalette.BLUE, 40f);
        strip.RectTransform.Pivot = UIFactory.TOP;
        // The header strip is rounded on all corners. This plain box covers its lower half, from
        // 35 to 70 units down, so only the top corners look round and the strip meets the card in
        // a straight edge.
        UIFactory.Box("HeaderBase", card.Transform, UIFactory.TOP, new Vector2(0f, -35f), new Vector2(490f, 35f), UIPalette.BLUE).RectTransform.Pivot = UIFactory.TOP;
        UIFactory.Label("HeaderText", card.Transform, UIFactory.TOP, new Vector2(0f, -35f), new Vector2(440f, 70f), header, 44f, UIPalette.TEXT, TextAnchor.MIDDLE_CENTER, bold: true);
        return card;
    }

    /// <summary>Room for the coin and the digits on an upgrade button, inside its rounded ends.</summary>
    public const float PRICE_WIDTH = 330f;

    private static Button PriceButton(Transform card, string name, out Text priceText)
    {
        Button button = UIFactory.ChunkyButton(name, card, UIFactory.BOTTOM, new Vector2(0f, 34f), new Vector2(400f, 130f), UIPalette.GREEN, UIPalette.GREEN_DARK, string.Empty, 64f, out Text label);
        // The built-in label is hidden because the coin and the price take its place on the
        // button's face.
        label.GameObject.SetActive(false);
        Transform face = button.TargetGraphic!.Transform;
        RectTransform coin = UIFactory.Coin("Coin", face, UIFactory.CENTER, new Vector2(-70f, 0f), 74f);
        priceText = UIFactory.Label("Price", face, UIFactory.CENTER, new Vector2(40f, 0f), new Vector2(180f, 90f), "2", 64f, UIPalette.TEXT, TextAnchor.MIDDLE_LEFT, bold: true);
        // CoinPrice receives both parts and the width they may use: 330 of the button's 400 units,
        // which leaves 35 at either end.
        CoinPrice.Attach(coin, priceText, PRICE_WIDTH);
        return button;
    }

    /// <summary>
    /// Size and position must match PriceButton, since the two stand in for each other on a card;
    /// the purple marks it as the video choice, like the doubled start.
    /// </summary>
    private static Button FreeButton(Transform card, string name)
    {
        Button button = UIFactory.ChunkyButton(name, card, UIFactory.BOTTOM, new Vector2(0f, 34f), new Vector2(400f, 130f), UIPalette.PURPLE, UIPalette.PURPLE_DARK, string.Empty, 56f, out _);
        RewardedLook.Attach(button, "FREE", 56f, out _);
        return button;
    }

    /// <summary>A coin badge: the icon the coins fly into and the balance beside it.</summary>
    public static CoinCounter CoinBadge(Image panel, GameObject holder)
    {
        RectTransform icon = UIFactory.Coin("CoinIcon", panel.Transform, UIFactory.LEFT, new Vector2(62f, 0f), 86f);
        // With the pivot in the centre, the offset of 62 is the icon's middle. Its right edge is
        // then at 62 + 43 = 105, the figure the room for the balance is based on; 43 is half the
        // icon's size of 86.
        icon.Pivot = UIFactory.CENTER;
        // The balance keeps right of the icon however many digits it has.
        float room = panel.RectTransform.Size.X - 34f - (62f + 43f) - 12f;
        // On the 320-unit panel the room is 320 - 34 - 105 - 12 = 169 units. TextFit is attached
        // to this label for balances with many digits.
        Text amount = UIFactory.Label("Amount", panel.Transform, UIFactory.RIGHT, new Vector2(-34f, 0f), new Vector2(room, 90f), "0", 62f, UIPalette.TEXT, TextAnchor.MIDDLE_RIGHT, bold: true);
        TextFit.Attach(amount);
        CoinCounter counter = holder.AddComponent<CoinCounter>();
        counter.text = amount;
        counter.hitTarget = icon;
        return counter;
    }

    /// <summary>A small pencil at the field's right end: the name can be edited.</summary>
    private static void Pencil(Transform field)
    {
        // Body and tip are children of this node, so the single turn below tilts the whole pencil.
        RectTransform pencil = UIFactory.Node("Pencil", field, UIFactory.RIGHT, new Vector2(-60f, 0f), new Vector2(18f, 64f), UIFactory.CENTER);
        pencil.Transform.LocalEulerAngles = new Vector3(0f, 0f, -40f);
        UIFactory.Box("Body", pencil.Transform, UIFactory.TOP, Vector2.Zero, new Vector2(18f, 50f), UIPalette.ORANGE, 3f).RectTransform.Pivot = UIFactory.TOP;
        Image tip = UIFactory.Box("Tip", pencil.Transform, UIFactory.BOTTOM, new Vector2(0f, 8f), new Vector2(12f, 12f), UIPalette.TEXT_DARK);
        // Turned by 45 degrees, the 12-unit square becomes a diamond about 17 units across, close
        // to the body's 18, so its lower corner reads as the point.
        tip.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
    }

    /// <summary>A soft darkening towards the top or bottom edge so text and buttons read over any backdrop.</summary>
    public static void Shade(Transform root, bool top, float height)
    {
        const int BANDS = 24;
        for (int i = 0; i < BANDS; i++)
        {
            // The bands all start at the same edge and get shorter: for a height of 520 they run
            // from 520 down to about 22 units. Near the edge all 24 overlap and add up to about
            // 32% opacity, while the far end has a single layer of 1.6%, which gives the gradient.
            float h = height * (BANDS - i) / BANDS;
            float alpha = 0.016f;
            RectTransform band = UIFactory.Node((top ? "TopShade" : "BottomShade") + i, root, top ? UIFactory.TOP : UIFactory.BOTTOM, Vector2.Zero, new Vector2(0f, h));
            // The anchors span the parent's full width, so a width of 0 in SizeDelta means exactly
            // as wide as the parent, whatever the screen.
            band.AnchorMin = top ? new Vector2(0f, 1f) : Vector2.Zero;
            band.AnchorMax = top ? Vector2.One : new Vector2(1f, 0f);
            band.SizeDelta = new Vector2(0f, h);
            Image image = band.GameObject.AddComponent<Image>();
            image.Color = new Color(0.06f, 0.09f, 0.16f, alpha);
            // The shades cover large parts of the screen and must not catch touches meant for what
            // lies beneath them.
            image.RaycastTarget = false;
        }
    }
}
