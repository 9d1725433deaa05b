using System;
using System.Numerics;
using Townrush.Data;
using Townrush.Engine.Input;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

/// <summary>
/// The finger as a joystick. The headless screen is 540 x 960, half the 1080 x 1920 reference, so one screen
/// pixel is two reference pixels on both axes.
/// </summary>
public sealed class SteeringTests
{
    private static readonly Vector2 CENTRE = new(270f, 480f);

    private static GameSession Started(Action<ConfigData>? configure = null)
    {
        GameSession game = CrowdArena.Start(configure: configure == null ? null : data => configure(data.configData));
        game.Step(1);
        return game;
    }

    private static void Down(GameSession game, Vector2 at)
    {
        game.Host.Pointer.Position = at;
        game.Host.Pointer.Down = true;
        game.Step(1);
    }

    /// <summary>Moves the held finger by a screen offset from the first touch and lets one frame pass.</summary>
    private static void MoveTo(GameSession game, Vector2 screen)
    {
        game.Host.Pointer.Position = screen;
        game.Step(1);
    }

    private static void Up(GameSession game)
    {
        game.Host.Pointer.Down = false;
        game.Step(1);
    }

    private static float Heading(UserViewController user) => user.Transform.EulerAngles.Y;

    [Theory]
    [InlineData(0f, -100f, 0f)]
    [InlineData(100f, 0f, 90f)]
    [InlineData(0f, 100f, 180f)]
    [InlineData(-100f, 0f, 270f)]
    public void AFingerMovedUpRightDownOrLeftHeadsZeroNinetyOneEightyOrTwoSeventy(float dx, float dy, float heading)
    {
        using GameSession game = Started();
        Down(game, CENTRE);
        MoveTo(game, CENTRE + new Vector2(dx, dy));
        Assert.Equal(heading, Heading(game.Player), 2);
        // The user then faces +z turned by the heading about the vertical.
        Vector3 facing = new(MathF.Sin(heading * MathF.PI / 180f), 0f, MathF.Cos(heading * MathF.PI / 180f));
        Assert.True(Vector3.Distance(facing, game.Player.Transform.Forward) < 1e-4f);
    }

    [Theory]
    // Reference pixels from the centre, with the dead zone at 40 and full speed at 150.
    [InlineData(6f, 12f, 40f, 0f)]
    [InlineData(6f, 12f, 95f, 9f)]
    [InlineData(6f, 12f, 150f, 12f)]
    [InlineData(6f, 12f, 260f, 12f)]
    [InlineData(12f, 12f, 42f, 12f)]
    public void SpeedGrowsFromTheDeadZoneToTheFullSpeedDistance(float min, float max, float referencePixels, float speed)
    {
        using GameSession game = Started(c =>
        {
            c.minPlayerSpeed = min;
            c.maxPlayerSpeed = max;
        });
        Down(game, CENTRE);
        MoveTo(game, CENTRE + new Vector2(referencePixels / 2f, 0f));
        Assert.Equal(speed, game.Player.data.speed, 3);
    }

    [Fact]
    public void InsideTheDeadZoneThePlayerKeepsItsFacingAndSpeed()
    {
        using GameSession game = Started();
        Down(game, CENTRE);
        MoveTo(game, CENTRE + new Vector2(-50f, 0f));
        float speed = game.Player.data.speed;
        Assert.True(speed > 0f);
        // Back within 40 reference pixels of the centre, even pointing the other way.
        MoveTo(game, CENTRE + new Vector2(19f, 3f));
        Assert.Equal(270f, Heading(game.Player), 2);
        Assert.Equal(speed, game.Player.data.speed);
    }

    [Fact]
    public void AFingerThatNeverLeavesTheDeadZoneLeavesThePlayerStanding()
    {
        using GameSession game = Started();
        Down(game, CENTRE);
        MoveTo(game, CENTRE + new Vector2(12f, -12f));
        Assert.Equal(0f, game.Player.data.speed);
    }

    [Fact]
    public void MovingThreeHundredPixelsAwayDragsTheCentreAHundredAndFiftyAfterTheFinger()
    {
        using GameSession game = Started();
        InputController steering = CrowdArena.Steering(game);
        Down(game, CENTRE);
        MoveTo(game, CENTRE + new Vector2(150f, 0f));
        // 300 reference pixels out with full speed at 150: the centre follows by 150 reference pixels (75 on screen).
        Assert.Equal(CENTRE.X + 75f, steering.inputStartPos.X, 3);
        Assert.Equal(CENTRE.Y, steering.inputStartPos.Y, 3);
        Assert.Equal(90f, Heading(game.Player), 2);

        // 100 reference pixels from the first touch is now 50 behind the dragged centre: the heading reverses at once.
        MoveTo(game, CENTRE + new Vector2(50f, 0f));
        Assert.Equal(270f, Heading(game.Player), 2);
        Assert.Equal(CENTRE.X + 75f, steering.inputStartPos.X, 3);
    }

    [Fact]
    public void WithoutUnitsThePlayerCannotSteerButLiftingTheFingerStillStopsIt()
    {
        using GameSession game = Started();
        UserViewController player = game.Player;
        Down(game, CENTRE);
        MoveTo(game, CENTRE + new Vector2(0f, -100f));
        Assert.True(player.data.speed > 0f);
        player.data.units.Clear();
        MoveTo(game, CENTRE + new Vector2(100f, 0f));
        Assert.Equal(0f, Heading(player), 2);
        Assert.True(player.data.speed > 0f);
        Up(game);
        Assert.Equal(0f, player.data.speed);
    }

    [Fact]
    public void OutsidePlayTheFingerCannotSteerButItsReleaseStopsThePlayer()
    {
        using GameSession game = Started();
        UserViewController player = game.Player;
        Down(game, CENTRE);
        MoveTo(game, CENTRE + new Vector2(0f, -100f));
        game.Data.SetState(SessionState.REVIVE);
        MoveTo(game, CENTRE + new Vector2(100f, 0f));
        Assert.Equal(0f, Heading(player), 2);
        Up(game);
        Assert.Equal(0f, player.data.speed);
    }
}
