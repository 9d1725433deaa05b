/*
 * Drives the developer panel inside a running session with a virtual pointer and keyboard, and
 * checks that its buttons change live data while touches on it stay away from the game. The tests
 * act by screen position: Find walks the object tree by name to an element, and Tap presses and
 * releases at its centre. SpeedWhileDragging takes the player's speed as the sign that a drag
 * reached the game.
 */
using System.Numerics;
using Townrush.Debug;
using Townrush.Engine.Input;
using Townrush.Engine.Scene;
using Townrush.Engine.Tools;
using Townrush.Engine.UI;
using Townrush.Tests.Harness;
using Townrush.UI;
using GameInput = Townrush.Engine.Input.Input;

namespace Townrush.Tests.Debug;

/// <summary>The panel installed into the game as the boot does, driven with the virtual finger and keys.</summary>
public sealed class DevPanelInGameTests
{
    [Fact]
    public void F1OpensThePanelOverTheSessionAndItsButtonsChangeTheLiveData()
    {
        using GameSession game = GameSession.Start();
        DevPanel panel = DevPanel.Install(game.App, DebugOptions.Current);
        int fingers = 0;
        // Counts the presses that get through to the game, which must stay at 0 while the panel
        // takes the taps.
        GameInput.FingerDown += _ => fingers++;
        game.Host.Pointer.Press(Key.F1);
        game.RunFrames(1);
        Assert.True(panel.IsOpen);

        Tap(game, Find(panel.PanelRect, "SetSoftCurrency", "Plus"));
        Tap(game, Find(panel.PanelRect, "SetSoftCurrency", "Plus"));
        Assert.Equal(2, game.GameData.playerData.softCurrency);
        Assert.Equal("2", MenuManager.Instance.GetMenu<MainMenu>()!.coinCounter.text!.Content);
        Assert.Equal(0, fingers);

        Tap(game, Find(panel.PanelRect, "Header Player"));
        Assert.True(panel.IsCategoryFolded("Player"));
        // Endgame belongs to no category, so it can still be tapped with the Player group folded.
        Tap(game, Find(panel.PanelRect, "Endgame"));
        Assert.Equal(Townrush.Session.SessionState.END_ANIMATION, game.Data.GetState());
        Assert.Equal(0, fingers);
    }

    [Fact]
    public void ADragOnThePanelDoesNotSteerThePlayerAndTheSameDragWithThePanelClosedDoes()
    {
        using GameSession game = GameSession.Start();
        DevPanel panel = DevPanel.Install(game.App, DebugOptions.Current);
        panel.Open();
        game.Step(2);

        Assert.Equal(0f, SpeedWhileDragging(game));
        panel.Close();
        // The same drag has to steer once the panel is closed; otherwise the 0 above could come
        // from a drag that never steers at all.
        Assert.True(SpeedWhileDragging(game) > 0f);
    }

    private static float SpeedWhileDragging(GameSession game)
    {
        game.FingerDown(new Vector2(150f, 700f));
        game.Step(2);
        game.FingerMove(new Vector2(350f, 700f));
        game.Step(5);
        // Read while the finger is still down. The release and the steps after it let the next
        // call begin without a held finger.
        float speed = game.Player.data.speed;
        game.FingerUp();
        game.Step(2);
        return speed;
    }

    private static void Tap(GameSession game, RectTransform rect)
    {
        Vector2 at = rect.GetScreenRect().Center;
        game.FingerDown(at);
        // The frame in between lets the press and the release be handled in separate frames.
        game.RunFrames(1);
        game.FingerUp();
        game.RunFrames(1);
    }

    /// <summary>The element named <paramref name="path"/>'s last part, under the one named by the parts before it.</summary>
    private static RectTransform Find(RectTransform root, params string[] path)
    {
        Transform at = root.Transform;
        // Each name is searched for below the previous match, so "SetSoftCurrency", "Plus" finds
        // that option's own button and not another one's.
        foreach (string name in path)
        {
            at = Search(at, name) ?? throw new System.Collections.Generic.KeyNotFoundException(name);
        }
        return at.GameObject.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// Searches depth first and returns the first match, or null if there is none. The starting
    /// transform itself is not compared.
    /// </summary>
    private static Transform? Search(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return child;
            }
            Transform? found = Search(child, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
