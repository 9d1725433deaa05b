/*
 * Starts a session on the default test arena, steps it briefly and ends it, checking the starting
 * counts and that the session data is released.
 */
using Townrush.Tests.Harness;

namespace Townrush.Tests.Session;

public sealed class SmokeTests
{
    [Fact]
    public void SessionStartsOnTheTestArena()
    {
        using GameSession game = GameSession.Start();
        Assert.Equal(2, game.Data.users.Count);
        Assert.Equal(4, game.Data.towers.Count);
        game.Step(10);
        Assert.Equal(game.Player.data.initialUnitCount, game.Player.data.units.Count);
        game.End();
        Assert.Null(game.GameData.sessionData);
    }
}
