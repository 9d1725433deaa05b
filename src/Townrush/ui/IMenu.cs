namespace Townrush.UI;

/// <summary>
/// A screen of the game, presented and closed by type through the <see cref="IMenuManager"/>. The manager calls the
/// hooks in a fixed order; <see cref="Menu"/> documents when each one runs.
/// </summary>
public interface IMenu
{
    bool IsPopup { get; set; }

    void OnInit(IMenuManager menuManager);

    void OnBeforeAppear();

    void OnAfterAppear();

    void OnBeforeDisappear();

    void OnAfterDisappear();

    void OnFocus();

    void OnDefocus();
}
