/*
 * Opens real windows to check what the headless renderer cannot show: pixels, screenshots and font
 * measurement. The main test draws red figures on the right and blue ones on the left over a plain
 * floor, saves the second frame as a picture, closes the window, then loads the picture and counts
 * sampled pixels by colour and side. The other test checks the rule of one window at a time and
 * the painter that comes with it. Both are skipped where no display is available.
 */
using System;
using System.IO;
using System.Numerics;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using RlImage = Raylib_cs.Image;
using RlRaylib = Raylib_cs.Raylib;

namespace Townrush.Engine.Tests.Rendering;

/// <summary>
/// A real window (under Xvfb in CI): instanced meshes reach the screen in their colours, on the right side, at
/// every detail level (impostors are baked in the window and drawn in the instance colour).
/// </summary>
public sealed class WindowSmokeTests
{
    /// <summary>
    /// As bytes these are about (230, 224, 204) for the floor, (237, 51, 51) for red and (41, 115,
    /// 242) for blue. The pixel ranges further down are chosen around them, so a change here may
    /// need a change there.
    /// </summary>
    private static readonly Color FLOOR = new(0.9f, 0.88f, 0.8f);
    private static readonly Color RED = new(0.93f, 0.2f, 0.2f);
    private static readonly Color BLUE = new(0.16f, 0.45f, 0.95f);

