using System;
using Townrush.Data;
using Townrush.Engine.Input;

namespace Townrush.Session;

/// <summary>
/// Steering of the player's user from the finger events. Subscribed from construction to tear-down; the
/// handlers are filled in with the crowd movement.
/// </summary>
public sealed class InputController : IController
{
    private readonly GameData gameData;
    private readonly Action<Finger> onFingerDown;
    private readonly Action<Finger> onFingerSet;
    private readonly Action<Finger> onFingerUp;

    public InputController(GameData gameData)
    {
        this.gameData = gameData;
        onFingerDown = OnFingerDown;
        onFingerSet = OnFingerSet;
        onFingerUp = OnFingerUp;
        Input.FingerDown += onFingerDown;
        Input.FingerHeld += onFingerSet;
        Input.FingerUp += onFingerUp;
    }

    public GameData GameData => gameData;

    /// <summary>Works from the finger events only.</summary>
    public void Execute()
    {
    }

    public void Destroy()
    {
        Input.FingerDown -= onFingerDown;
        Input.FingerHeld -= onFingerSet;
        Input.FingerUp -= onFingerUp;
    }

    public void OnFingerDown(Finger finger)
    {
    }

    public void OnFingerSet(Finger finger)
    {
    }

    public void OnFingerUp(Finger finger)
    {
    }
}
