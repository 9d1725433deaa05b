using System;
using System.Numerics;
using Townrush.Core;
using Townrush.Engine.Input;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.Session;

namespace Townrush.UI;

/// <summary>
/// The stick the player holds: a ring where the finger went down and a knob under the finger, shown while a
/// finger steers in play. The centre follows the steering's own rule: dragged along once the finger is farther
/// than the full-speed distance.
/// </summary>
public sealed class SteeringRing : Component
{
    public RectTransform ring = null!;
    public RectTransform knob = null!;

    private readonly Action<Finger> onDown;
    private readonly Action<Finger> onHeld;
    private readonly Action<Finger> onUp;
    private Vector2 centre;
    private bool steering;

    public SteeringRing()
    {
        onDown = OnFingerDown;
        onHeld = OnFingerHeld;
        onUp = OnFingerUp;
    }

    /// <summary>True while the ring is on screen.</summary>
    public bool Showing => ring.GameObject.ActiveSelf;

    protected override void OnEnable()
    {
        Input.FingerDown += onDown;
        Input.FingerHeld += onHeld;
        Input.FingerUp += onUp;
        Hide();
    }

    protected override void OnDisable()
    {
        Input.FingerDown -= onDown;
        Input.FingerHeld -= onHeld;
        Input.FingerUp -= onUp;
        Hide();
    }

    private void OnFingerDown(Finger finger)
    {
        steering = InPlay() && !UISystem.Shared.IsPointerOverUI(finger.StartScreenPosition);
        centre = finger.ScreenPosition;
        if (steering)
        {
            Place(finger.ScreenPosition);
        }
    }

    private void OnFingerHeld(Finger finger)
    {
        if (!steering || !InPlay())
        {
            Hide();
            return;
        }
        float maxDistance = Main.Instance.gameData.configData.maxDistance;
        Vector2 offset = finger.ScreenPosition - centre;
        Vector3 reference = Util.AdjustDiff(new Vector3(offset, 0f));
        float length = reference.Length();
        if (length > maxDistance)
        {
            centre += offset * ((length - maxDistance) / length);
        }
        Place(finger.ScreenPosition);
    }

    private void OnFingerUp(Finger finger)
    {
        steering = false;
        Hide();
    }

    private void Place(Vector2 fingerAt)
    {
        ring.GameObject.SetActive(true);
        knob.GameObject.SetActive(true);
        ring.AnchoredPosition = ToCanvas(centre);
        knob.AnchoredPosition = ToCanvas(fingerAt);
    }

    private void Hide()
    {
        if (ring != null && ring.GameObject.ActiveSelf)
        {
            ring.GameObject.SetActive(false);
            knob.GameObject.SetActive(false);
        }
    }

    private static bool InPlay()
    {
        SessionData? session = Main.Exists ? Main.Instance.gameData.sessionData : null;
        return session != null && session.GetState() == SessionState.PLAY;
    }

    // A screen point (top left origin, y down) as a position from the canvas centre (y up).
    private static Vector2 ToCanvas(Vector2 screen)
    {
        Vector2 canvas = GameUtils.CanvasSize;
        float x = screen.X * canvas.X / Math.Max(1, Screen.Width);
        float y = screen.Y * canvas.Y / Math.Max(1, Screen.Height);
        return new Vector2(x - (canvas.X / 2f), (canvas.Y / 2f) - y);
    }
}
