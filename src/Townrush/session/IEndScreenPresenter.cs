namespace Townrush.Session;

/// <summary>Brings up the end screen of a finished session; the menus register one with <see cref="SessionEndController.EndScreenPresenter"/>.</summary>
public interface IEndScreenPresenter
{
    void PresentEndScreen();
}
