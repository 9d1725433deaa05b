/*
 * Plays sessions through a MenuSession to pin down when the drag hint and the steering ring
 * appear. One test swaps the input source for a scripted finger and walks it through press, small
 * move, real drag and lift; the other never touches the screen. Both go through BackHome between
 * two sessions, because the rule under test spans sessions: the hint belongs to the first one
 * only, dragged or not.
 */
using System.Numerics;
using Townrush.Engine.Input;
using Townrush.Engine.Platform;
using Townrush.Session;
using Townrush.UI;

namespace Townrush.Tests.Menus;

public sealed class DragGuideTests
{
    /// <summary>
    /// Steps through END_ANIMATION before END, then waits up to 3 seconds for the session data to
    /// be cleared, so that a following Play starts from the main menu and not from a half-ended
    /// session.
    /// </summary>
    private static void BackHome(MenuSession game)
    {
        game.Session.SetState(SessionState.END_ANIMATION);
        game.Seconds(1f);
        game.Session.SetState(SessionState.END);
        Assert.True(game.Until(() => game.GameData.sessionData == null, 3f), "the session did not end");
        game.Seconds(0.5f);
    }

    [Fact]
    public void TheFirstSessionShowsTheHintUntilTheFirstDragAndNoLaterSessionShowsIt()
    {
        using MenuSession game = new();
        VirtualPointer finger = new();
        IInputSource? before = Input.Override;
        // The override is static and would outlive this test, so the finally block puts the
        // earlier source back even when an assertion fails.
        Input.Override = finger;
        try
        {
            game.Play();
            game.Seconds(0.3f);
            DragHint hint = Engine.Scene.Scene.Current.FindObjectOfType<DragHint>()!;
            SteeringRing ring = Engine.Scene.Scene.Current.FindObjectOfType<SteeringRing>()!;
            Assert.True(hint.Showing);
            Assert.False(ring.Showing);

            // Pressed and barely moved: not yet a drag, so the hint stays; the ring is under the finger.
            Vector2 start = new(Screen.Width * 0.5f, Screen.Height * 0.7f);
            finger.Position = start;
            finger.Down = true;
            game.Frame(3);
            finger.Position = start + new Vector2(3f, 0f);
            game.Frame(3);
            Assert.True(hint.Showing);
            Assert.True(ring.Showing);

            finger.Position = start + new Vector2(Screen.Width * 0.3f, 0f);
            game.Frame(3);
            Assert.False(hint.Showing);
            Assert.True(ring.Showing);

            finger.Down = false;
            game.Frame(3);
            Assert.False(ring.Showing);
            // Lifted and left alone: the lesson is over for good in this session.
            game.Seconds(2f);
            Assert.False(hint.Showing);

            BackHome(game);
            game.Play();
            game.Seconds(0.5f);
            Assert.False(hint.Showing);
            // The ring is there in every session.
            finger.Position = start;
            finger.Down = true;
            game.Frame(3);
            Assert.True(ring.Showing);
            finger.Down = false;
            game.Frame(2);
        }
        finally
        {
            Input.Override = before;
        }
    }

    [Fact]
    public void AFirstSessionLeftWithoutADragStillTeachesNoMore()
    {
        using MenuSession game = new();
        game.Play();
        game.Seconds(0.3f);
        DragHint hint = Engine.Scene.Scene.Current.FindObjectOfType<DragHint>()!;
        Assert.True(hint.Showing);
        BackHome(game);
        // The hint must vanish with its session, although no drag ever dismissed it.
        Assert.False(hint.Showing);
        game.Play();
        game.Seconds(0.5f);
        Assert.False(hint.Showing);
    }
}
