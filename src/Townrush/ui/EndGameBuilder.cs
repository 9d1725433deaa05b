/*
 * Creates the nodes of the end screen and hands the ones that change to an EndGameMenu, which
 * fills in texts, visibility and motion each time it appears. Build works from back to front, as
 * later siblings are drawn over earlier ones, and calls BuildBoard, which makes the rows through
 * Row. The button positions set here are read back by EndGameMenu.OnInit as the ends of the slide,
 * so the layout must be complete before that call.
 */
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// Lays out the end screen over a dimmed arena: the result, the balance, the final leaderboard, the coins won and
/// the two buttons that slide up from below the bottom edge.
/// </summary>
public static class EndGameBuilder
{
    /// <summary>Rows made: enough for every team of the colour table.</summary>
    public const int ROWS = 12;

    /// <summary>
    /// Resting places of the button centres, measured from the bottom edge. The claim button, 160
    /// high, spans 390 to 550 and the continue button, 150 high, 175 to 325, which leaves 65
    /// between them. Without won coins the continue button rests midway, at 360.
    /// </summary>
    public static readonly Vector2 REWARDED_POS = new(0f, 470f);
    public static readonly Vector2 CONTINUE_POS = new(0f, 250f);

    public static EndGameMenu Build(Transform parent)
    {
        RectTransform root = UIFactory.Fill("EndGameMenu", parent);
        UIFactory.Fades(root.GameObject);
        EndGameMenu menu = root.GameObject.AddComponent<EndGameMenu>();
        // Made first so that it lies behind the rest of the screen, and it takes the pointer so
        // that presses beside the buttons do not reach what is underneath.
        UIFactory.FillBox("Scrim", root.Transform, new Color(0.06f, 0.09f, 0.16f, 0.72f), raycast: true);

        menu.celebration = WinCelebration.Build(root.Transform, new Vector2(0f, -66f));
        // The text and colour are placeholders; OnBeforeAppear sets both from the session.
        menu.gameOverText = UIFactory.Label("GameOverText", root.Transform, UIFactory.TOP, new Vector2(0f, -185f), new Vector2(1040f, 150f), "Level 1 Completed", 100f, UIPalette.GREEN, TextAnchor.MIDDLE_CENTER, bold: true);
        UIFactory.Shadow(menu.gameOverText, 7f, 0.5f);

        Image coins = UIFactory.Card("Coins", root.Transform, UIFactory.TOP_RIGHT, new Vector2(-40f, -40f), new Vector2(320f, 110f), UIPalette.PANEL, 55f);
        menu.coinCounter = MainMenuBuilder.CoinBadge(coins, coins.Transform.Parent!.GameObject);

        BuildBoard(root.Transform);

        RectTransform won = UIFactory.Node("WonCoins", root.Transform, UIFactory.BOTTOM, new Vector2(0f, 640f), new Vector2(560f, 130f));
        UIFactory.FillBox("Back", won.Transform, UIPalette.PANEL, 65f);
        RectTransform icon = UIFactory.Coin("CoinIcon", won.Transform, UIFactory.LEFT, new Vector2(80f, 0f), 96f);
        icon.Pivot = UIFactory.CENTER;
        menu.tempCoinText = UIFactory.Label("WonText", won.Transform, UIFactory.CENTER, new Vector2(50f, 0f), new Vector2(400f, 110f), "0 won!", 72f, UIPalette.GOLD_TEXT, TextAnchor.MIDDLE_CENTER, bold: true);
        // The whole badge is the container, so hiding it when nothing was won takes the back, icon
        // and text with it.
        menu.tempCoinContainer = won.GameObject;

        // The button's own label stays empty and hidden, because the face gets a video icon and a
        // separate caption instead.
        Button rewarded = UIFactory.ChunkyButton("RewardedButton", root.Transform, UIFactory.BOTTOM, REWARDED_POS, new Vector2(660f, 160f), UIPalette.PURPLE, UIPalette.PURPLE_DARK, string.Empty, 66f, out Text rewardedLabel, radius: 56f);
        // With a centred pivot the anchored position is the button's centre, which the slide
        // positions count on; the continue button is treated alike.
        rewarded.RectTransform.Pivot = UIFactory.CENTER;
        rewardedLabel.GameObject.SetActive(false);
        Transform face = rewarded.TargetGraphic!.Transform;
        UIFactory.VideoIcon("Video", face, UIFactory.LEFT, new Vector2(110f, 0f), 66f, Color.White).Pivot = UIFactory.CENTER;
        Text claim = UIFactory.FillLabel("Caption", face, "CLAIM x3", 66f, Color.White, TextAnchor.MIDDLE_CENTER, bold: true);
        // Keeps the caption clear of the icon: centred at 110 and 66 wide, the icon ends at 143,
        // and the caption's area starts at 150.
        claim.RectTransform.OffsetMin = new Vector2(150f, 0f);
        menu.rewardedButton = rewarded;

        menu.continueButton = UIFactory.ChunkyButton("ContinueButton", root.Transform, UIFactory.BOTTOM, CONTINUE_POS, new Vector2(560f, 150f), UIPalette.GREEN, UIPalette.GREEN_DARK, "CONTINUE", 66f, out _, radius: 56f);
        menu.continueButton.RectTransform.Pivot = UIFactory.CENTER;

        // The restart button of this screen has no effect, so it is never shown.
        menu.restartButton = UIFactory.ChunkyButton("RestartButton", root.Transform, UIFactory.BOTTOM_LEFT, new Vector2(40f, 40f), new Vector2(140f, 140f), UIPalette.ORANGE, UIPalette.ORANGE_DARK, string.Empty, 40f, out _);
        menu.restartButton.GameObject.SetActive(false);

        menu.watchReplayButton = UIFactory.ChunkyButton("WatchReplayButton", root.Transform, UIFactory.BOTTOM_RIGHT, new Vector2(-40f, 40f), new Vector2(360f, 120f), UIPalette.BLUE, UIPalette.BLUE_DARK, EndGameMenu.WATCH_REPLAY, 46f, out _, radius: 44f);
        // Pivoting on the lower right corner keeps that corner 40 units from both screen edges,
        // whatever the button's size.
        menu.watchReplayButton.RectTransform.Pivot = new Vector2(1f, 0f);

        // Finds the controller that BuildBoard added, so it must stay after that call.
        menu.leaderboard = root.GameObject.GetComponentInChildren<LeaderboardController>(includeInactive: true)!;
        return menu;
    }

