using System;
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Session;
using Townrush.Tests.Harness;

namespace Townrush.Tests.Session;

/// <summary>World points to HUD positions: canvas units from the canvas centre, y up, on the 540 x 960 headless screen.</summary>
public sealed class HudPositionTests
{
    [Theory]
    [InlineData(540f, 960f, 1080f, 1920f, 1080f, 1920f)]
    [InlineData(270f, 480f, 1080f, 1920f, 540f, 960f)]
    [InlineData(100f, 50f, 1080f, 2400f, 200f, 125f)]
    public void AScreenVectorScalesToTheCanvasPerAxis(float x, float y, float canvasX, float canvasY, float expectedX, float expectedY)
    {
        Vector3 v = GameUtils.AdjustScreenSizeToCanvasSize(new Vector3(x, y, 7f), new Vector2(540f, 960f), new Vector2(canvasX, canvasY));
        Assert.Equal(new Vector3(expectedX, expectedY, 0f), v);
    }

    [Fact]
    public void PointsAheadLandAtTheCentreAndAboveTheViewLandAboveIt()
    {
        using GameSession game = GameSession.Boot(level: null);
        Camera camera = CrowdArena.AddCamera();
        camera.Transform.Position = Vector3.Zero;
        camera.Transform.EulerAngles = Vector3.Zero;
        camera.FieldOfView = 60f;
        float tan = MathF.Tan(30f * MathF.PI / 180f);

        Assert.True(GameUtils.GetUIPos(new Vector3(0f, 0f, 10f)).Length() < 1e-3f);
        // The top edge of the view at depth 10 is the canvas's top edge: +960 with y up, though the screen's
        // y of that point is 0 (top left origin).
        Vector3 top = GameUtils.GetUIPos(new Vector3(0f, 10f * tan, 10f));
        Assert.Equal(0f, top.X, 2);
        Assert.Equal(960f, top.Y, 1);
        // Half way to the right edge: a quarter of the canvas width right of the centre.
        float aspect = 540f / 960f;
        Vector3 right = GameUtils.GetUIPos(new Vector3(5f * tan * aspect, 0f, 10f));
        Assert.Equal(270f, right.X, 1);
        Assert.Equal(0f, right.Y, 2);
        Assert.Equal(0f, right.Z);
    }

    [Fact]
    public void WithoutAMainCameraThePositionIsTheCentre()
    {
        using GameSession game = GameSession.Boot(level: null);
        Camera.Main!.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Equal(Vector3.Zero, GameUtils.GetUIPos(new Vector3(3f, 4f, 5f)));
    }
}
