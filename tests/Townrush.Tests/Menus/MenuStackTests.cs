/*
 * Drives a MenuManager with menus that append "Type.Hook" to one static list, then compares that
 * list with the exact order expected. Most tests call Build for a small canvas of full-screen
 * menus, popups and one button, present or close menus by type, and step the clock of a
 * MenuSession. Present and Close run some hooks inside the call and leave the others until the
 * fade time has passed, so the list is often read both before and after stepping. Because the
 * recording menus share it, the list has to be cleared before any stretch that is to be measured.
 */
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.UI;

namespace Townrush.Tests.Menus;

/// <summary>The menu stack and the order and timing of every menu's hooks, on menus that write down each call.</summary>
public sealed class MenuStackTests
{
    private abstract class RecordingMenu : Menu
    {
        /// <summary>
        /// One list for the different menu types, so the order between menus can be checked and not
        /// just the order within one. Being static it outlives a test, which is why tests start by
        /// clearing it, directly or through Build.
        /// </summary>
        public static readonly List<string> calls = new();

        /// <summary>
        /// The base hook runs first, so an entry means the menu's own handling has finished.
        /// GetType gives the concrete class, which makes the entry "FullA.OnInit" rather than the
        /// name of this base; the other hooks follow the same pattern.
        /// </summary>
        public override void OnInit(IMenuManager menuManager)
        {
            base.OnInit(menuManager);
            calls.Add(GetType().Name + ".OnInit");
        }

        public override void OnBeforeAppear()
        {
            base.OnBeforeAppear();
            calls.Add(GetType().Name + ".OnBeforeAppear");
        }

        public override void OnAfterAppear()
        {
            base.OnAfterAppear();
            calls.Add(GetType().Name + ".OnAfterAppear");
        }

        public override void OnFocus()
        {
            base.OnFocus();
            calls.Add(GetType().Name + ".OnFocus");
        }

        public override void OnDefocus()
        {
            base.OnDefocus();
            calls.Add(GetType().Name + ".OnDefocus");
        }

        public override void OnBeforeDisappear()
        {
            base.OnBeforeDisappear();
            calls.Add(GetType().Name + ".OnBeforeDisappear");
        }

        public override void OnAfterDisappear()
        {
            base.OnAfterDisappear();
            calls.Add(GetType().Name + ".OnAfterDisappear");
        }
    }

    private sealed class FullA : RecordingMenu
    {
    }

    private sealed class FullB : RecordingMenu
    {
    }

    private sealed class PopupA : RecordingMenu
    {
    }

    private sealed class PopupB : RecordingMenu
    {
    }

    /// <summary>A menu type with no menu in the scene.</summary>
    private sealed class Unregistered : RecordingMenu
    {
    }

    private sealed class Stack
    {
        public MenuManager manager = null!;
        public FullA fullA = null!;
        public FullB fullB = null!;
        public PopupA popupA = null!;
        public PopupB popupB = null!;
        public Button button = null!;
        public int clicks;
    }

    /// <summary>
    /// Gives a test a canvas whose menus are registered, hidden and not yet presented, together
    /// with an empty call list.
    /// </summary>
    private static Stack Build()
    {
        RecordingMenu.calls.Clear();
        GameObject root = new("TestUI");
        root.AddComponent<Canvas>().SortingOrder = 20;
        Stack stack = new() { manager = root.AddComponent<MenuManager>() };
        // The order of these four calls is the child order under the root, and registration
        // follows child order.
        stack.fullA = Add<FullA>(root, popup: false);
        stack.fullB = Add<FullB>(root, popup: false);
        stack.popupA = Add<PopupA>(root, popup: true);
        stack.popupB = Add<PopupB>(root, popup: true);
        // The button is a child of fullA, so it can be tapped only while fullA is active and
        // accepts input.
        stack.button = UIFactory.ChunkyButton("Button", stack.fullA.Transform, UIFactory.CENTER, Vector2.Zero, new Vector2(400f, 200f), UIPalette.GREEN, UIPalette.GREEN_DARK, "Go", 60f, out _);
        stack.button.OnClick.AddListener(() => stack.clicks++);
        // Has to follow the Add calls, since it registers the menus it finds under the root.
        stack.manager.InitializeMenus();
        // Drops the OnInit entries that InitializeMenus has just written, so expected lists begin
        // with the test's own calls.
        RecordingMenu.calls.Clear();
        return stack;
    }

