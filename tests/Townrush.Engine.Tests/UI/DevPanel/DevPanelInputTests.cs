/*
 * Checks who receives keys and pointer presses, the dev panel or the game, while the panel is
 * open, closed or being closed. Tests drive a PanelFixture frame by frame and then read the
 * panel's HasPointer and HasKeyboard, the capture flags on the shared Input class, or counters
 * hooked to its finger events. The place where a press begins decides its owner until release, so
 * the order of PointerTo calls matters: a test first moves the unpressed pointer, then presses,
 * drags and lets go. FindChild is a helper for reaching panel parts by object name.
 */
using System.Numerics;
using Townrush.Engine.Input;
using Townrush.Engine.Tools;
using Townrush.Engine.UI;
using GameInput = Townrush.Engine.Input.Input;
using PanelHost = Townrush.Engine.Tools.DevPanel;

namespace Townrush.Engine.Tests.UI.DevPanel;

public sealed class DevPanelInputTests
{
    // The panel covers the left 420 pixels of a 540-pixel window.
    private static readonly Vector2 onPanel = new(200f, 500f);
    /// <summary>
    /// 70 pixels right of the panel's edge and still 50 inside the window.
    /// </summary>
    private static readonly Vector2 onGame = new(490f, 500f);

    [Theory]
    [InlineData(Key.F1)]
    [InlineData(Key.BACKQUOTE)]
    public void TheKeyOpensAndClosesThePanelOverTheGame(Key key)
    {
        using PanelFixture f = new(new SampleOptions());
        Canvas canvas = f.Panel.PanelRect.GameObject.Transform.Parent!.GameObject.GetComponent<Canvas>()!;
        Assert.False(f.Panel.IsOpen);
        Assert.False(canvas.IsActiveAndEnabled);

        f.Press(key);
        Assert.True(f.Panel.IsOpen);
        Assert.True(canvas.IsActiveAndEnabled);
        // A higher sorting order draws the panel over the game, and the last place in the canvas
        // list shows the UI system has sorted it that way.
        Assert.True(canvas.SortingOrder > f.GameCanvas.SortingOrder);
        Assert.Same(canvas, UISystem.Shared.Canvases[^1]);

        f.Press(key);
        Assert.False(f.Panel.IsOpen);
        Assert.False(canvas.IsActiveAndEnabled);
    }

    [Fact]
    public void TheCloseButtonClosesThePanel()
    {
        using PanelFixture f = new(new SampleOptions());
        f.Open();
        RectTransform close = FindChild(f.Panel.PanelRect, "Close");
        f.Tap(close);
        Assert.False(f.Panel.IsOpen);
    }

    [Fact]
    public void ABackquoteTypedIntoAGameFieldStaysTheFieldsCharacter()
    {
        using PanelFixture f = new(new SampleOptions());
        RectTransform fieldRect = new Townrush.Engine.Scene.GameObject("Name field").AddComponent<RectTransform>();
        fieldRect.Transform.SetParent(f.GameCanvas.Transform, worldPositionStays: false);
        fieldRect.GameObject.AddComponent<Image>();
        InputField field = fieldRect.GameObject.AddComponent<InputField>();
        // The field has to hold the focus: without it the backquote would open the panel, as in
        // the first test. F1 types no character, so it still opens the panel during an edit.
        field.ActivateInputField();

        f.Press(Key.BACKQUOTE);
        Assert.False(f.Panel.IsOpen);
        f.Press(Key.F1);
        Assert.True(f.Panel.IsOpen);
    }

    [Fact]
    public void WhileThePointerIsOnThePanelTheGameGetsNoFingerAndNoKeys()
    {
        using PanelFixture f = new(new SampleOptions());
        int downs = 0;
        int ups = 0;
        GameInput.FingerDown += _ => downs++;
        GameInput.FingerUp += _ => ups++;
        f.Open();

        // A touch lands on the panel in the frame it arrives there.
        f.PointerTo(onGame, false);
        // Hover and press arrive in one frame, so the panel must claim the pointer before that
        // frame's finger events go out; otherwise downs would be 1.
        f.PointerTo(onPanel, true);
        Assert.Equal(0, downs);
        Assert.True(f.Panel.HasPointer);
        Assert.True(GameInput.PointerCaptured);
        // No panel field is being edited here; the pointer being on the panel is enough to keep
        // keys from the game.
        f.Press(Key.L);
        Assert.False(GameInput.GetKeyDown(Key.L));
        Assert.True(GameInput.KeyboardCaptured);

        // Held and dragged off the panel it stays the panel's press.
        f.PointerTo(onGame, true);
        Assert.Equal(0, downs);
        f.PointerTo(onGame, false);
        // The release happens over the game, yet no FingerUp is raised, since the game never saw
        // the matching FingerDown.
        Assert.Equal(0, ups);
        Assert.False(f.Panel.HasPointer);
        Assert.False(f.Panel.HasKeyboard);
        Assert.False(GameInput.KeyboardCaptured);

        f.Press(Key.L);
        Assert.True(GameInput.GetKeyDown(Key.L));
    }

