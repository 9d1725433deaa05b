using Townrush.Session;

namespace Townrush.UI;

/// <summary>Brings up the end screen when the session's result is ready.</summary>
public sealed class MenuEndScreen : IEndScreenPresenter
{
    public void PresentEndScreen()
    {
        if (MenuManager.Exists)
        {
            MenuManager.Instance.Present<EndGameMenu>();
        }
    }
}
