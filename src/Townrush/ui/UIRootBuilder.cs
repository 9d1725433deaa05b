using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.Publisher;
using Townrush.Session;

namespace Townrush.UI;

/// <summary>
/// Builds the interface: the "UI" root (canvas and <see cref="MenuManager"/>) with the main menu and the HUD under
/// it (the end screen and the popups follow at their first use), and above it the "Overlay" canvas with the sponsor break and the consent popup, which it registers with
/// the publisher's local backend. It also hands the session its way to the end screen. Build it after the
/// publisher's backend is set and before the entry object starts; the menus are initialised later by
/// <see cref="MenuManager.InitializeMenus"/>, once the game data is loaded.
/// </summary>
public static class UIRootBuilder
{
    public const string ROOT_NAME = "UI";
    public const string OVERLAY_NAME = "Overlay";
    public const int OVERLAY_ORDER = 10;

    public static MenuManager Build()
    {
        GameObject ui = new(ROOT_NAME);
        GameObject.DontDestroyOnLoad(ui);
        ui.AddComponent<Canvas>();
        MenuManager manager = ui.AddComponent<MenuManager>();

        MainMenuBuilder.Build(ui.Transform);
        HudBuilder.Build(ui.Transform);
        // The end screen and the popups are built when first shown; a run may show none of them.
        manager.BuildOnFirstUse(EndGameBuilder.Build);
        manager.BuildOnFirstUse(PopupBuilder.BuildSettings);
        manager.BuildOnFirstUse(PopupBuilder.BuildPause);
        manager.BuildOnFirstUse(PopupBuilder.BuildQuit);

        GameObject overlay = new(OVERLAY_NAME);
        GameObject.DontDestroyOnLoad(overlay);
        Canvas overlayCanvas = overlay.AddComponent<Canvas>();
        overlayCanvas.SortingOrder = OVERLAY_ORDER;
        SponsorBreakOverlay sponsor = SponsorBreakOverlay.Build(overlay.Transform);
        ConsentPopup consent = ConsentPopup.Build(overlay.Transform);
        MenuKeys.Build(overlay.Transform, manager, sponsor, consent);

        if (PublisherServices.Backend is LocalPublisherBackend local)
        {
            local.RewardedPresenter = sponsor;
            local.ConsentPresenter = consent;
        }
        SessionEndController.EndScreenPresenter = new MenuEndScreen();
        return manager;
    }
}
