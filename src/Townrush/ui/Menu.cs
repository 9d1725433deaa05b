using System;
using System.Collections.Generic;
using Townrush.Core;
using Townrush.Engine.Scene;

namespace Townrush.UI;

/// <summary>
/// Base of every menu. <see cref="OnInit"/> hides it; <see cref="OnBeforeAppear"/> shows it, starts the fade-in of
/// every part and, after the first part's show duration of real time (as the fades run, so a menu over a paused
/// session gets its hooks too), calls <see cref="OnFocus"/> then
/// <see cref="OnAfterAppear"/>; <see cref="OnBeforeDisappear"/> hides it at once and, after the same delay, calls
/// <see cref="OnDefocus"/> then <see cref="OnAfterDisappear"/>. Delayed hooks are never cancelled. Overrides call
/// the base first.
/// </summary>
public abstract class Menu : Component, IMenu
{
    public bool isPopup;

    private Action? afterAppear;
    private Action? afterDisappear;

    public IMenuManager menuManager { get; private set; } = null!;

    public MenuAnimationController[] menuAnimationControllers { get; private set; } = Array.Empty<MenuAnimationController>();

    public virtual bool IsPopup
    {
        get => isPopup;
        set => isPopup = value;
    }

    public virtual void OnInit(IMenuManager menuManager)
    {
        this.menuManager = menuManager;
        List<MenuAnimationController> found = new();
        GameObject.GetComponentsInChildren(found, includeInactive: false);
        menuAnimationControllers = found.ToArray();
        GameObject.SetActive(false);
    }

    public virtual void OnBeforeAppear()
    {
        GameObject.SetActive(true);
        if (isPopup)
        {
            Transform.SetAsLastSibling();
        }
        for (int i = 0; i < menuAnimationControllers.Length; i++)
        {
            menuAnimationControllers[i].Show(null);
        }
        ServiceLocator.GetService<Mono>().DelayedCallRealTime(HookDelay(), afterAppear ??= AfterAppearDelay);
    }

    public virtual void OnAfterAppear()
    {
        Dbg.Log("Present Menu =>[" + GetType().Name + "]", LogColor.GOLD);
    }

    public virtual void OnFocus()
    {
    }

    public virtual void OnDefocus()
    {
    }

    public virtual void OnBeforeDisappear()
    {
        GameObject.SetActive(false);
        for (int i = 0; i < menuAnimationControllers.Length; i++)
        {
            menuAnimationControllers[i].Close(null);
        }
        // The show duration times the disappearance too, as the fades were laid out in pairs.
        ServiceLocator.GetService<Mono>().DelayedCallRealTime(HookDelay(), afterDisappear ??= AfterDisappearDelay);
    }

    public virtual void OnAfterDisappear()
    {
    }

    private float HookDelay() => menuAnimationControllers.Length > 0 ? menuAnimationControllers[0].showAnimationDuration : 0f;

    private void AfterAppearDelay()
    {
        OnFocus();
        OnAfterAppear();
    }

    private void AfterDisappearDelay()
    {
        OnDefocus();
        OnAfterDisappear();
    }
}
