/*
 * Opens a real window at several sizes, fills the main menu and the in-game display with long
 * texts, and checks the measured boxes against each other and the canvas. The window test goes in
 * time order: prices and balance first, then a session held in the revive state, where the banner
 * is measured once while shown and once after it has slid out. A second test needs no window and
 * checks that leaderboard colours keep white text readable. Boxes are compared in canvas units, so
 * screen positions are converted first.
 */
using System;
using System.Numerics;
using Townrush.Core;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.UI;
using Townrush.Session;
using Townrush.UI;

namespace Townrush.Tests.Menus;

/// <summary>
/// Banners, messages and prices fit the canvas at the desktop's window shapes, measured on the text boxes as the
/// real font lays them out (not against stored pictures); the pictures are kept in the screenshots folder to look at.
/// </summary>
public sealed class ScreenFitTests
{
    /// <summary>
    /// At 23 characters, and used twice in both the banner and the feed messages, this gives the
    /// layout a wide line to cope with.
    /// </summary>
    private const string LONG_NAME = "Bouncy_Muffin_The_Great";

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void BannersMessagesAndPricesStayWithinTheCanvas(int width, int height)
    {
        DisplayKeepAlive.Hold();
        Skip.IfNot(DisplayProbe.IsAvailable(out string reason), "no display for the window test: " + reason);
        using WindowedGame game = new(width: width, height: height);
        game.Seconds(0.5f);
        // A display may refuse the requested size. The checks would then measure another shape, so
        // the case is skipped rather than failed.
        Skip.If(Screen.Width != width || Screen.Height != height, $"the display gave a {Screen.Width} x {Screen.Height} window, not {width} x {height}");
        string size = width + "x" + height;
        Vector2 canvas = game.Menus.CanvasSize;

        MainMenu main = game.Menus.GetMenu<MainMenu>()!;
        // Coins enough for the upgrade: its price button shows instead of the free one.
        game.GameData.playerData.AddSoftCurrency(123456789);
        main.UpdateTowerUpgradeButtons();
        Assert.True(main.towerUpgradeButton.GameObject.ActiveInHierarchy);
        foreach (string price in new[] { "5", "1234", "987654321" })
        {
            main.towerUpgradePriceText.Content = price;
            // Steps a frame after the text is set so that it is laid out before being measured;
            // this is repeated for one, four and nine digits.
            game.Frame();
            AssertPriceBeside(main.towerUpgradePriceText);
        }
        main.coinCounter.SetValueFromPlayerData();
        game.Frame();
        AssertFitsOwnBox(main.coinCounter.text!);
        Rect icon = main.coinCounter.hitTarget!.CanvasRect;
        Rect amount = main.coinCounter.text!.RectTransform.CanvasRect;
        // The balance is right-aligned, so its first digit starts at the box's right edge minus
        // the text width. With a box ending at 300 and digits 120 wide, they start at 180, and the
        // icon must end at or before that.
        Assert.True(amount.XMax - main.coinCounter.text.PreferredWidth >= icon.XMax, $"the balance starts at {amount.XMax - main.coinCounter.text.PreferredWidth}, left of the icon's end {icon.XMax}");
        game.Shot("fit_main_" + size);

        game.Click(main.playButton);
        InGameMenu hud = game.Menus.GetMenu<InGameMenu>()!;
        game.Seconds(1.5f);
        SessionData session = game.Session!;
        // Set before REVIVE is entered. The waits that follow add up to about 3.1 seconds, far
        // below 100.
        game.GameData.configData.reviveTime = 100f;
        session.isReviveAppear = true;
        session.SetState(SessionState.REVIVE);

        hud.ShowInfoContainer(LONG_NAME + " destroyed " + LONG_NAME + "!");
        game.Seconds(0.3f);
        Rect banner = hud.infoContainer.CanvasRect;
        // Measured 0.3 seconds after the banner was shown; the same box is measured again at the
        // end of the test, when it must have left.
        Assert.True(banner.X >= 0f && banner.XMax <= canvas.X, $"banner {banner} on a canvas {canvas.X} wide");
        AssertFitsOwnBox(hud.infoContainerText);

        // Sends one message per slot, because the loop further down requires text in each of them.
        for (int i = 0; i < HudBuilder.FEED_SLOTS; i++)
        {
            GameUtils.SendMessage("<color=#ff0000ff>" + LONG_NAME + "</color> captured <color=#3b82f6ff>" + LONG_NAME + "</color>'s house");
        }
        game.Seconds(0.6f);
        game.Shot("fit_hud_" + size);
        game.Seconds(2.2f);
        // The top of the player's crowd is its name label: where it is drawn, and a label's height above.
        WorldOverlay overlay = ((WindowHost)game.App.Host).Renderer.Overlay;
        WorldText name = session.player!.nameText!.GameObject.GetComponent<WorldText>()!;
        Assert.True(overlay.Project(name.Transform.Position, out Vector2 nameAt));
        float ppu = overlay.PixelsPerWorldUnit(name.Transform.Position);
        // Screen Y grows downward, so subtracting moves up to the label's top. With an offset of
        // 1, a size of 0.5 and 40 pixels per unit, the point rises by 60 pixels.
        nameAt.Y -= (name.Offset.Y + name.Size) * ppu;
        float topOfCrowd = Canvas.ScreenToCanvas(nameAt).Y;
        foreach (Text slot in hud.console.texts)
        {
            Assert.False(string.IsNullOrEmpty(slot.Content));
            Rect r = slot.RectTransform.CanvasRect;
            // PreferredWidth ignores scaling, so it is multiplied by the slot's scale. The text is
            // centred: 400 wide at scale 0.5 shows as 200, reaching 100 to each side of the
            // centre.
            float shown = slot.PreferredWidth * slot.Transform.LossyScale.X;
            Assert.True(r.Center.X - (shown * 0.5f) >= 0f && r.Center.X + (shown * 0.5f) <= canvas.X, $"message {shown} wide at {r.Center.X} on {canvas.X}");
            // Canvas Y grows upward, so the slot's lower edge has to be above the top of the name
            // label.
            Assert.True(r.Y > topOfCrowd, $"message at {r.Y} over the player's crowd (up to {topOfCrowd})");
        }
        game.Shot("fit_feed_" + size);

        // Slid out: nothing of the banner is left on the canvas, also in landscape.
        Rect gone = hud.infoContainer.CanvasRect;
        Assert.True(gone.XMax < 0f || gone.X > canvas.X, $"banner left at {gone} on a canvas {canvas.X} wide");
    }

