using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.Session;

namespace Townrush.UI;

/// <summary>
/// The UI root: every menu under it is registered once and then presented and closed by type. The stack's last
/// element is the top. A full-screen menu closes everything shown; a popup stays over the menu beneath, which is
/// defocused but still shown. Its rectangle is the whole canvas; the session's HUD positions are measured in it.
/// </summary>
public sealed class MenuManager : Component, IMenuManager
{
    private static MenuManager? instance;

    public IMenu[] menus = Array.Empty<IMenu>();
    public List<IMenu> activeMenus = new();

    private RectTransform? rect;
    private int canvasLayoutVersion = -1;

    // Menus built at their first use: most runs never open some of them, and each costs milliseconds to build at start.
    private readonly List<(Type type, Func<Transform, IMenu> build)> deferred = new();
    private bool initialized;

    public MenuManager()
    {
        instance = this;
    }

    public static MenuManager Instance => instance ?? throw new InvalidOperationException("No MenuManager was created.");

    /// <summary>Whether a manager exists (tools and tests ask before they touch it).</summary>
    public static bool Exists => instance != null;

    public RectTransform RectTransform => rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Size of the UI canvas, in canvas units.</summary>
    public Vector2 CanvasSize => RectTransform.Size;

    public void InitializeMenus()
    {
        activeMenus = new List<IMenu>();
        menus = GetAllMenus();
        for (int i = 0; i < menus.Length; i++)
        {
            menus[i].OnInit(this);
        }
        initialized = true;
        PublishCanvasSize();
    }

    /// <summary>
    /// Registers a menu that is built under the root (after the menus there) when first asked for by
    /// <see cref="GetMenu{T}"/> or <see cref="Present{T}"/>, and initialised then if the menus already are.
    /// </summary>
    public void BuildOnFirstUse<T>(Func<Transform, T> build) where T : class, IMenu
    {
        deferred.Add((typeof(T), parent => build(parent)));
    }

    public void Present<T>() where T : class, IMenu
    {
        T? menu = GetMenu<T>();
        if (menu == null)
        {
            return;
        }
        IMenu? active = GetActiveMenu();
        if (menu == active)
        {
            return;
        }
        if (active != null)
        {
            if (menu.IsPopup)
            {
                active.OnDefocus();
            }
            else
            {
                CloseAll();
            }
        }
        menu.OnBeforeAppear();
        activeMenus.Add(menu);
    }

    public void Close<T>() where T : class, IMenu
    {
        // A menu never built was never shown: nothing to close.
        T? menu = FindBuilt<T>();
        if (menu == null)
        {
            return;
        }
        if (activeMenus.Count > 0 && activeMenus[^1] == menu)
        {
            menu.OnBeforeDisappear();
            activeMenus.RemoveAt(activeMenus.Count - 1);
        }
        if (activeMenus.Count > 0)
        {
            activeMenus[^1].OnFocus();
        }
    }

    public void CloseAll()
    {
        for (int i = 0; i < activeMenus.Count; i++)
        {
            activeMenus[i].OnBeforeDisappear();
        }
        activeMenus.Clear();
    }

    public IMenu? GetActiveMenu() => activeMenus.Count > 0 ? activeMenus[^1] : null;

    public IMenu? GetFirstActiveMenu() => activeMenus.Count > 0 ? activeMenus[0] : null;

    public T? GetMenu<T>() where T : class, IMenu => FindBuilt<T>() ?? BuildDeferred<T>();

    private T? FindBuilt<T>() where T : class, IMenu
    {
        for (int i = 0; i < menus.Length; i++)
        {
            if (menus[i] is T found)
            {
                return found;
            }
        }
        return null;
    }

    private T? BuildDeferred<T>() where T : class, IMenu
    {
        for (int i = 0; i < deferred.Count; i++)
        {
            if (!typeof(T).IsAssignableFrom(deferred[i].type))
            {
                continue;
            }
            Func<Transform, IMenu> build = deferred[i].build;
            deferred.RemoveAt(i);
            IMenu menu = build(Transform);
            IMenu[] grown = new IMenu[menus.Length + 1];
            menus.CopyTo(grown, 0);
            grown[^1] = menu;
            menus = grown;
            if (initialized)
            {
                menu.OnInit(this);
            }
            return (T)menu;
        }
        return null;
    }

    /// <summary>Every menu under the root, shown or hidden, in scene order.</summary>
    public IMenu[] GetAllMenus()
    {
        List<IMenu> found = new();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        return found.ToArray();
    }

    protected override void Update() => PublishCanvasSize();

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The session converts world points to HUD positions in this canvas.</summary>
    private void PublishCanvasSize()
    {
        int version = RectTransform.LayoutVersion;
        if (version != canvasLayoutVersion)
        {
            canvasLayoutVersion = version;
            GameUtils.CanvasSize = RectTransform.Size;
        }
    }
}
