/*
 * Checks how a user's crown, badge and name are shown while a session runs. The crown is compared
 * with the session's ranking list, before and after a bot's crowd is made to outgrow the player's.
 * Its spin is measured on a separate object, and the badge texts are read from the WorldText
 * components that draw them.
 */
using System.Collections.Generic;
using System.Numerics;
using Townrush.Data;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;
using Townrush.View.Visual;

namespace Townrush.Tests.View;

public sealed class UserLookTests
{
    /// <summary>
    /// Goes through all users, so it proves both that the leader wears a crown and that nobody else
    /// does. The ranking is checked first because indexing an empty list would throw.
    /// </summary>
    private static void AssertCrownOnFirstOnly(SessionData session)
    {
        Assert.NotEmpty(session.rankingList);
        foreach (UserViewController user in session.users)
        {
            Assert.Equal(session.rankingList[0] == user, user.crown!.ActiveSelf);
        }
    }

    [Fact]
    public void TheCrownMovesToTheBotWhoseCrowdOutgrowsThePlayers()
    {
        using GameSession game = GameSession.Start();
        game.Step(3);
        AssertCrownOnFirstOnly(game.Data);

        // The bot's crowd grows past the player's: the crown moves over in the same step.
        UserViewController bot = game.UserOf(Arena.Bot);
        Vector3 at = bot.Transform.Position;
        for (int i = 0; i < 30; i++)
        {
            // Lays the 30 units out as six columns by five rows, one unit apart: number 13 stands
            // at x + 1, z + 2.
            game.SpawnUnit(Arena.Bot, at + new Vector3(i % 6, 0f, i / 6));
        }
        game.Step(2);
        Assert.Same(bot, game.Data.rankingList[0]);
        AssertCrownOnFirstOnly(game.Data);
    }

    [Fact]
    public void TheCrownTurnsAt75DegreesPerSecondOfGameTime()
    {
        using GameSession game = GameSession.Start();
        Assert.Same(LookAssets.Crown, game.Player.crown!.GetComponent<MeshRenderer>()!.Mesh);
        // The spin alone, out of the ranking's hands.
        GameObject crown = new("Crown");
        crown.AddComponent<CrownRotationController>();
        game.Step(25);
        // The expected angle comes from the whole game time, not from the moment the crown was
        // added. The 25 steps of 0.02 s contribute 0.5 s, or 37.5 degrees.
        float expected = Engine.Loop.Time.GameTime * CrownRotationController.DEGREES_PER_SECOND % 360f;
        // Guards against an empty pass: with an expected angle near zero, a crown that never turns
        // would match too.
        Assert.True(expected > 30f);
        Assert.Equal(expected, crown.Transform.EulerAngles.Y, 2);
        Assert.Equal(0f, crown.Transform.EulerAngles.X, 3);
    }

    [Fact]
    public void TheBadgeCountAndNameAreDrawnOverTheCrowd()
    {
        using GameSession game = GameSession.Start();
        game.Step(5);
        UserViewController bot = game.UserOf(Arena.Bot);
        Assert.Equal(bot.Transform.Position, bot.userCountVisual!.Transform.Position);
        // The count on the screen is the group's.
        WorldText count = bot.userCountTextNew!.GameObject.GetComponent<WorldText>()!;
        // Compares with the live count, so the test does not depend on how many units the bot has
        // gathered. It relies on that count staying below 250, where the badge would read MAX
        // instead.
        Assert.Equal(bot.data.groupUnitCount.ToString(System.Globalization.CultureInfo.InvariantCulture), count.Text);
        Assert.Equal(bot.data.name, bot.nameText!.GameObject.GetComponent<WorldText>()!.Text);
    }
}