    /// <summary>
    /// Builds a menu as a child that fills its parent and is named after its type. Fades supplies
    /// the animation controller that the menu holds after initialisation, and isPopup is set before
    /// the manager gets to present the menu.
    /// </summary>
    private static T Add<T>(GameObject root, bool popup) where T : RecordingMenu, new()
    {
        RectTransform rect = UIFactory.Fill(typeof(T).Name, root.Transform);
        UIFactory.Fades(rect.GameObject);
        T menu = rect.GameObject.AddComponent<T>();
        menu.isPopup = popup;
        return menu;
    }

    /// <summary>
    /// Returns a copy, so hooks that run later do not change a list already taken.
    /// </summary>
    private static List<string> Calls() => new(RecordingMenu.calls);

    [Fact]
    public void AMenuBuiltOnFirstUseIsBuiltOnceAtItsFirstRequestAndInitialisedBeforeItAppears()
    {
        using MenuSession game = new();
        Stack stack = Build();
        GameObject root = stack.manager.GameObject;
        int children = root.Transform.ChildCount;
        int builds = 0;
        // Only stores the builder here. Its return type, Unregistered, is the key that Close,
        // Present and GetMenu are later matched against, and the parent it receives is the
        // manager's own transform.
        stack.manager.BuildOnFirstUse(parent =>
        {
            builds++;
            return Add<Unregistered>(parent.GameObject, popup: true);
        });

        // Closing or presenting other menus builds nothing; closing a menu never built is a no-op.
        stack.manager.Close<Unregistered>();
        stack.manager.Present<FullA>();
        Assert.Equal(0, builds);
        Assert.Equal(children, root.Transform.ChildCount);
        // Removes FullA.OnBeforeAppear, written by the Present above, so the next list starts with
        // the late-built menu's OnInit.
        RecordingMenu.calls.Clear();

        stack.manager.Present<Unregistered>();
        Unregistered built = Assert.IsType<Unregistered>(stack.manager.GetActiveMenu());
        // No game time has passed since FullA was presented, so its OnFocus is still waiting, yet
        // it is already told OnDefocus. Covering a menu does not wait for the appearance of the
        // one below to finish.
        Assert.Equal(new[] { "Unregistered.OnInit", "FullA.OnDefocus", "Unregistered.OnBeforeAppear" }, Calls());
        Assert.Same(root.Transform, built.Transform.Parent);
        Assert.True(built.GameObject.ActiveSelf);
        // Asking again returns the instance already built, which is why the build count below is
        // still 1.
        Assert.Same(built, stack.manager.GetMenu<Unregistered>());
        Assert.Contains(built, stack.manager.menus);
        Assert.Equal(1, builds);
    }

    [Fact]
    public void AMenuAskedForBeforeTheMenusAreInitialisedIsInitialisedWithThemOnce()
    {
        using MenuSession game = new();
        RecordingMenu.calls.Clear();
        GameObject root = new("TestUI");
        root.AddComponent<Canvas>();
        MenuManager manager = root.AddComponent<MenuManager>();
        FullA a = Add<FullA>(root, popup: false);
        manager.BuildOnFirstUse(parent => Add<PopupA>(parent.GameObject, popup: true));

        // GetMenu runs the builder at once, but OnInit is held back until InitializeMenus, as the
        // empty list shows.
        PopupA early = manager.GetMenu<PopupA>()!;
        Assert.Empty(Calls());
        manager.InitializeMenus();

        // The early menu is both a child in the scene and the product of a builder, so it could be
        // registered twice. It must appear once, after FullA, and get a single OnInit.
        Assert.Equal(new IMenu[] { a, early }, manager.menus);
        Assert.Equal(new[] { "FullA.OnInit", "PopupA.OnInit" }, Calls());
    }

    [Fact]
    public void TheGameBuildsItsEndScreenAndPopupsOnlyWhenFirstShown()
    {
        using MenuSession game = new();
        Transform ui = game.Menus.Transform;
        List<string> names = new();
        for (int i = 0; i < ui.ChildCount; i++)
        {
            names.Add(ui.GetChild(i).GameObject.Name);
        }
        Assert.Contains("MainMenu", names);
        Assert.Contains("InGameMenu", names);
        Assert.DoesNotContain("EndGameMenu", names);
        Assert.DoesNotContain("SettingsMenu", names);
        Assert.DoesNotContain("PauseMenu", names);
        Assert.DoesNotContain("QuitMenu", names);
        Assert.Equal(2, game.Menus.menus.Length);

        // Lets the main menu's fade-in finish, as its buttons ignore taps before that.
        game.Seconds(0.3f);
        game.Tap(game.Menu<MainMenu>().optionsButton);
        game.Seconds(0.3f);
        SettingsMenu settings = Assert.IsType<SettingsMenu>(game.Top);
        Assert.Same(ui, settings.Transform.Parent);
        // The last sibling is drawn on top. ChildCount is read after the menu was built, so it
        // already includes it.
        Assert.Equal(ui.ChildCount - 1, settings.Transform.GetSiblingIndex());
    }

