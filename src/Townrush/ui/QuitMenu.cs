using Townrush.Engine.Loop;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// The desktop's way out, asked from the main menu: quit ends the application, which saves the profile as it
/// ends; cancel (or Escape) goes back to the menu beneath.
/// </summary>
public sealed class QuitMenu : Menu
{
    public const string QUESTION = "Quit Townrush?";

    public Button quitButton = null!;
    public Button cancelButton = null!;

    public override void OnInit(IMenuManager menuManager)
    {
        base.OnInit(menuManager);
        quitButton.OnClick.AddListener(OnQuit);
        cancelButton.OnClick.AddListener(OnCancel);
    }

    public void OnQuit()
    {
        ButtonFeedback.Press();
        Application.Current?.Quit();
    }

    public void OnCancel() => menuManager.Close<QuitMenu>();
}
