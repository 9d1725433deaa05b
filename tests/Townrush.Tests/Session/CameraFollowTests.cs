using System.Numerics;
using Townrush.Data;
using Townrush.Engine.Rendering;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

public sealed class CameraFollowTests
{
    [Fact]
    public void TheCameraStartsAtThePlayerWithTheFieldOfViewOfItsFirstCrowd()
    {
        using GameSession game = CrowdArena.Start();
        ConfigData config = game.GameData.configData;
        Camera camera = Camera.Main!;
        // Four initial units: one ring, 2 degrees wider than the base view.
        Assert.Equal(config.fov + 2f, camera.FieldOfView, 4);
        Assert.Equal(game.Player.Transform.Position + new Vector3(0f, 60f, -50f), camera.Transform.Position);
        Assert.Equal(51f, camera.Transform.EulerAngles.X, 3);
        Assert.Equal(0f, camera.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void ANewRingWidensTheViewByTwoDegreesOverFortySteps()
    {
        using GameSession game = CrowdArena.Start();
        // Past the base's first unit; production is then quiet for seconds.
        game.Step(4);
        Camera camera = Camera.Main!;
        UserViewController player = game.Player;
        float before = camera.FieldOfView;
        Assert.Equal(1f, player.data.orbit);
        while (player.data.units.Count < 9)
        {
            game.SpawnUnit(TeamType.BLUE, player.Transform.Position, isPartOfGroup: false);
        }
        game.Step(39);
        Assert.Equal(2f, player.data.orbit);
        Assert.Equal(before + 1.95f, camera.FieldOfView, 3);
        game.Step(1);
        Assert.Equal(before + 2f, camera.FieldOfView, 3);
        game.Step(5);
        Assert.Equal(before + 2f, camera.FieldOfView, 3);
    }

    [Fact]
    public void TheCameraCoversAFifthOfALongWayPerStepAndLessWhenClose()
    {
        using GameSession game = CrowdArena.Start();
        game.Step(1);
        // A full ring around the player: the group's centre is the player itself, so it stands still.
        game.Player.Transform.Position = game.Player.Transform.Position with { Y = 0.5f };
        CrowdArena.SetCrowd(game, game.Player, 9);
        Camera camera = Camera.Main!;
        Vector3 target = game.Player.Transform.Position + CameraMoveController.Offset(game.GameData.configData);
        camera.Transform.Position = target + new Vector3(10f, 0f, 0f);
        game.Step(1);
        target = game.Player.Transform.Position + CameraMoveController.Offset(game.GameData.configData);
        Assert.Equal(8f, (camera.Transform.Position - target).Length(), 1);

        // Within max speed x dt x 0.2 (0.048) the share is |D| / 0.24: 0.024 away closes by a tenth.
        camera.Transform.Position = target + new Vector3(0f, 0f, 0.024f);
        game.Step(1);
        target = game.Player.Transform.Position + CameraMoveController.Offset(game.GameData.configData);
        Assert.Equal(0.0216f, (camera.Transform.Position - target).Length(), 3);
    }
}