    /// <summary>
    /// Rows hang from the board's top edge at multiples of ROW_HEIGHT, so the board's own height of
    /// four rows does not move them. The items array keeps them from top to bottom.
    /// </summary>
    private static void BuildBoard(Transform root)
    {
        RectTransform board = UIFactory.Node("Leaderboard", root, UIFactory.TOP, new Vector2(0f, -380f), new Vector2(940f, LeaderboardController.ROW_HEIGHT * 4f));
        LeaderboardController controller = board.GameObject.AddComponent<LeaderboardController>();
        LeaderboardItemController[] items = new LeaderboardItemController[ROWS];
        for (int i = 0; i < ROWS; i++)
        {
            items[i] = Row(board.Transform, i);
        }
        controller.items = items;
    }

    /// <summary>
    /// Rows are ROW_HEIGHT apart but 10 lower than that, which leaves a gap of 10 between
    /// neighbours.
    /// </summary>
    private static LeaderboardItemController Row(Transform board, int index)
    {
        float height = LeaderboardController.ROW_HEIGHT - 10f;
        RectTransform row = UIFactory.Node("Row" + index, board, UIFactory.TOP, new Vector2(0f, -index * LeaderboardController.ROW_HEIGHT), new Vector2(940f, height));
        // Sticks out 8 units on each side (956 against 940, height + 16), and being made before
        // the background it shows only as a border. The border fits in the gap of 10 to the next
        // row.
        RectTransform highlight = UIFactory.Node("PlayerHighlight", row.Transform, UIFactory.CENTER, Vector2.Zero, new Vector2(956f, height + 16f));
        UIFactory.FillBox("Outline", highlight.Transform, Color.White, 34f);
        Image background = UIFactory.FillBox("Background", row.Transform, UIPalette.GREY, 28f);
        Text rank = UIFactory.Label("Rank", row.Transform, UIFactory.LEFT, new Vector2(28f, 0f), new Vector2(90f, height), "1)", 48f, Color.White, TextAnchor.MIDDLE_LEFT, bold: true);
        RectTransform crown = UIFactory.Crown("Crown", row.Transform, UIFactory.LEFT, new Vector2(150f, 4f), 58f);
        crown.Pivot = UIFactory.CENTER;
        Text name = UIFactory.Label("Name", row.Transform, UIFactory.LEFT, new Vector2(200f, 0f), new Vector2(370f, height), string.Empty, 46f, Color.White, TextAnchor.MIDDLE_LEFT, bold: true);
        // A name is shown letter for letter, so markup typed into it cannot change the row's look.
        name.RichText = false;
        UIFactory.Shadow(name, 3f, 0.35f);
        UIFactory.Person("UnitIcon", row.Transform, UIFactory.RIGHT, new Vector2(-340f, 0f), 44f, Color.White).Pivot = UIFactory.CENTER;
        Text units = UIFactory.Label("Units", row.Transform, UIFactory.RIGHT, new Vector2(-310f, 0f), new Vector2(120f, height), "0", 44f, Color.White, TextAnchor.MIDDLE_LEFT, bold: true);
        // Anchored to the right edge but pivoted on its left, so the count grows rightwards from
        // -310 to -190: 8 units after the person icon, which ends at -318, and 7 before the coin,
        // which starts at -183.
        units.RectTransform.Pivot = new Vector2(0f, 0.5f);
        UIFactory.Shadow(units, 3f, 0.35f);
        RectTransform coin = UIFactory.Coin("CoinIcon", row.Transform, UIFactory.RIGHT, new Vector2(-160f, 0f), 46f);
        coin.Pivot = UIFactory.CENTER;
        Text coins = UIFactory.Label("Coins", row.Transform, UIFactory.RIGHT, new Vector2(-24f, 0f), new Vector2(110f, height), "0", 44f, UIPalette.GOLD_TEXT, TextAnchor.MIDDLE_RIGHT, bold: true);
        UIFactory.Shadow(coins, 3f, 0.35f);

        LeaderboardItemController item = row.GameObject.AddComponent<LeaderboardItemController>();
        item.backgroundImage = background;
        // The crown's visible shape comes from UIFactory.Crown; this clear image only gives the
        // controller an Image to hold and draws nothing over it.
        item.crown = crown.GameObject.AddComponent<Image>();
        item.crown.Color = Color.Clear;
        item.crown.RaycastTarget = false;
        item.rankText = rank;
        item.nameText = name;
        item.unitCountText = units;
        item.coinText = coins;
        item.playerHighlight = highlight.GameObject;
        return item;
    }
}
