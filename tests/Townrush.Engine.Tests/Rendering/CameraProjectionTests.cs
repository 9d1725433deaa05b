/*
 * Checks the scene camera's mapping between world and screen in a headless 540x960 window: its
 * look direction, which way the axes run, and the way back from screen to world.
 */
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    [Fact]
    public void ProjectionPutsRightOnTheRightAndUpAtTheTopAndRoundTrips()
    {
        Application app = new(new HeadlessHost(540, 960));
        // The application is opened before the camera is made, and the camera then becomes
        // Camera.Main without being assigned.
        app.Open();
        Camera camera = new GameObject("cam").AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.Transform.Position = new Vector3(0, 60, -50);
        camera.Transform.EulerAngles = new Vector3(51, 0, 0);
        Assert.Same(camera, Camera.Main);

        // Any point along the look direction lands mid-window, here 540 / 2 and 960 / 2.
        Vector3 centre = camera.WorldToScreenPoint(camera.Transform.Position + camera.Transform.Forward * 80f);
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);

        Vector3 right = camera.WorldToScreenPoint(new Vector3(5, 0, 0));
        Vector3 farther = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        Vector3 origin = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.True(right.X > origin.X);
        Assert.True(farther.Y < origin.Y, "a point farther along +Z is higher on a camera tilted down");

        // The projected point still carries its depth in Z, which picks one point on the ray.
        Vector3 back = camera.ScreenToWorldPoint(origin);
        Assert.True(Vector3.Distance(Vector3.Zero, back) < 1e-3f, $"round trip gave {back}");
        app.Shutdown();
    }
}
