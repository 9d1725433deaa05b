using System;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Input;
using Townrush.Engine.Platform;
using Townrush.Engine.UI;
using Townrush.View;

namespace Townrush.Session;

/// <summary>
/// Steering of the player's user from the finger events, like a joystick without a drawn stick: where the finger
/// went down is the centre, the direction to the finger the heading, the distance the speed. Distances are in
/// reference pixels (a 1080 x 1920 screen), so the dead zone feels the same on every screen.
/// Our screen origin is the top left with y growing downward; the heading is measured with y growing up the
/// screen, so a finger moved straight up heads 0 (+z) and one moved right heads 90 (+x).
/// </summary>
public sealed class InputController : IController
{
    private readonly GameData gameData;
    private readonly Action<Finger> onFingerDown;
    private readonly Action<Finger> onFingerSet;
    private readonly Action<Finger> onFingerUp;

    /// <summary>The stick's centre in screen pixels: where the finger went down, dragged along beyond the full-speed distance.</summary>
    public Vector2 inputStartPos;

    /// <summary>The finger went down on the interface (a button, a popup): it does not steer until it is lifted.</summary>
    public bool fingerOnUI;

    /// <summary>Told of each finger event taken (the replay recorder); null when nobody records.</summary>
    public IFingerLog? fingerLog;

    private bool listening;

    public InputController(GameData gameData)
    {
        this.gameData = gameData;
        onFingerDown = OnFingerDown;
        onFingerSet = OnFingerSet;
        onFingerUp = OnFingerUp;
        Input.FingerDown += onFingerDown;
        Input.FingerHeld += onFingerSet;
        Input.FingerUp += onFingerUp;
        listening = true;
    }

    public GameData GameData => gameData;

    /// <summary>Works from the finger events only.</summary>
    public void Execute()
    {
    }

    public void Destroy() => StopListening();

    /// <summary>Takes no more events from the device; a replay's playback feeds the Take operations instead.</summary>
    public void StopListening()
    {
        if (!listening)
        {
            return;
        }
        listening = false;
        Input.FingerDown -= onFingerDown;
        Input.FingerHeld -= onFingerSet;
        Input.FingerUp -= onFingerUp;
    }

    public void OnFingerDown(Finger finger) => TakeFingerDown(finger.ScreenPosition, UISystem.Shared.IsPointerOverUI(finger.StartScreenPosition));

    /// <summary>The finger went down at <paramref name="position"/>; <paramref name="onUI"/> when on the interface.</summary>
    public void TakeFingerDown(Vector2 position, bool onUI)
    {
        fingerLog?.FingerDown(position, onUI);
        fingerOnUI = onUI;
        if (fingerOnUI || gameData.sessionData?.GetState() != SessionState.PLAY)
        {
            return;
        }
        inputStartPos = position;
    }

    /// <summary>Every frame the finger touches: heading and speed from its offset to the centre.</summary>
    public void OnFingerSet(Finger finger) => TakeFingerSet(finger.ScreenPosition, Screen.Width, Screen.Height);

    /// <summary>The finger is held at <paramref name="position"/> on a screen of the given size in pixels.</summary>
    public void TakeFingerSet(Vector2 position, int screenWidth, int screenHeight)
    {
        fingerLog?.FingerHeld(position, screenWidth, screenHeight);
        SessionData? session = gameData.sessionData;
        if (fingerOnUI || session == null || session.GetState() != SessionState.PLAY)
        {
            return;
        }
        UserViewController? player = session.player;
        if (player == null)
        {
            return;
        }
        Vector2 screenDiff = position - inputStartPos;
        // y flipped: up the screen is positive, as the heading below expects.
        Vector3 v = Util.AdjustDiff(new Vector3(screenDiff.X, -screenDiff.Y, 0f), screenWidth, screenHeight);
        float length = v.Length();
        if (player.data.units.Count == 0)
        {
            return;
        }
        ConfigData config = gameData.configData;
        if (length <= config.minDistance)
        {
            return;
        }
        float heading = MathF.Atan2(v.X, v.Y) * (180f / MathF.PI);
        player.Transform.EulerAngles = new Vector3(0f, (heading + 720f) % 360f, 0f);

        float t = Math.Clamp((length - config.minDistance) / (config.maxDistance - config.minDistance), 0f, 1f);
        player.data.speed = config.minPlayerSpeed + ((config.maxPlayerSpeed - config.minPlayerSpeed) * t);

        if (length > config.maxDistance)
        {
            // The scaling is linear per axis, so this fraction leaves exactly the full-speed distance in
            // reference pixels; turning the finger back then reacts at once.
            inputStartPos += screenDiff * ((length - config.maxDistance) / length);
        }
    }

    /// <summary>In every state: the player's group stops and keeps its facing.</summary>
    public void OnFingerUp(Finger finger) => TakeFingerUp();

    public void TakeFingerUp()
    {
        fingerLog?.FingerUp();
        fingerOnUI = false;
        UserViewController? player = gameData.sessionData?.player;
        if (player != null)
        {
            player.data.speed = 0f;
        }
    }
}
