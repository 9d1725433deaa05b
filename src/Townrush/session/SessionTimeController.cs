/*
 * Advances the session clocks by one fixed step at a time while the state is PLAY, so both stand
 * still during a revive offer, and in a limited-time mode ends the session once the countdown
 * drops below zero.
 */
using System.Globalization;
using Townrush.Data;
using Townrush.Engine.Loop;

namespace Townrush.Session;

/// <summary>Time spent in PLAY, and the countdown of the timed modes with its two announcements.</summary>
public sealed class SessionTimeController : IController
{
    public const string TIMES_UP_MESSAGE = "Time's Up";

    private readonly GameData gameData;

    /// <summary>The last-seconds announcement has been sent in this session.</summary>
    public bool didShowFinalText;

    public SessionTimeController(GameData gameData)
    {
        this.gameData = gameData;
    }

    public void Execute()
    {
        SessionData? session = gameData.sessionData;
        if (session == null || session.GetState() != SessionState.PLAY)
        {
            return;
        }
        float dt = Time.FixedDeltaTime;
        session.timer += dt;
        ConfigData config = gameData.configData;
        if (!config.isLimitedTime)
        {
            return;
        }
        session.countdownTimer -= dt;
        // Strictly below: with lastXSeconds at 10, a countdown of exactly 10 sends nothing yet.
        // The flag stops later steps from repeating the message.
        if (!didShowFinalText && session.countdownTimer < config.lastXSeconds)
        {
            GameUtils.SendBigMessage("Last " + config.lastXSeconds.ToString(CultureInfo.InvariantCulture) + " seconds!");
            didShowFinalText = true;
        }
        if (session.countdownTimer < 0f)
        {
            GameUtils.SendBigMessage(TIMES_UP_MESSAGE);
            // Leaving PLAY makes the check at the top return on later steps, so the time-up
            // message goes out once.
            session.SetState(SessionState.END_ANIMATION);
        }
    }

    public void Destroy()
    {
    }
}
