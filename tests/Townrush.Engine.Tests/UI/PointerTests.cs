/*
 * Checks which graphic a pointer position finds and what the controls do with the resulting
 * events, in a scene built by UIFixture. The raycast tests query UISystem.Shared directly, while
 * the event tests move the fixture's virtual pointer and run a frame, so dispatch happens inside
 * the application loop. At the default 540 x 960 window one pixel is two canvas units: element
 * sizes are given in units, offsets added to a screen point in pixels. Steps within a test build
 * on each other, since objects, counters and pointer state carry over from one assertion to the
 * next.
 */
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tests.UI;

public sealed class PointerTests
{
    /// <summary>
    /// Stores the callbacks as words in arrival order, so one sequence comparison catches a
    /// missing, repeated or misplaced event.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> events = new();

        public void OnPointerDown(PointerEventData e) => events.Add("down");

        public void OnPointerUp(PointerEventData e) => events.Add("up");

        public void OnPointerClick(PointerEventData e) => events.Add("click");

        public void OnPointerEnter(PointerEventData e) => events.Add("enter");

        public void OnPointerExit(PointerEventData e) => events.Add("exit");
    }

    [Fact]
    public void TopmostGraphicWinsAcrossSiblingsChildrenAndCanvasOrder()
    {
        using UIFixture ui = new();
        Image back = ui.AddWith<Image>("back", Vector2.Zero, new Vector2(400f, 400f));
        Image front = ui.AddWith<Image>("front", Vector2.Zero, new Vector2(200f, 200f));
        // The child covers 100 to 200 units from back's centre on both axes and front covers -100
        // to 100. They meet only at a corner, so the child's centre tests parent against child
        // without front interfering.
        Image child = ui.AddWith<Image>("child", new Vector2(150f, 150f), new Vector2(100f, 100f), back.Transform);
        Vector2 centre = UIFixture.ScreenCentre(front.RectTransform);

        Assert.Same(front, UISystem.Shared.Raycast(centre));
        Assert.Same(child, UISystem.Shared.Raycast(UIFixture.ScreenCentre(child.RectTransform)));
        // 80 pixels are 160 units: past front's edge at 100, still within back's at 200.
        Assert.Same(back, UISystem.Shared.Raycast(centre + new Vector2(-80f, 0f)));

        // Later siblings lie on top, so moving front to the start of the list puts back over it.
        front.Transform.SetAsFirstSibling();
        Assert.Same(back, UISystem.Shared.Raycast(centre));

        GameObject overlayRoot = new("overlay");
        Canvas overlay = overlayRoot.AddComponent<Canvas>();
        // -1 places this canvas beneath the fixture's and 5 places it above, although it was
        // created later in both cases.
        overlay.SortingOrder = -1;
        Image under = ui.AddWith<Image>("under", Vector2.Zero, new Vector2(50f, 50f), overlayRoot.Transform);
        Assert.Same(back, UISystem.Shared.Raycast(centre));
        overlay.SortingOrder = 5;
        Assert.Same(under, UISystem.Shared.Raycast(centre));
    }

    [Fact]
    public void InactiveDisabledNonTargetsAndMaskedAwayGraphicsAreSkipped()
    {
        using UIFixture ui = new();
        Image back = ui.AddWith<Image>("back", Vector2.Zero, new Vector2(600f, 600f));
        Image front = ui.AddWith<Image>("front", Vector2.Zero, new Vector2(200f, 200f));
        Vector2 centre = UIFixture.ScreenCentre(front.RectTransform);

        front.GameObject.SetActive(false);
        Assert.Same(back, UISystem.Shared.Raycast(centre));
        // Front is restored before the next condition is tried, so each miss has a single cause.
        front.GameObject.SetActive(true);
        front.Enabled = false;
        Assert.Same(back, UISystem.Shared.Raycast(centre));
        front.Enabled = true;
        // Stays false for the rest of the test, which keeps front out of the masked checks below.
        front.RaycastTarget = false;
        Assert.Same(back, UISystem.Shared.Raycast(centre));

        RectTransform viewport = ui.Add("viewport", Vector2.Zero, new Vector2(100f, 100f));
        viewport.GameObject.AddComponent<Mask>();
        // The mask covers -50 to 50 units across while this image reaches -300 to 300. A point 100
        // pixels to the right is 200 units out, inside the image's rectangle but cut away by the
        // mask, so back takes that hit.
        Image inside = ui.AddWith<Image>("inside", new Vector2(0f, 0f), new Vector2(600f, 100f), viewport.Transform);
        Assert.Same(inside, UISystem.Shared.Raycast(centre));
        Assert.Same(back, UISystem.Shared.Raycast(centre + new Vector2(100f, 0f)));

        back.GameObject.SetActive(false);
        Assert.False(UISystem.Shared.IsPointerOverUI(centre + new Vector2(100f, 0f)));
        Assert.True(UISystem.Shared.IsPointerOverUI(centre));
    }

    [Fact]
    public void CanvasGroupThatDoesNotBlockLetsThePointerThroughAndOneThatIsNotInteractableStillBlocks()
    {
        using UIFixture ui = new();
        Button below = ui.AddWith<Button>("below", Vector2.Zero, new Vector2(300f, 300f));
        // Raycasts return graphics, so the button needs an Image on its own object to be hit.
        below.GameObject.AddComponent<Image>();
        int belowClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);

        RectTransform popup = ui.Add("popup", Vector2.Zero, new Vector2(300f, 300f));
        popup.GameObject.AddComponent<Image>();
        CanvasGroup group = popup.GameObject.AddComponent<CanvasGroup>();
        Button onPopup = ui.AddWith<Button>("onPopup", Vector2.Zero, new Vector2(100f, 100f), popup.Transform);
        onPopup.GameObject.AddComponent<Image>();
        int popupClicks = 0;
        onPopup.OnClick.AddListener(() => popupClicks++);
        Vector2 centre = UIFixture.ScreenCentre(onPopup.RectTransform);

        // A group that is not interactable still takes the hit, so neither counter moves and the
        // button below stays covered.
        group.Interactable = false;
        ui.Tap(centre);
        Assert.Equal((0, 0), (popupClicks, belowClicks));
        Assert.False(onPopup.IsInteractable());
        Assert.Equal(SelectionState.DISABLED, onPopup.CurrentState);

        // Interactable is still false here, which shows that the two settings act separately: the
        // same tap now passes the whole popup and reaches the button underneath.
        group.BlocksRaycasts = false;
        ui.Tap(centre);
        Assert.Equal((0, 1), (popupClicks, belowClicks));

        group.Interactable = true;
        group.BlocksRaycasts = true;
        ui.Tap(centre);
        Assert.Equal((1, 1), (popupClicks, belowClicks));
    }

    [Fact]
    public void EventsBubbleToTheNearestHandlerAndHoverSendsEnterAndExitOnce()
    {
        using UIFixture ui = new();
        RectTransform panel = ui.Add("panel", Vector2.Zero, new Vector2(400f, 400f));
        // The panel has no graphic of its own, so hits land on the label and the events must climb
        // to this parent.
        Recorder recorder = panel.GameObject.AddComponent<Recorder>();
        Image label = ui.AddWith<Image>("label", Vector2.Zero, new Vector2(100f, 100f), panel.Transform);
        Vector2 centre = UIFixture.ScreenCentre(label.RectTransform);
        Vector2 outside = new(5f, 5f);

        // Starting off the panel makes the next move a real entry.
        ui.PointerTo(outside, false);
        ui.PointerTo(centre, false);
        // 10 pixels are 20 units, within the label's half width of 50, so this move must not add a
        // second "enter".
        ui.PointerTo(centre + new Vector2(10f, 0f), false);
        ui.PointerTo(centre, true);
        ui.PointerTo(centre, false);
        ui.PointerTo(outside, false);
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, recorder.events);
        Assert.Empty(ui.Errors);
    }

    [Fact]
    public void ButtonClicksOnceOnPressAndReleaseInsideAndNeverWhenReleasedOutside()
    {
        using UIFixture ui = new();
        Button button = ui.AddWith<Button>("button", Vector2.Zero, new Vector2(200f, 100f));
        button.GameObject.AddComponent<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Vector2 centre = UIFixture.ScreenCentre(button.RectTransform);

        ui.PointerTo(centre, true);
        Assert.Equal(SelectionState.PRESSED, button.CurrentState);
        // Holding the press for more frames must not click; the click belongs to the release.
        ui.Frame(3);
        Assert.Equal(0, clicks);
        ui.PointerTo(centre, false);
        Assert.Equal(1, clicks);
        ui.Frame(3);
        Assert.Equal(1, clicks);
        // The pointer still rests on the button after the release, hence HIGHLIGHTED and not
        // NORMAL.
        Assert.Equal(SelectionState.HIGHLIGHTED, button.CurrentState);

        ui.Tap(centre, new Vector2(5f, 5f));
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.NORMAL, button.CurrentState);

        // The reverse case: a release over the button counts for nothing when the press began
        // elsewhere.
        ui.Tap(new Vector2(5f, 5f), centre);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        ui.Tap(centre);
        Assert.Equal(1, clicks);
        // A button that is not interactable ignores the tap but is still the object found under
        // the pointer.
        Assert.True(UIInput.ObjectAt(centre) == button.GameObject);
    }

    [Fact]
    public void ToggleFlipsOnClickAndReportsOnlyRealChanges()
    {
        using UIFixture ui = new();
        Toggle toggle = ui.AddWith<Toggle>("toggle", Vector2.Zero, new Vector2(100f, 100f));
        toggle.GameObject.AddComponent<Image>();
        Image check = ui.AddWith<Image>("check", Vector2.Zero, new Vector2(50f, 50f), toggle.Transform);
        // Assigning the graphic ties its Enabled flag to the toggle's state, so it is off at once
        // for a toggle that is off.
        toggle.Graphic = check;
        List<bool> changes = new();
        toggle.OnValueChanged.AddListener(changes.Add);
        Assert.False(check.Enabled);

        ui.Tap(UIFixture.ScreenCentre(check.RectTransform));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // The value is already true, so nothing is reported. The silent reset that follows updates
        // the check mark without a report, which makes the next assignment a real change. The list
        // is therefore true from the first tap, true from that assignment and false from the last
        // tap.
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        toggle.IsOn = true;
        ui.Tap(UIFixture.ScreenCentre(check.RectTransform));
        Assert.Equal(new[] { true, true, false }, changes);
    }
}
