/*
 * Drives whole game sessions through an autoplay director and checks what it does at the points
 * where a player would have to act. Each test boots a game at the menu, hooks the director in as
 * an app ticker and advances the game, so the director acts only while steps or frames run.
 * Reports collected from its finish event show how a session ended. The revive tests force a
 * defeat by taking the player's units out of the group, then watch the session state.
 */
using System.Collections.Generic;
using Townrush.AI;
using Townrush.Data;
using Townrush.Publisher;
using Townrush.UI;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

public sealed class AutoplayDirectorTests
{
    /// <summary>
    /// The director is registered last, so the report handler is already attached before its first
    /// tick. The caller owns the returned game and must dispose it.
    /// </summary>
    private static (GameSession game, AutoplayDirector director, List<SessionReport> reports) Booted(int sessions)
    {
        GameSession game = GameSession.Boot();
        CrowdArena.AddCamera();
        AutoplayDirector director = new(sessions, seed: 3);
        List<SessionReport> reports = new();
        director.SessionFinished += reports.Add;
        game.App.AddTicker(director);
        return (game, director, reports);
    }

    [Fact]
    public void ItPlaysFromTheMenuToTheEndAndHomeAgainSessionAfterSession()
    {
        (GameSession game, AutoplayDirector director, List<SessionReport> reports) = Booted(2);
        using (game)
        {
            director.MaxSessionSeconds = 2f;
            int level = game.GameData.playerData.level;
            // The step limit keeps a stuck director from hanging the test; the loop normally ends
            // as soon as both sessions are done.
            for (int i = 0; i < 600 && !director.Done; i++)
            {
                game.Step(1);
            }
            director.Stop();

            Assert.True(director.Done);
            Assert.Null(game.GameData.sessionData);
            Assert.Equal(2, reports.Count);
            SessionReport first = reports[0];
            Assert.Equal((1, "CONTROL", level, 2), (first.Session, first.Mode, first.Level, first.Users));
            Assert.True(first.Forced);
            // The two-second cap ends the session, which is why the report is marked forced; the
            // 0.1 leaves room for the steps around the cut-off.
            Assert.InRange(first.Duration, 2.0, 2.1);
            Assert.Equal(first.Result == "won", first.Place == 1);
            Assert.Equal(2, reports[1].Session);
        }
    }

    [Fact]
    public void ItTakesTheReviveWhenAVideoIsAvailable()
    {
        (GameSession game, AutoplayDirector director, _) = Booted(1);
        using (game)
        {
            game.Step(5);
            SessionData session = game.Data;
            // With no unit left in the group the player counts as beaten, and the next step moves
            // the session to REVIVE.
            foreach (UnitViewController unit in game.Player.data.units)
            {
                unit.data.isPartOfGroup = false;
            }
            game.Step(1);
            Assert.Equal(SessionState.REVIVE, session.GetState());
            game.Step(3);
            Assert.Equal(SessionState.PLAY, session.GetState());
            Assert.True(session.isRevived);
            director.Stop();
        }
    }

    [Fact]
    public void ItSitsThroughTheSponsorBreakAndCollectsTheRevive()
    {
        (GameSession game, AutoplayDirector director, _) = Booted(1);
        using (game)
        {
            SponsorBreakOverlay sponsor = game.App.Scene.FindObjectOfType<SponsorBreakOverlay>(includeInactive: true)!;
            // The overlay itself presents the rewarded video here, so the revive has to wait until
            // the overlay closes.
            PublisherServices.SetBackend(new LocalPublisherBackend(adsEnabled: true) { RewardedPresenter = sponsor });
            game.Step(5);
            SessionData session = game.Data;
            foreach (UnitViewController unit in game.Player.data.units)
            {
                unit.data.isPartOfGroup = false;
            }
            game.Step(2);
            Assert.True(sponsor.IsShowing);
            Assert.Equal(SessionState.REVIVE, session.GetState());
            // The break's five seconds run on real time while the session's steps wait.
            game.RunFrames(200);
            Assert.True(sponsor.IsShowing);
            // The first 200 frames fall short of the five seconds and these 120 more go past them,
            // so the pair brackets the moment the overlay closes.
            game.RunFrames(120);
            Assert.False(sponsor.IsShowing);
            Assert.Equal(SessionState.PLAY, session.GetState());
            Assert.True(session.isRevived);
            director.Stop();
        }
    }

    [Fact]
    public void WithoutAVideoTheOfferRunsOut()
    {
        (GameSession game, AutoplayDirector director, List<SessionReport> reports) = Booted(1);
        using (game)
        {
            // Switched off before the defeat, so that the offer has no video behind it when it
            // appears.
            game.Publisher.rewardedVideoAvailable = false;
            game.Step(5);
            foreach (UnitViewController unit in game.Player.data.units)
            {
                unit.data.isPartOfGroup = false;
            }
            // Long enough for the unanswered offer to lapse and the session to be reported as
            // lost, in second place of two.
            game.Step(120);
            director.Stop();
            Assert.Single(reports);
            Assert.Equal(("lost", false, 2), (reports[0].Result, reports[0].Revived, reports[0].Place));
            Assert.True(director.Done);
        }
    }
}
