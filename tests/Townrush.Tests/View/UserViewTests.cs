using System.Numerics;
using Townrush.Data;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.View;

public sealed class UserViewTests
{
    [Theory]
    [InlineData(false, 249, "249")]
    [InlineData(false, 250, "MAX")]
    [InlineData(true, 300, "300")]
    public void TheBadgeShowsMaxOnlyAtTheLimitOutsideTimedModes(bool limitedTime, int group, string text)
    {
        using GameSession game = GameSession.Start(configure: d => d.configData.isLimitedTime = limitedTime);
        UserViewController player = game.Player;
        // Outside PLAY and REVIVE the crowd systems leave the counts set here alone.
        game.Data.SetState(SessionState.END_ANIMATION);
        player.data.groupUnitCount = group;
        game.Step(1);
        Assert.Equal(text, player.userCountTextNew!.text);
        player.data.groupUnitCount = 3;
        game.Step(1);
        Assert.Equal("3", player.userCountTextNew.text);
    }

    [Fact]
    public void TheCrownFollowsTheLeaderAndKeepsItsStateWhileTheRankingIsEmpty()
    {
        using GameSession game = GameSession.Start();
        UserViewController player = game.Player;
        UserViewController bot = game.UserOf(TeamType.RED);
        // Outside PLAY and REVIVE the ranking is not rebuilt, so the order set here stays.
        game.Data.SetState(SessionState.END_ANIMATION);
        game.Data.rankingList.Clear();
        game.Data.rankingList.Add(bot);
        game.Data.rankingList.Add(player);
        game.Step(1);
        Assert.True(bot.crown!.ActiveSelf);
        Assert.False(player.crown!.ActiveSelf);
        game.Data.rankingList.Clear();
        game.Step(1);
        Assert.True(bot.crown.ActiveSelf);
        Assert.False(player.crown.ActiveSelf);
    }

    [Fact]
    public void TheQueryBoxGrowsWithTheCrowdsRings()
    {
        using GameSession game = GameSession.Start();
        UserViewController player = game.Player;
        // Outside PLAY and REVIVE the crowd movement leaves the orbit set here alone.
        game.Data.SetState(SessionState.END_ANIMATION);
        player.data.orbit = 3f;
        game.Step(1);
        Assert.Equal(new Vector3(3f, 1f, 3f), player.collider!.Size);
        Assert.Equal(Townrush.Engine.Physics.Layers.USER, player.GameObject.Layer);
        Assert.Equal(game.GameData.playerData.name, player.nameText!.text);
    }

    [Fact]
    public void ThePlayersBadgeStaysWhereTheCameraLooks()
    {
        using GameSession game = GameSession.Boot();
        // The game's own camera, placed by the start-up; the session's camera system drives it from then on.
        Camera camera = Camera.Main!;
        game.Play();
        game.Step(1);
        // The camera follows the player; the badge sits where it looks, the camera's place less its offset.
        Vector3 looked = camera.Transform.Position - CameraMoveController.Offset(game.GameData.configData);
        Assert.Equal(looked, game.Player.userCountVisual!.Transform.Position);
        Assert.Equal(51f, game.Player.userCountSprite!.Transform.EulerAngles.X, 3);
        UserViewController bot = game.UserOf(TeamType.RED);
        Assert.NotEqual(looked, bot.userCountVisual!.Transform.Position);
    }
}
