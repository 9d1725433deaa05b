/*
 * Checks the session clock: the elapsed timer, the countdown of timed modes, the two messages it
 * announces and the end it brings. Each test configures the countdown before the start, records
 * the bus and advances by fixed steps of 0.02 s. Both timers move only while the session is in
 * PLAY.
 */
using Townrush.Core;
using Townrush.Session;
using Townrush.Tests.Harness;

namespace Townrush.Tests.Session;

public sealed class SessionTimeTests
{
    [Fact]
    public void TheCountdownAnnouncesLastSecondsOnceThenTimesUpAndEnds()
    {
        using GameSession game = GameSession.Start(configure: d =>
        {
            d.configData.isLimitedTime = true;
            d.configData.countdownTimer = 5.5f;
        });
        using BusRecorder bus = new(GameEvent.SEND_INGAME_BIG_MESSAGE, GameEvent.STATE_CHANGED);
        Assert.Equal(5.5f, game.Data.countdownTimer);
        int stepsToLast = 0;
        while (game.Data.countdownTimer >= 5f)
        {
            game.Step(1);
            stepsToLast++;
        }
        // From 5.5 to 5 is 0.5 s, or 25 steps of 0.02 s. Float rounding may leave the timer a hair
        // at or above 5, which costs one more step.
        Assert.InRange(stepsToLast, 25, 26);
        Assert.Equal(new object[] { "Last 5 seconds!" }, bus.Values(GameEvent.SEND_INGAME_BIG_MESSAGE, GameUtils.MESSAGE_KEY));

        while (game.Data.GetState() == SessionState.PLAY)
        {
            game.Step(1);
        }
        // The session ends in the very step that crosses zero, so the overshoot is less than one
        // step.
        Assert.True(game.Data.countdownTimer < 0f && game.Data.countdownTimer > -0.02f);
        Assert.Equal(new object[] { "Last 5 seconds!", SessionTimeController.TIMES_UP_MESSAGE }, bus.Values(GameEvent.SEND_INGAME_BIG_MESSAGE, GameUtils.MESSAGE_KEY));
        Assert.Equal(new object[] { SessionState.END_ANIMATION }, bus.Values(GameEvent.STATE_CHANGED, SessionData.STATE_KEY));
        float timer = game.Data.timer;
        // After the end the clock is frozen and neither message is repeated.
        game.Step(10);
        Assert.Equal(timer, game.Data.timer);
        Assert.Equal(2, bus.Values(GameEvent.SEND_INGAME_BIG_MESSAGE, GameUtils.MESSAGE_KEY).Count);
    }

    [Fact]
    public void BothMessagesMayComeInOneStep()
    {
        using GameSession game = GameSession.Start(configure: d =>
        {
            d.configData.isLimitedTime = true;
            // The value starts below the five-second mark and one step takes it to about -0.01, so
            // both thresholds are met at once; the warning still comes first.
            d.configData.countdownTimer = 0.01f;
        });
        using BusRecorder bus = new(GameEvent.SEND_INGAME_BIG_MESSAGE);
        game.Step(1);
        Assert.Equal(new object[] { "Last 5 seconds!", "Time's Up" }, bus.Values(GameEvent.SEND_INGAME_BIG_MESSAGE, GameUtils.MESSAGE_KEY));
        Assert.Equal(SessionState.END_ANIMATION, game.Data.GetState());
    }

    [Fact]
    public void UntimedModesCountUpOnlyAndAnnounceNothing()
    {
        using GameSession game = GameSession.Start(configure: d => d.configData.countdownTimer = 1f);
        using BusRecorder bus = new(GameEvent.SEND_INGAME_BIG_MESSAGE);
        // A hundred steps are 2 s, twice the configured countdown, so a running countdown would
        // have ended the session.
        game.Step(100);
        Assert.Equal(1f, game.Data.countdownTimer);
        Assert.Equal(2f, game.Data.timer, 3);
        Assert.Empty(bus.Received);
        Assert.Equal(SessionState.PLAY, game.Data.GetState());
    }

    [Fact]
    public void ReviveFreezesBothTimers()
    {
        using GameSession game = GameSession.Start(configure: d => d.configData.isLimitedTime = true);
        // Moves both timers off their starting values, so a reset during the revive would be
        // noticed as well as a tick.
        game.Step(10);
        game.Data.SetState(SessionState.REVIVE);
        (float timer, float countdown) = (game.Data.timer, game.Data.countdownTimer);
        game.Step(50);
        Assert.Equal((timer, countdown), (game.Data.timer, game.Data.countdownTimer));
        game.Data.SetState(SessionState.PLAY);
        game.Step(1);
        Assert.True(game.Data.timer > timer);
        Assert.True(game.Data.countdownTimer < countdown);
    }
}
