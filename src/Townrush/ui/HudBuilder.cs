/*
 * Creates the object tree of the in-game HUD in code and returns its InGameMenu. Build adds the
 * menu component first; the section methods then hang their objects under the root and store the
 * parts the menu drives in its fields. Build has to finish before InGameMenu.OnInit, which uses
 * the buttons, console, leaderboard and coin counter without null checks. Siblings made later are
 * drawn over earlier ones, so the order of calls is also the drawing order.
 */
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// Lays out the HUD. Nothing of it catches the pointer during play, so a finger that starts anywhere steers;
/// only the revive offer takes touches, and only while it is shown (the player cannot steer then anyway).
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// With four slots the feed runs from -563 down to -563 - 3 * 54 = -725.
    /// </summary>
    public const int FEED_SLOTS = 4;
    /// <summary>
    /// Upper limit on arrows: IndicatorController pairs items with users by index, so a thirteenth
    /// user gets none.
    /// </summary>
    public const int INDICATORS = 12;
    /// <summary>The newest message's place, measured down from the top: under the leaderboard, clear of the player's crowd.</summary>
    public const float FEED_TOP = -563f;
    /// <summary>
    /// Slot labels are 50 high, which leaves 4 between neighbours.
    /// </summary>
    public const float FEED_SPACING = 54f;
    public const float FEED_WIDTH = 1000f;

    /// <summary>Room kept on each side of a message and a banner.</summary>
    public const float SIDE_MARGIN = 30f;
    public const float ROW_HEIGHT = 72f;
    /// <summary>
    /// Measured from row top to row top, so it must stay above ROW_HEIGHT; 82 - 72 leaves a gap of
    /// 10.
    /// </summary>
    public const float ROW_SPACING = 82f;

    public static InGameMenu Build(Transform parent)
    {
        RectTransform root = UIFactory.Fill("InGameMenu", parent);
        UIFactory.Fades(root.GameObject);
        InGameMenu menu = root.GameObject.AddComponent<InGameMenu>();

        // Arrows first: everything else is drawn over them.
        RectTransform arrows = UIFactory.Fill("Indicators", root.Transform);
        menu.indicatorController = arrows.GameObject.AddComponent<IndicatorController>();
        for (int i = 0; i < INDICATORS; i++)
        {
            Indicator(arrows.Transform, i);
        }

        BuildTopBar(menu, root.Transform);
        BuildLeaderboard(menu, root.Transform);
        BuildFeed(menu, root.Transform);
        BuildBanner(menu, root.Transform);
        BuildRevive(menu, root.Transform);
        DragGuideBuilder.Build(root.Transform);

        // Sits 40 below the coin box, which ends at -160. InGameMenu.OnInit hides it after adding
        // its listener.
        menu.restartButton = UIFactory.ChunkyButton("RestartButton", root.Transform, UIFactory.TOP_RIGHT, new Vector2(-40f, -200f), new Vector2(260f, 110f), UIPalette.RED, UIPalette.RED_DARK, "Restart", 48f, out _);
        return menu;
    }

    private static void BuildTopBar(InGameMenu menu, Transform root)
    {
        // The shade comes first so that the clock, pause button and counters are drawn over it.
        MainMenuBuilder.Shade(root, top: true, 300f);

        Image clock = UIFactory.Box("Clock", root, UIFactory.TOP, new Vector2(0f, -40f), new Vector2(300f, 120f), UIPalette.PANEL, 60f);
        menu.timerText = UIFactory.Label("TimerText", clock.Transform, UIFactory.CENTER, Vector2.Zero, new Vector2(300f, 120f), "0:00", 76f, Color.White, TextAnchor.MIDDLE_CENTER, bold: true);

        // Between the users' count and the clock; the one HUD control that takes a touch during play.
        menu.pauseButton = UIFactory.ChunkyButton("PauseButton", root, UIFactory.TOP, new Vector2(-225f, -40f), new Vector2(110f, 110f), UIPalette.BLUE, UIPalette.BLUE_DARK, string.Empty, 40f, out _, radius: 55f);
        // The bars go on the button's face rather than its root. Centred at -14 and 14 and 16
        // wide, they cover -22 to -6 and 6 to 22, leaving 12 between them.
        Transform face = menu.pauseButton.TargetGraphic!.Transform;
        UIFactory.Box("BarLeft", face, UIFactory.CENTER, new Vector2(-14f, 0f), new Vector2(16f, 50f), Color.White, 4f);
        UIFactory.Box("BarRight", face, UIFactory.CENTER, new Vector2(14f, 0f), new Vector2(16f, 50f), Color.White, 4f);

        Image users = UIFactory.Box("Users", root, UIFactory.TOP_LEFT, new Vector2(40f, -40f), new Vector2(230f, 120f), UIPalette.PANEL, 60f);
        UIFactory.Person("Icon", users.Transform, UIFactory.LEFT, new Vector2(34f, 0f), 70f, Color.White);
        menu.userCountText = UIFactory.Label("UserCount", users.Transform, UIFactory.RIGHT, new Vector2(-36f, 0f), new Vector2(120f, 100f), "0", 68f, Color.White, TextAnchor.MIDDLE_RIGHT, bold: true);

        Image coins = UIFactory.Box("Coins", root, UIFactory.TOP_RIGHT, new Vector2(-40f, -40f), new Vector2(270f, 120f), UIPalette.PANEL, 60f);
        RectTransform icon = UIFactory.Coin("CoinIcon", coins.Transform, UIFactory.LEFT, new Vector2(64f, 0f), 84f);
        // With the pivot in the middle, the 64 is the icon's centre, so its 84 width spans 22 to
        // 106; the coin text's width below relies on that right edge.
        icon.Pivot = UIFactory.CENTER;
        // Right of the icon (which ends 106 in), however many coins.
        menu.coinText = UIFactory.Label("CoinText", coins.Transform, UIFactory.RIGHT, new Vector2(-34f, 0f), new Vector2(270f - 34f - 106f - 10f, 100f), "0", 64f, UIPalette.GOLD_TEXT, TextAnchor.MIDDLE_RIGHT, bold: true);
        TextFit.Attach(menu.coinText);
        // The counter sits on the box itself, so when InGameMenu switches the counter's object off
        // at zero coins, the box, icon and number vanish together.
        CoinCounter counter = coins.GameObject.AddComponent<CoinCounter>();
        counter.hitTarget = icon;
        menu.coinCounter = counter;
    }

    private static void BuildLeaderboard(InGameMenu menu, Transform root)
    {
        // The height is 4 * 82 + 20 = 348, so the board ends at -190 - 348 = -538, just where the
        // top feed slot begins (-563 + 25). More rows or a wider spacing would need FEED_TOP moved
        // down too.
        RectTransform board = UIFactory.Node("Leaderboard", root, UIFactory.TOP_LEFT, new Vector2(40f, -190f), new Vector2(460f, 4f * ROW_SPACING + 20f));
        IngameLeaderboardController controller = board.GameObject.AddComponent<IngameLeaderboardController>();
        IngameLeaderboardItemController[] items = new IngameLeaderboardItemController[4];
        for (int i = 0; i < 4; i++)
        {
            // The player's own row keeps a little distance from the top three.
            float y = -i * ROW_SPACING - (i == 3 ? 20f : 0f);
            Image row = UIFactory.Box("Row" + i, board.Transform, UIFactory.TOP_LEFT, new Vector2(0f, y), new Vector2(440f, ROW_HEIGHT), UIPalette.GREY, 24f);
            Text text = UIFactory.Label("Text", row.Transform, UIFactory.LEFT, new Vector2(24f, 0f), new Vector2(410f, ROW_HEIGHT), string.Empty, 44f, Color.White, TextAnchor.MIDDLE_LEFT, bold: true);
            // The row texts are filled in at run time; with rich text off, any markup characters
            // in them show as typed.
            text.RichText = false;
            UIFactory.Shadow(text, 3f, 0.35f);
            IngameLeaderboardItemController item = row.GameObject.AddComponent<IngameLeaderboardItemController>();
            item.image = row;
            item.text = text;
            items[i] = item;
            // Rows start hidden so that no empty grey box shows before a row has an entry.
            row.GameObject.SetActive(false);
        }
        // The array runs from top to bottom, with the player's own row at index 3, the one given
        // the extra gap.
        controller.items = items;
        menu.leaderboard = controller;
    }

    private static void BuildFeed(InGameMenu menu, Transform root)
    {
        // A lane under the leaderboard, as wide as the portrait canvas: in landscape it stays on the left, off the player.
        RectTransform feed = UIFactory.Node("Feed", root, UIFactory.TOP_LEFT, new Vector2(40f + (FEED_WIDTH * 0.5f), 0f), Vector2.Zero);
        IngameConsoleController console = feed.GameObject.AddComponent<IngameConsoleController>();
        Text[] slots = new Text[FEED_SLOTS];
        for (int i = 0; i < FEED_SLOTS; i++)
        {
            // Slot FEED_SLOTS - 1 is the top place, where a new message lands; older ones move down.
            float y = FEED_TOP - ((FEED_SLOTS - 1 - i) * FEED_SPACING);
            Text slot = UIFactory.Label("Slot" + i, feed.Transform, UIFactory.CENTER, new Vector2(0f, y), new Vector2(FEED_WIDTH, 50f), string.Empty, 38f, Color.White, TextAnchor.MIDDLE_CENTER, bold: true);
            // Within the lane and, on a portrait canvas, within the canvas (the pill adds 28 each side).
            TextFit.Attach(slot, FEED_WIDTH - 56f, canvasMargin: SIDE_MARGIN + 28f + 20f);
            UIFactory.Pill(slot);
            UIFactory.Shadow(slot, 3f, 0.6f);
            slots[i] = slot;
        }
        console.texts = slots;
        // Must equal the place of the last slot, index FEED_SLOTS - 1, where the loop's offset is
        // zero.
        console.messagePosition = new Vector2(0f, FEED_TOP);
        menu.console = console;
    }

    private static void BuildBanner(InGameMenu menu, Transform root)
    {
        // The lane is anchored to both sides of the canvas, so a size delta of 0 across means full
        // width at any canvas size. The banner slides inside it, and x = 0 is the middle of the
        // screen.
        RectTransform lane = UIFactory.Node("BannerLane", root, UIFactory.CENTER, new Vector2(0f, 470f), new Vector2(0f, 150f));
        lane.AnchorMin = new Vector2(0f, 0.5f);
        lane.AnchorMax = new Vector2(1f, 0.5f);
        lane.SizeDelta = new Vector2(0f, 150f);
        // Starts out of sight on the left: centred at -1550 and 960 wide, its right end is 1070
        // left of the middle. InGameMenu.BannerOff moves it further out on wider canvases.
        RectTransform banner = UIFactory.Node("Banner", lane.Transform, UIFactory.CENTER, new Vector2(-InGameMenu.BANNER_OFF, 0f), new Vector2(960f, 150f));
        UIFactory.FillBox("Edge", banner.Transform, UIPalette.BLUE_DARK, 70f);
        Image face = UIFactory.FillBox("Face", banner.Transform, UIPalette.BLUE, 70f);
        // Lifting the face's bottom lets a strip of the darker edge show below it, as on a raised
        // button.
        face.RectTransform.OffsetMin = new Vector2(0f, UIFactory.BUTTON_EDGE);
        menu.infoContainerText = UIFactory.FillLabel("Text", face.Transform, string.Empty, 68f, Color.White, TextAnchor.MIDDLE_CENTER, bold: true, inset: 30f);
        TextFit.Attach(menu.infoContainerText);
        UIFactory.Shadow(menu.infoContainerText, 4f, 0.35f);
        menu.infoContainer = banner;
    }

    /// <summary>
    /// Leaves the offer visible; InGameMenu hides it before the HUD appears and then shows it only
    /// while the session is in its revive state.
    /// </summary>
    private static void BuildRevive(InGameMenu menu, Transform root)
    {
        RectTransform holder = UIFactory.Node("Revive", root, UIFactory.CENTER, new Vector2(0f, -330f), new Vector2(760f, 640f));
        Image card = UIFactory.Card("Card", holder.Transform, UIFactory.CENTER, Vector2.Zero, new Vector2(760f, 640f), UIPalette.PANEL_SOLID, 48f);
        UIFactory.Label("Title", card.Transform, UIFactory.TOP, new Vector2(0f, -40f), new Vector2(700f, 100f), "Revive?", 80f, Color.White, TextAnchor.MIDDLE_CENTER, bold: true);

        RectTransform dial = UIFactory.Node("Dial", card.Transform, UIFactory.CENTER, new Vector2(0f, -10f), new Vector2(320f, 320f));
        UIFactory.Circle("Back", dial.Transform, UIFactory.CENTER, Vector2.Zero, 320f, UIPalette.PANEL_LIGHT);
        Image ring = UIFactory.Fill("Ring", dial.Transform).GameObject.AddComponent<Image>();
        ring.Color = UIPalette.YELLOW;
        ring.RaycastTarget = false;
        ring.Type = ImageType.FILLED;
        ring.FillMethod = FillMethod.RADIAL_360;
        // The hole has a radius of 0.84 * 160 = 134.4, so the button's radius of 118 fits inside
        // with about 16 to spare.
        ring.RingInnerRatio = 0.84f;
        // Starts full. InGameMenu then sets the share of time left each frame: with a reviveTime
        // of 5 and a reviveTimer of 2, it is 0.6.
        ring.FillAmount = 1f;
        menu.reviveCountdownImage = ring;

        // A radius of half the side, 118 of 236, makes the button round. Its built-in label is
        // switched off below because the icon and caption take its place.
        Button button = UIFactory.ChunkyButton("ReviveButton", dial.Transform, UIFactory.CENTER, new Vector2(0f, 0f), new Vector2(236f, 236f), UIPalette.PURPLE, UIPalette.PURPLE_DARK, string.Empty, 44f, out Text label, radius: 118f);
        label.GameObject.SetActive(false);
        Transform face = button.TargetGraphic!.Transform;
        UIFactory.VideoIcon("Video", face, UIFactory.CENTER, new Vector2(0f, 30f), 74f, Color.White).Pivot = UIFactory.CENTER;
        UIFactory.Label("Caption", face, UIFactory.CENTER, new Vector2(0f, -50f), new Vector2(220f, 60f), "REVIVE", 46f, Color.White, TextAnchor.MIDDLE_CENTER, bold: true);
        menu.reviveButton = button;

        UIFactory.Label("Hint", card.Transform, UIFactory.BOTTOM, new Vector2(0f, 40f), new Vector2(700f, 60f), "Watch a short video to keep playing", 40f, UIPalette.TEXT_MUTED, TextAnchor.MIDDLE_CENTER);
        menu.reviveContainer = holder.GameObject;
    }

    /// <summary>
    /// Builds one arrow: a point beside a disc that carries the unit count.
    /// </summary>
    private static void Indicator(Transform parent, int index)
    {
        RectTransform item = UIFactory.Node("Indicator" + index, parent, UIFactory.CENTER, Vector2.Zero, new Vector2(120f, 120f));
        IndicatorItemController controller = item.GameObject.AddComponent<IndicatorItemController>();
        // The container is centred on the item and the point lies to its right, so turning the
        // container swings the point round the disc while the count stays upright.
        RectTransform arrows = UIFactory.Node("Arrow", item.Transform, UIFactory.CENTER, Vector2.Zero, new Vector2(120f, 120f));
        Image point = UIFactory.Box("Point", arrows.Transform, UIFactory.CENTER, new Vector2(52f, 0f), new Vector2(64f, 64f), Color.White, 8f);
        // Turned by 45 degrees, the square reaches about 45 from its centre, to x = 97. The disc,
        // radius 52, is drawn later and hides the inner half, so only a triangular tip sticks out.
        point.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        Image disc = UIFactory.Circle("Disc", item.Transform, UIFactory.CENTER, Vector2.Zero, 104f, Color.White);
        UIFactory.Circle("Ring", item.Transform, UIFactory.CENTER, Vector2.Zero, 84f, new Color(0f, 0f, 0f, 0.18f));
        Text count = UIFactory.Label("Count", item.Transform, UIFactory.CENTER, Vector2.Zero, new Vector2(120f, 80f), "0", 44f, Color.White, TextAnchor.MIDDLE_CENTER, bold: true);
        UIFactory.Shadow(count, 3f, 0.45f);
        // Only the point and the disc are handed over as images; the translucent ring stays out,
        // so it darkens whatever colour the disc has.
        controller.images = new[] { point, disc };
        controller.arrowContainer = arrows;
        controller.unitCount = count;
        controller.rect = item;
        // Stays off until IndicatorController.Init pairs the item with a user.
        item.GameObject.SetActive(false);
    }
}
