using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>A popup with resume, home and restart; home shows the main menu without ending a running session.</summary>
public sealed class PauseMenu : Menu
{
    public Button resumeButton = null!;
    public Button homeButton = null!;
    public Button restartButton = null!;

    public void OnResumeButton() => menuManager.Close<PauseMenu>();

    public void OnRestartButton() => menuManager.Close<PauseMenu>();

    public void OnHomeButton()
    {
        menuManager.Close<PauseMenu>();
        menuManager.Present<MainMenu>();
    }

    protected override void Start()
    {
        resumeButton.OnClick.AddListener(OnResumeButton);
        homeButton.OnClick.AddListener(OnHomeButton);
        restartButton.OnClick.AddListener(OnRestartButton);
    }
}