    [Fact]
    public void InitialisationRegistersEveryMenuInSceneOrderAndHidesThem()
    {
        using MenuSession game = new();
        RecordingMenu.calls.Clear();
        GameObject root = new("TestUI");
        root.AddComponent<Canvas>();
        MenuManager manager = root.AddComponent<MenuManager>();
        FullA a = Add<FullA>(root, popup: false);
        PopupA p = Add<PopupA>(root, popup: true);
        manager.InitializeMenus();

        Assert.Equal(new IMenu[] { a, p }, manager.menus);
        Assert.Equal(new[] { "FullA.OnInit", "PopupA.OnInit" }, Calls());
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Same(manager, a.menuManager);
        // The single controller is the one Add attached through UIFactory.Fades; initialisation
        // collected it.
        Assert.Single(a.menuAnimationControllers);
        Assert.Null(manager.GetActiveMenu());
    }

    [Fact]
    public void APopupOverAPopupDefocusesTheFirstAndClosingItRefocusesIt()
    {
        using MenuSession game = new();
        Stack s = Build();
        s.manager.Present<FullA>();
        game.Seconds(0.3f);
        s.manager.Present<PopupA>();
        game.Seconds(0.3f);
        RecordingMenu.calls.Clear();

        s.manager.Present<PopupB>();
        // These two hooks run inside Present. FullA is absent because it lost focus when PopupA
        // covered it.
        Assert.Equal(new[] { "PopupA.OnDefocus", "PopupB.OnBeforeAppear" }, Calls());
        Assert.Equal(new IMenu[] { s.fullA, s.popupA, s.popupB }, s.manager.activeMenus);
        // A popup leaves the menus beneath it active, whereas a full-screen menu closes them.
        Assert.True(s.fullA.GameObject.ActiveSelf && s.popupA.GameObject.ActiveSelf && s.popupB.GameObject.ActiveSelf);
        // Presented popups are drawn over everything shown before them.
        Assert.Equal(s.popupB.Transform.Parent!.ChildCount - 1, s.popupB.Transform.GetSiblingIndex());
        game.Seconds(0.3f);
        Assert.Equal(new[] { "PopupA.OnDefocus", "PopupB.OnBeforeAppear", "PopupB.OnFocus", "PopupB.OnAfterAppear" }, Calls());

        RecordingMenu.calls.Clear();
        s.manager.Close<PopupB>();
        // PopupA regains focus inside the Close call, before PopupB has been told OnDefocus. Code
        // in these hooks cannot rely on one menu losing focus before another gains it.
        Assert.Equal(new[] { "PopupB.OnBeforeDisappear", "PopupA.OnFocus" }, Calls());
        // The object is switched off at once, so the two late hooks of PopupB below run on an
        // inactive menu.
        Assert.False(s.popupB.GameObject.ActiveSelf);
        Assert.Same(s.popupA, s.manager.GetActiveMenu());
        game.Seconds(0.3f);
        Assert.Equal(new[] { "PopupB.OnBeforeDisappear", "PopupA.OnFocus", "PopupB.OnDefocus", "PopupB.OnAfterDisappear" }, Calls());
    }

    [Fact]
    public void AFullScreenMenuOverAPopupClosesBothBottomFirst()
    {
        using MenuSession game = new();
        Stack s = Build();
        s.manager.Present<FullA>();
        s.manager.Present<PopupA>();
        game.Seconds(0.3f);
        RecordingMenu.calls.Clear();

        s.manager.Present<FullB>();
        // The stack is emptied from the bottom, FullA before PopupA, and only then does FullB
        // appear. The closed menus' OnDefocus is missing because it comes after the delay.
        Assert.Equal(new[] { "FullA.OnBeforeDisappear", "PopupA.OnBeforeDisappear", "FullB.OnBeforeAppear" }, Calls());
        Assert.Equal(new IMenu[] { s.fullB }, s.manager.activeMenus);
        // Closing takes a menu off the active stack but keeps it registered, so it can still be
        // looked up.
        Assert.Same(s.fullA, s.manager.GetMenu<FullA>());
        Assert.Same(s.fullB, s.manager.GetFirstActiveMenu());
        Assert.False(s.fullA.GameObject.ActiveSelf || s.popupA.GameObject.ActiveSelf);
    }