    [Fact]
    public void LeaderboardPillsKeepWhiteNamesReadableForEveryTeam()
    {
        using MenuSession game = new();
        foreach ((_, Engine.Color32 team) in game.GameData.configData.userDB.uiColorDict)
        {
            // Each team colour is tried opaque and at two further alphas, since a translucent pill
            // lets the background through and loses contrast.
            foreach (float alpha in new[] { 1f, IngameLeaderboardItemController.BOT_ALPHA, 0.8f })
            {
                Color pill = UIPalette.PillUnderWhiteText(UIPalette.From(team), alpha);
                // The pill is blended over white first, the lightest background it can have and so
                // the hardest one for white text.
                Assert.True(UIPalette.ContrastWithWhite(UIPalette.OverWhite(pill)) >= UIPalette.MIN_TEXT_CONTRAST, $"{team} at {alpha}");
                // The team's hue stays: only darker.
                Color t = UIPalette.From(team);
                Assert.True(pill.R <= t.R + 1e-4f && pill.G <= t.G + 1e-4f && pill.B <= t.B + 1e-4f);
                // k is how far the brightest channel was darkened; the other channels must shrink
                // by the same factor to keep the hue. A team colour of (0.8, 0.4, 0.2) with a pill
                // whose brightest channel is 0.4 gives k = 0.5, so blue must be 0.1. Black would
                // divide by zero, so k is 1 there.
                float k = MathF.Max(t.R, MathF.Max(t.G, t.B)) > 0f ? MathF.Max(pill.R, MathF.Max(pill.G, pill.B)) / MathF.Max(t.R, MathF.Max(t.G, t.B)) : 1f;
                Assert.Equal(t.R * k, pill.R, 3);
                Assert.Equal(t.B * k, pill.B, 3);
            }
        }
        // A colour already dark enough is left as it is.
        Color navy = new(0.05f, 0.1f, 0.35f, 1f);
        Assert.Equal(navy, UIPalette.PillUnderWhiteText(navy, 1f));
    }

    /// <summary>The coin and the digits side by side inside the button, never over each other.</summary>
    private static void AssertPriceBeside(Text price)
    {
        // The price text's parent carries the CoinPrice and is also the button face that both
        // parts must stay inside.
        CoinPrice group = price.Transform.Parent!.GameObject.GetComponent<CoinPrice>()!;
        Rect coin = group.coin.CanvasRect;
        Rect digits = price.RectTransform.CanvasRect;
        Rect face = ((RectTransform)price.Transform.Parent!.GameObject.GetComponent<RectTransform>()!).CanvasRect;
        // Here the digits are left-aligned, unlike the balance, so they end at the box's left edge
        // plus the text width.
        float textRight = digits.X + price.PreferredWidth;
        Assert.True(coin.XMax <= digits.X, $"coin ends at {coin.XMax}, '{price.Content}' starts at {digits.X}");
        Assert.True(coin.X >= face.X && textRight <= face.XMax, $"'{price.Content}' from {coin.X} to {textRight} on a button {face}");
    }

    /// <summary>
    /// Allows half a canvas unit of overrun, so rounding in the text measurement does not fail the
    /// check.
    /// </summary>
    private static void AssertFitsOwnBox(Text text)
    {
        float box = text.RectTransform.CanvasRect.Width;
        Assert.True(text.PreferredWidth <= box + 0.5f, $"'{text.Content}' is {text.PreferredWidth} wide in a box of {box}");
    }
}
