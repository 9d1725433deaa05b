using Townrush.Core;
using Townrush.Engine.Loop;
using Townrush.Engine.UI;
using Townrush.Feedback;

namespace Townrush.UI;

/// <summary>
/// A popup with resume, home and restart; home shows the main menu without ending a running session. While it is
/// shown the game stands still (clock, physics, bots, every game-time timer) and the music waits.
/// </summary>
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

    public override void OnBeforeAppear()
    {
        base.OnBeforeAppear();
        SetPaused(true);
    }

    public override void OnBeforeDisappear()
    {
        base.OnBeforeDisappear();
        SetPaused(false);
    }

    private static void SetPaused(bool paused)
    {
        Application? app = Application.Current;
        if (app != null)
        {
            app.GamePaused = paused;
        }
        AudioService audio = ServiceLocator.GetService<AudioService>();
        if (paused)
        {
            audio.PauseMusic();
        }
        else
        {
            audio.UnPauseMusic();
        }
    }

    protected override void Start()
    {
        resumeButton.OnClick.AddListener(OnResumeButton);
        homeButton.OnClick.AddListener(OnHomeButton);
        restartButton.OnClick.AddListener(OnRestartButton);
    }
}
