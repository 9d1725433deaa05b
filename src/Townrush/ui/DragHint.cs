using System;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Input;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.Session;

namespace Townrush.UI;

/// <summary>
/// The first session's lesson: a finger ring that presses down at the bottom middle of the screen and slides
/// out and back, with "Hold and drag to move" under it, until the player's first drag. Only the first session of
/// a profile shows it: the profile's game index is 1 before that session is made and is raised as it is made.
/// </summary>
public sealed class DragHint : Component
{
    public const string TEXT = "Hold and drag to move";

    /// <summary>The profile's game index while its first session is played.</summary>
    public const int FIRST_SESSION_GAME_INDEX = 2;

    /// <summary>Seconds of one out-and-back slide of the drawn finger.</summary>
    public const float SLIDE_TIME = 1.6f;

    /// <summary>How far the drawn finger slides, canvas units.</summary>
    public const float SLIDE_LENGTH = 220f;

    public GameObject visual = null!;
    public RectTransform finger = null!;

    private readonly Action<Finger> onHeld;
    private SessionData? session;
    private bool dragged;
    private float shownFor;

    public DragHint()
    {
        onHeld = OnFingerHeld;
    }

    /// <summary>True while the hint is on screen.</summary>
    public bool Showing => visual.ActiveSelf;

    protected override void OnEnable()
    {
        Input.FingerHeld += onHeld;
    }

    protected override void OnDisable()
    {
        Input.FingerHeld -= onHeld;
    }

    protected override void Update()
    {
        GameData? gameData = Main.Exists ? Main.Instance.gameData : null;
        SessionData? current = gameData?.sessionData;
        if (current != session)
        {
            // A new session: only the profile's first one teaches.
            session = current;
            dragged = gameData == null || gameData.playerData.gameIndex != FIRST_SESSION_GAME_INDEX;
            shownFor = 0f;
        }
        bool show = !dragged && current != null && current.GetState() == SessionState.PLAY;
        if (visual.ActiveSelf != show)
        {
            visual.SetActive(show);
        }
        if (!show)
        {
            return;
        }
        shownFor += Time.UnscaledDeltaTime;
        // Out to the right and back, pausing a moment pressed down at each end.
        float phase = (shownFor % SLIDE_TIME) / SLIDE_TIME;
        float slide = 0.5f - (0.5f * MathF.Cos(phase * 2f * MathF.PI));
        finger.AnchoredPosition = new Vector2(slide * SLIDE_LENGTH, 0f);
    }

    // A drag: the finger has moved far enough from where it went down to steer.
    private void OnFingerHeld(Finger held)
    {
        if (dragged || session == null || session.GetState() != SessionState.PLAY || !Main.Exists)
        {
            return;
        }
        float reach = Main.Instance.gameData.configData.minDistance;
        Vector2 moved = held.ScreenPosition - held.StartScreenPosition;
        Vector3 reference = Util.AdjustDiff(new Vector3(moved, 0f));
        if (reference.Length() >= reach)
        {
            dragged = true;
            visual.SetActive(false);
        }
    }
}