    [SkippableTheory]
    [InlineData(DetailLevel.FULL)]
    [InlineData(DetailLevel.LOW)]
    [InlineData(DetailLevel.IMPOSTOR)]
    public void InstancedMeshesAreDrawnInTheirColoursWithPlusXOnTheRightAndSavedAsAScreenshot(DetailLevel level)
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out string reason), reason);
        // The process id and level keep runs apart. Neither this folder nor its parent is created
        // here, so saving the screenshot has to create both.
        string folder = Path.Combine(Path.GetTempPath(), $"townrush-smoke-{Environment.ProcessId}-{level}", "nested");
        string path = Path.Combine(folder, "frame.png");
        CameraView view = new(new Vector3(0f, 60f, -50f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 51f * MathF.PI / 180f), 30f);
        Mesh floor = Meshes.Plane(200f, 200f);
        Mesh[] frames = RunnerFigure.BuildFrames(8, "Runner", detailLevels: true);
        // Unlit, so the floor reaches the screen in its exact colour and can be matched closely.
        // The figures are lit, and are therefore matched by wide ranges.
        Material floorMaterial = new("Floor", FLOOR, lit: false);
        Material red = new("Red", RED);
        Material blue = new("Blue", BLUE);
        int drawCalls = 0;
        int lowDetail = 0;
        int impostors = 0;
        try
        {
            // A block rather than a using declaration, because the window must be closed before
            // the check that none is open.
            using (Window window = Window.Open("Townrush smoke test", 320, 480, targetFps: 0))
            {
                // A limit of 1e6 pixels puts every figure below it, and 0 puts none below it. For
                // IMPOSTOR both limits are 1e6, and the counts expected later (800 impostors, 0
                // low detail) require the impostor to win.
                Renderer renderer = new(window)
                {
                    LowDetailBelowPixels = level == DetailLevel.FULL ? 0f : 1e6f,
                    ImpostorBelowPixels = level == DetailLevel.IMPOSTOR ? 1e6f : 0f,
                };
                // Two frames: a mistake in the instancing set-up shows as black or missing meshes from the second draw on.
                for (int frame = 0; frame < 2; frame++)
                {
                    // The renderer's frame lies inside the window's frame. The renderer must end
                    // first so that everything is drawn when the screenshot is taken, and the
                    // window's frame ends after that.
                    window.BeginFrame(new Color(0f, 0f, 0f));
                    renderer.BeginFrame(view, window.Width, window.Height);
                    renderer.Submit(floor, floorMaterial, Matrix4x4.Identity);
                    for (int i = 0; i < 400; i++)
                    {
                        // Ten columns from x = 4 to 11.2 and forty rows from z = -10 to 21.2. Blue
                        // uses the same places with x negated, so a mirrored picture would swap
                        // the two colours.
                        Vector3 at = new(4f + (i % 10) * 0.8f, 0f, (i / 10) * 0.8f - 10f);
                        Matrix4x4 scale = Matrix4x4.CreateScale(1.5f);
                        // With System.Numerics the left matrix applies first: scale, then move.
                        // The other order would multiply the position by 1.5 too.
                        renderer.Submit(frames[i % frames.Length], red, scale * Matrix4x4.CreateTranslation(at));
                        // The shift by 3 gives the blue figure another frame than its red twin.
                        // Both colours still use the same eight meshes, so they share eight draw
                        // calls.
                        renderer.Submit(frames[(i + 3) % frames.Length], blue, scale * Matrix4x4.CreateTranslation(at with { X = -at.X }));
                    }
                    // Black text gives the dark pixels looked for below, and its name includes a
                    // letter outside ASCII.
                    renderer.Overlay.AddText("Zoë", new Vector3(0f, 0f, 0f), 40f, Color.Black);
                    renderer.EndFrame();
                    drawCalls = renderer.DrawCalls;
                    lowDetail = renderer.LowDetailDrawn;
                    impostors = renderer.ImpostorsDrawn;
                    if (frame == 1)
                    {
                        Screenshot.Save(path);
                    }
                    window.EndFrame();
                }
            }
            Assert.False(Window.IsOpen);
            // Impostors of every frame and heading share one sheet and one call.
            Assert.Equal(level == DetailLevel.IMPOSTOR ? 2 : 1 + frames.Length, drawCalls);
            // 400 red and 400 blue figures make 800. The floor is not among them at any level.
            Assert.Equal(level == DetailLevel.LOW ? 800 : 0, lowDetail);
            Assert.Equal(level == DetailLevel.IMPOSTOR ? 800 : 0, impostors);
            Assert.True(File.Exists(path), "the screenshot was written into its own (new) folder");

            RlImage image = RlRaylib.LoadImage(path);
            try
            {
                Assert.Equal(320, image.Width);
                Assert.Equal(480, image.Height);
                int floorPixels = 0;
                int redLeft = 0;
                int redRight = 0;
                int blueLeft = 0;
                int blueRight = 0;
                int dark = 0;
                // Every second pixel in both directions is enough: 160 x 240 = 38400 samples, of
                // which more than 12800 must show the floor.
                for (int y = 0; y < image.Height; y += 2)
                {
                    for (int x = 0; x < image.Width; x += 2)
                    {
                        Raylib_cs.Color c = RlRaylib.GetImageColor(image, x, y);
                        bool left = x < image.Width / 2;
                        if (Near(c, FLOOR))
                        {
                            floorPixels++;
                        }
                        else if (c.R > 140 && c.G < 90 && c.B < 90)
                        {
                            if (left) { redLeft++; } else { redRight++; }
                        }
                        else if (c.B > 140 && c.R < 90 && c.G < 170)
                        {
                            if (left) { blueLeft++; } else { blueRight++; }
                        }
                        else if (c.R < 40 && c.G < 40 && c.B < 40)
                        {
                            dark++;
                        }
                    }
                }
                int samples = (image.Width / 2) * (image.Height / 2);
                Assert.True(floorPixels > samples / 3, $"floor colour on {floorPixels} of {samples} samples");
                // Besides a minimum of 200, the right side must hold more than twenty times the
                // left. With 10 stray red samples on the left, more than 220 are needed on the
                // right.
                Assert.True(redRight > 200 && redRight > 20 * (redLeft + 1), $"red: {redLeft} left, {redRight} right");
                Assert.True(blueLeft > 200 && blueLeft > 20 * (blueRight + 1), $"blue: {blueLeft} left, {blueRight} right");
                Assert.True(dark > 0, "the label's dark text is on screen");
            }
            finally
            {
                RlRaylib.UnloadImage(image);
            }
        }
        finally
        {
            // Deletes the parent of "nested", the folder that belongs to this run. It does not
            // exist if the test failed before the screenshot was saved.
            if (Directory.Exists(Path.GetDirectoryName(folder)))
            {
                Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
            }
        }
    }

    [SkippableFact]
    public void OnlyOneWindowAtATimeAndScreenshotsNeedOne()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out string reason), reason);
        // Must come before the window is opened, because it checks that a screenshot without one
        // is refused.
        Assert.Throws<InvalidOperationException>(() => Screenshot.Save(Path.Combine(Path.GetTempPath(), "never.png")));
        using Window window = Window.Open("Townrush smoke test", 200, 200, targetFps: 0);
        Assert.Throws<InvalidOperationException>(() => Window.Open("second"));
        // Opening a window also makes its painter the current one, replacing headless measurement
        // for text.
        Assert.Same(window.Painter, Painter.Current);
        Assert.False(Painter.Current.IsHeadless);
        // A real font measures text by its glyphs, not by the headless metric.
        Vector2 measured = Painter.Current.MeasureText("iiii", 40f);
        Assert.NotEqual(4 * 40f * Painter.HEADLESS_CHAR_WIDTH, measured.X);
        Assert.Equal(40f, measured.Y);
    }

    /// <summary>
    /// Compares a byte colour with one in the range 0 to 1, allowing less than 6 of 255 on each
    /// channel for rounding.
    /// </summary>
    private static bool Near(Raylib_cs.Color c, Color expected)
    {
        return Math.Abs(c.R - expected.R * 255f) < 6f && Math.Abs(c.G - expected.G * 255f) < 6f && Math.Abs(c.B - expected.B * 255f) < 6f;
    }
}