    [Fact]
    public void ClosingAMenuThatIsNotOnTopLeavesItShownAndFocusesTheTop()
    {
        using MenuSession game = new();
        Stack s = Build();
        s.manager.Present<FullA>();
        s.manager.Present<PopupA>();
        game.Seconds(0.3f);
        RecordingMenu.calls.Clear();

        s.manager.Close<FullA>();
        // Close on a covered menu removes nothing; it only focuses the top again. PopupA therefore
        // gets a second OnFocus with no OnDefocus between the two.
        Assert.Equal(new[] { "PopupA.OnFocus" }, Calls());
        Assert.Equal(new IMenu[] { s.fullA, s.popupA }, s.manager.activeMenus);
        Assert.True(s.fullA.GameObject.ActiveSelf);
    }

    [Fact]
    public void PresentingTheTopAgainOrAnUnknownTypeChangesNothing()
    {
        using MenuSession game = new();
        Stack s = Build();
        s.manager.Present<FullA>();
        game.Seconds(0.3f);
        RecordingMenu.calls.Clear();

        s.manager.Present<FullA>();
        // Build registers neither a menu nor a builder for this type, so Present and Close find
        // nothing to act on.
        s.manager.Present<Unregistered>();
        s.manager.Close<Unregistered>();
        game.Seconds(0.3f);
        Assert.Empty(Calls());
        Assert.Equal(new IMenu[] { s.fullA }, s.manager.activeMenus);
    }

    [Fact]
    public void TheLateHooksFollowAfterTheFadeOfGameTimeAndAreNeverCancelled()
    {
        using MenuSession game = new();
        Stack s = Build();
        s.manager.Present<FullA>();
        // The late hooks are due between frame 11 and frame 13 after Present: none at 11, both two
        // frames later.
        game.Frame(11);
        Assert.Equal(new[] { "FullA.OnBeforeAppear" }, Calls());
        game.Frame(2);
        Assert.Equal(new[] { "FullA.OnBeforeAppear", "FullA.OnFocus", "FullA.OnAfterAppear" }, Calls());

        // Closed within its delay: the appearance's hooks still come, after the disappearance's first one.
        RecordingMenu.calls.Clear();
        s.manager.Present<FullB>();
        game.Frame(2);
        // Two frames after FullB's Present, both sets of late hooks are pending. They arrive in
        // the order of the Present calls, so FullA gets OnDefocus and OnAfterDisappear from its
        // earlier closing while it is already shown again, and its OnFocus comes last.
        s.manager.Present<FullA>();
        game.Seconds(0.3f);
        Assert.Equal(new[]
        {
            "FullA.OnBeforeDisappear", "FullB.OnBeforeAppear", "FullB.OnBeforeDisappear", "FullA.OnBeforeAppear",
            "FullA.OnDefocus", "FullA.OnAfterDisappear", "FullB.OnFocus", "FullB.OnAfterAppear",
            "FullB.OnDefocus", "FullB.OnAfterDisappear", "FullA.OnFocus", "FullA.OnAfterAppear",
        }, Calls());
    }

    [Fact]
    public void ButtonsTakeInputOnlyOnceTheirFadeInHasRun()
    {
        using MenuSession game = new();
        Stack s = Build();
        s.manager.Present<FullA>();
        game.Frame(3);
        Assert.True(s.fullA.menuAnimationControllers[0].canvasGroup.Alpha < 1f);
        // Three frames in, the menu is visible but not fully opaque, and the tap must be lost
        // rather than kept for later.
        game.Tap(s.button);
        Assert.Equal(0, s.clicks);
        game.Seconds(0.25f);
        Assert.Equal(1f, s.fullA.menuAnimationControllers[0].canvasGroup.Alpha);
        game.Tap(s.button);
        Assert.Equal(1, s.clicks);

        // A fade-out stops input at once.
        s.manager.Present<FullB>();
        // Read with no frame stepped in between, so input has to be cut inside Present and not by
        // the fade reaching its end.
        Assert.False(s.fullA.menuAnimationControllers[0].canvasGroup.Interactable);
    }
}