    [Fact]
    public void APressThatBeganOnTheGameStaysTheGamesOverThePanel()
    {
        using PanelFixture f = new(new SampleOptions());
        int downs = 0;
        int helds = 0;
        int ups = 0;
        GameInput.FingerDown += _ => downs++;
        GameInput.FingerHeld += _ => helds++;
        GameInput.FingerUp += _ => ups++;
        f.Open();

        f.PointerTo(onGame, false);
        f.PointerTo(onGame, true);
        f.PointerTo(onPanel, true);
        f.PointerTo(onPanel, true);
        Assert.Equal(1, downs);
        // FingerHeld also fires in the frame of the press: one press plus two frames held over the
        // panel make 3.
        Assert.Equal(3, helds);
        Assert.False(f.Panel.HasPointer);
        f.PointerTo(onPanel, false);
        Assert.Equal(1, ups);
    }

    [Fact]
    public void AClosedPanelTakesNothingAndClosingGivesEverythingBack()
    {
        using PanelFixture f = new(new SampleOptions());
        int downs = 0;
        GameInput.FingerDown += _ => downs++;
        f.PointerTo(onPanel, false);
        f.PointerTo(onPanel, true);
        Assert.Equal(1, downs);
        f.PointerTo(onPanel, false);

        f.Open();
        // The pointer still rests on the panel from the last release, so one open frame captures
        // it without a new move.
        f.Frame();
        Assert.True(GameInput.PointerCaptured);
        f.Press(Key.F1);
        Assert.False(GameInput.PointerCaptured);
        Assert.False(GameInput.KeyboardCaptured);
        f.PointerTo(onPanel, true);
        // One press before opening and one after closing; the position is the same both times.
        Assert.Equal(2, downs);
    }

    [Fact]
    public void TheGameCanvasUnderThePanelGetsNoClick()
    {
        using PanelFixture f = new(new SampleOptions());
        RectTransform rect = new Townrush.Engine.Scene.GameObject("Game button").AddComponent<RectTransform>();
        rect.Transform.SetParent(f.GameCanvas.Transform, worldPositionStays: false);
        // Large enough to lie under both test points, so the only thing that differs between the
        // taps is whether the panel covers them.
        rect.SizeDelta = new Vector2(1080f, 1920f);
        rect.GameObject.AddComponent<Image>();
        int clicks = 0;
        rect.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        f.Tap(onPanel);
        Assert.Equal(1, clicks);
        f.Open();
        f.Tap(onPanel);
        Assert.Equal(1, clicks);
        f.Tap(onGame);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void AnEditInProgressIsWrittenWhenThePanelCloses()
    {
        SampleOptions sample = new();
        using PanelFixture f = new(sample);
        f.Open();
        NumberRow count = f.Row<NumberRow>("Count");
        f.Tap(count.Field.RectTransform);
        // Removes the 3 that Count starts with, so the pending text is "8". Nothing submits it
        // before F1, which means that closing itself must write the value.
        f.Press(Key.BACKSPACE);
        f.TypeOnly("8");
        f.Press(Key.F1);
        Assert.False(f.Panel.IsOpen);
        Assert.Equal(8, sample.Count);
        Assert.False(GameInput.KeyboardCaptured);
    }

    internal static RectTransform FindChild(RectTransform parent, string name) =>
        Search(parent.Transform, name) ?? throw new System.Collections.Generic.KeyNotFoundException(name);

    /// <summary>
    /// Depth-first, parents before their children, so with duplicate names the first one met on
    /// that path wins. The starting transform's own name is not compared.
    /// </summary>
    private static RectTransform? Search(Townrush.Engine.Scene.Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Townrush.Engine.Scene.Transform child = t.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return child.GameObject.GetComponent<RectTransform>();
            }
            RectTransform? found = Search(child, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
