/*
 * Builds the settings, pause and quit popups as object trees under a given parent. Each builder
 * makes a full-size root, adds the menu component, marks it as a popup, calls Backdrop for the
 * scrim and the titled card, then places its controls on the card and stores them in the menu's
 * fields. The menus work through those fields, as when PauseMenu.Start attaches its listeners, so
 * a builder fills them before it returns. Showing and hiding is left to Menu and MenuManager.
 */
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>Lays out the settings and pause popups: a dimmed backdrop that takes every touch and a card in the middle.</summary>
public static class PopupBuilder
{
    public static SettingsMenu BuildSettings(Transform parent)
    {
        RectTransform root = UIFactory.Fill("SettingsMenu", parent);
        SettingsMenu menu = root.GameObject.AddComponent<SettingsMenu>();
        // Makes MenuManager.Present keep the menu beneath on screen and only defocus it; without
        // the flag Present would close everything shown first.
        menu.isPopup = true;
        Image card = Backdrop(root, new Vector2(840f, 1060f), "Settings");

        // Offsets count upwards from the card's centre. Rows are 140 high and 170 apart, which
        // leaves gaps of 30; the privacy button sits 200 below the last row, for a wider gap of
        // 60.
        menu.musicBtn = SwitchRow(card.Transform, 250f, "Music");
        menu.sfxBtn = SwitchRow(card.Transform, 80f, "Sound effects");
        menu.hapticBtn = SwitchRow(card.Transform, -90f, "Vibration");

        menu.gdprBtn = UIFactory.ChunkyButton("PrivacyButton", card.Transform, UIFactory.CENTER, new Vector2(0f, -290f), new Vector2(640f, 140f), UIPalette.BLUE, UIPalette.BLUE_DARK, "Privacy", 60f, out _);
        menu.closeBtn = CloseButton(card.Transform);
        UIFactory.Label("Version", card.Transform, UIFactory.BOTTOM, new Vector2(0f, 40f), new Vector2(700f, 50f), ApplicationInfo.ProductName + " " + ApplicationInfo.Version, 34f, UIPalette.TEXT_MUTED, TextAnchor.MIDDLE_CENTER);
        return menu;
    }

    public static PauseMenu BuildPause(Transform parent)
    {
        RectTransform root = UIFactory.Fill("PauseMenu", parent);
        PauseMenu menu = root.GameObject.AddComponent<PauseMenu>();
        menu.isPopup = true;
        Image card = Backdrop(root, new Vector2(760f, 860f), "Paused");
        // The three buttons step down by 180 (150, -30, -210) at a height of 140, so 40 stays free
        // between them.
        menu.resumeButton = UIFactory.ChunkyButton("ResumeButton", card.Transform, UIFactory.CENTER, new Vector2(0f, 150f), new Vector2(560f, 140f), UIPalette.GREEN, UIPalette.GREEN_DARK, "Resume", 62f, out _);
        menu.homeButton = UIFactory.ChunkyButton("HomeButton", card.Transform, UIFactory.CENTER, new Vector2(0f, -30f), new Vector2(560f, 140f), UIPalette.BLUE, UIPalette.BLUE_DARK, "Home", 62f, out _);
        menu.restartButton = UIFactory.ChunkyButton("RestartButton", card.Transform, UIFactory.CENTER, new Vector2(0f, -210f), new Vector2(560f, 140f), UIPalette.ORANGE, UIPalette.ORANGE_DARK, "Restart", 62f, out _);
        return menu;
    }

    public static QuitMenu BuildQuit(Transform parent)
    {
        RectTransform root = UIFactory.Fill("QuitMenu", parent);
        QuitMenu menu = root.GameObject.AddComponent<QuitMenu>();
        menu.isPopup = true;
        Image card = Backdrop(root, new Vector2(760f, 620f), QuitMenu.QUESTION);
        menu.quitButton = UIFactory.ChunkyButton("QuitButton", card.Transform, UIFactory.CENTER, new Vector2(0f, 20f), new Vector2(560f, 140f), UIPalette.RED, UIPalette.RED_DARK, "Quit", 62f, out _);
        menu.cancelButton = UIFactory.ChunkyButton("CancelButton", card.Transform, UIFactory.CENTER, new Vector2(0f, -160f), new Vector2(560f, 140f), UIPalette.BLUE, UIPalette.BLUE_DARK, "Cancel", 62f, out _);
        return menu;
    }

    /// <summary>The backdrop, a fading card with a title, and the card's panel for the content.</summary>
    public static Image Backdrop(RectTransform root, Vector2 size, string title)
    {
        // Made before the card so that it lies behind it and leaves the card's own buttons
        // reachable.
        Image scrim = UIFactory.FillBox("Scrim", root.Transform, UIPalette.SCRIM, raycast: true);
        UIFactory.Fades(scrim.GameObject, 0.2f);
        Image card = UIFactory.Card("Card", root.Transform, UIFactory.CENTER, Vector2.Zero, size, UIPalette.PANEL_SOLID, 48f);
        // Card returns the inner panel, so the fade goes on its parent to take in the whole card.
        // It lasts as long as the scrim's, since Menu times its hooks by the first fade alone.
        UIFactory.Fades(card.Transform.Parent!.GameObject, 0.2f);
        Image strip = UIFactory.Box("TitleStrip", card.Transform, UIFactory.TOP, Vector2.Zero, new Vector2(size.X, 150f), UIPalette.PANEL_LIGHT, 48f);
        // A square box as tall as the strip's corner radius, 48, covers the rounded lower corners,
        // leaving only the top ones round.
        UIFactory.Box("TitleStripBase", strip.Transform, UIFactory.BOTTOM, Vector2.Zero, new Vector2(size.X, 48f), UIPalette.PANEL_LIGHT);
        // The 260 taken off leaves 130 on each side, about what the close button needs on the
        // right (110 wide plus a 24 inset).
        UIFactory.Label("Title", card.Transform, UIFactory.TOP, new Vector2(0f, -22f), new Vector2(size.X - 260f, 110f), title, 80f, Color.White, TextAnchor.MIDDLE_CENTER, bold: true);
        return card;
    }

    public static Button CloseButton(Transform card)
    {
        // The caption is empty because the cross is drawn on the button's graphic instead; the
        // radius is half the width of 110, for fully round ends.
        Button close = UIFactory.ChunkyButton("CloseButton", card, UIFactory.TOP_RIGHT, new Vector2(-24f, -20f), new Vector2(110f, 118f), UIPalette.RED, UIPalette.RED_DARK, string.Empty, 40f, out _, radius: 55f);
        UIFactory.Cross("Cross", close.TargetGraphic!.Transform, UIFactory.CENTER, Vector2.Zero, 48f, 14f, Color.White);
        return close;
    }

    /// <summary>
    /// The label is both the visible text and the stem of the object names, so "Music" gives
    /// "MusicRow" and "MusicSwitch".
    /// </summary>
    private static Toggle SwitchRow(Transform card, float y, string label)
    {
        RectTransform row = UIFactory.Node(label + "Row", card, UIFactory.CENTER, new Vector2(0f, y), new Vector2(700f, 140f));
        UIFactory.FillBox("Back", row.Transform, UIPalette.PANEL_LIGHT, 40f);
        UIFactory.Label("Label", row.Transform, UIFactory.LEFT, new Vector2(40f, 0f), new Vector2(440f, 100f), label, 54f, Color.White, TextAnchor.MIDDLE_LEFT, bold: true);
        return UIFactory.Switch(label + "Switch", row.Transform, UIFactory.RIGHT, new Vector2(-36f, 0f));
    }
}
