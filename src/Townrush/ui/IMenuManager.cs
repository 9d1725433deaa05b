namespace Townrush.UI;

/// <summary>The stack of shown menus, as the menus themselves see it.</summary>
public interface IMenuManager
{
    void InitializeMenus();

    /// <summary>Shows the first registered menu of type <typeparamref name="T"/>: over the top one when it is a popup, instead of all otherwise.</summary>
    void Present<T>() where T : class, IMenu;

    /// <summary>Closes the menu of type <typeparamref name="T"/> when it is on top, then focuses the new top.</summary>
    void Close<T>() where T : class, IMenu;

    /// <summary>The top of the stack, or null when nothing is shown.</summary>
    IMenu? GetActiveMenu();

    void CloseAll();
}
