/*
 * Checks the 2D side of rendering without a window: text measuring, labels and bars pinned to
 * world points, puff particles and hex colours. Overlay tests open a headless application, begin a
 * frame with a fixed camera, add items and read the overlay back before ending the frame.
 * Application tests shut down in a finally block, so a failed assertion does not leave the
 * application open for later tests. The measuring, clip, pool and colour tests need no
 * application.
 */
using System;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tests.Rendering;

public sealed class OverlayAndPainterTests
{
    /// <summary>
    /// Width is the longest line's character count times size times the fixed factor, so "Zoë"
    /// counts three characters, not four UTF-8 bytes. Height is one size plus a line spacing for
    /// each newline, so a trailing newline still adds a line. Empty text has no height at all.
    /// </summary>
    [Theory]
    [InlineData("", 40f, 0f, 0f)]
    [InlineData("Zoë", 40f, 3 * 40f * Painter.HEADLESS_CHAR_WIDTH, 40f)]
    [InlineData("ab\nlonger line\nc", 20f, 11 * 20f * Painter.HEADLESS_CHAR_WIDTH, 20f + 2 * 20f * Painter.LINE_SPACING)]
    [InlineData("trailing\n", 10f, 8 * 10f * Painter.HEADLESS_CHAR_WIDTH, 10f + 10f * Painter.LINE_SPACING)]
    public void HeadlessPainterMeasuresWithTheFixedMetric(string text, float size, float width, float height)
    {
        Painter painter = Painter.Current;
        Assert.True(painter.IsHeadless);
        Assert.Equal(new Vector2(width, height), painter.MeasureText(text, size));
        // Drawing headless does nothing but still reports the box, so layout code runs the same.
        Assert.Equal(new Vector2(width, height), painter.DrawText(text, new Vector2(10f, 10f), size, Color.White, TextAlign.CENTER));
        Assert.Equal(0, painter.Commands);
    }

    [Fact]
    public void OverlappingCrowdLabelsGiveWayToTheBiggerCrowd()
    {
        Application app = new(new HeadlessHost(540, 960));
        app.Open();
        try
        {
            CameraView view = new(new Vector3(0f, 60f, -50f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 51f * MathF.PI / 180f), 30f);
            Renderer renderer = new(null);
            renderer.BeginFrame(view, 540, 960);
            WorldOverlay overlay = renderer.Overlay;
            // A point straight ahead, so every label starts from the middle of the window and only
            // the pixel offsets separate them.
            Vector3 at = view.Position + view.Forward * 78f;
            // 0: a small crowd, 1: a big one beside it, 2: a middle one far off, 3: a plain text on top of them all.
            overlay.AddText("Small_crowd", at, 24f, Color.White, priority: 3f);
            overlay.AddText("Big_crowd", at, 24f, Color.White, pixelOffset: new Vector2(20f, 10f), priority: 40f);
            overlay.AddText("Far", at, 24f, Color.White, pixelOffset: new Vector2(0f, 300f), priority: 10f);
            // Added without a priority, this text takes no part in the contest: it overlaps both
            // crowds, yet it neither fades nor makes the big one fade.
            overlay.AddText("Plain", at, 24f, Color.White);
            // 4: touches the small one only, which gave way already, so it stays.
            overlay.AddText("Third", at, 24f, Color.White, pixelOffset: new Vector2(-110f, 0f), priority: 1f);
            // The big crowd (40) keeps its place and the small one (3), which overlaps it, gives
            // way. The third label (1) overlaps only the small one, and a label that has given way
            // no longer pushes others aside. AlphaOf takes the index in the order of adding.
            overlay.Declutter(null);
            Assert.Equal(WorldOverlay.GIVEN_WAY_ALPHA, overlay.AlphaOf(0));
            Assert.Equal(1f, overlay.AlphaOf(1));
            Assert.Equal(1f, overlay.AlphaOf(2));
            Assert.Equal(1f, overlay.AlphaOf(3));
            Assert.Equal(1f, overlay.AlphaOf(4));
            renderer.EndFrame();
        }
        finally
        {
            app.Shutdown();
        }
    }

    [Fact]
    public void UnbalancedClipsAreReported()
    {
        // Nothing has been pushed, so the pop has no partner.
        Assert.Throws<InvalidOperationException>(() => Painter.Current.PopClip());
    }

    [Fact]
    public void WorldItemsLandAtTheirProjectedPointSizedByDistanceAndBehindOnesAreDropped()
    {
        Application app = new(new HeadlessHost(540, 960));
        app.Open();
        try
        {
            CameraView view = new(new Vector3(0f, 60f, -50f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 51f * MathF.PI / 180f), 30f);
            Renderer renderer = new(null);
            renderer.BeginFrame(view, 540, 960);
            Vector3 near = new(0f, 0f, -20f);
            Vector3 far = new(0f, 0f, 40f);
            Assert.True(renderer.Overlay.PixelsPerWorldUnit(near) > renderer.Overlay.PixelsPerWorldUnit(far));
            // A point behind the camera has no size on screen and yields 0 instead of a negative
            // scale.
            Assert.Equal(0f, renderer.Overlay.PixelsPerWorldUnit(new Vector3(0f, 60f, -90f)));

            // At the point the camera looks at, one world unit across spans the height / (2 * distance * tan(fov / 2)) pixels.
            Vector3 target = view.Position + view.Forward * 78f;
            // Comes to about 23 pixels; the 15 degrees are half of the 30 degree view.
            float expected = 960f / (2f * 78f * MathF.Tan(15f * MathF.PI / 180f));
            Assert.Equal(expected, renderer.Overlay.PixelsPerWorldUnit(target), 1);
            Assert.True(renderer.Overlay.Project(target, out Vector2 centre));
            Assert.Equal(new Vector2(270f, 480f), centre, new Vector2Comparer(0.5f));

            renderer.Overlay.AddText("here", target, 24f, Color.White);
            renderer.Overlay.AddText("behind", new Vector3(0f, 60f, -90f), 24f, Color.White);
            renderer.Overlay.AddText("far left", new Vector3(-500f, 0f, 0f), 24f, Color.White);
            renderer.Overlay.AddBar(target, new Vector2(100f, 10f), 0.5f, Color.White, Color.Black);
            // The text behind the camera was dropped on adding. The one far to the left is outside
            // the window but in front of the camera, so it still counts beside "here" and the bar.
            Assert.Equal(3, renderer.Overlay.Count);
            renderer.EndFrame();
        }
        finally
        {
            app.Shutdown();
        }
    }

    [Fact]
    public void PuffsLiveAboutHalfASecondAndTheFullPoolRecyclesTheOldest()
    {
        PuffParticles puffs = new(capacity: 16);
        puffs.Burst(Vector3.Zero, Color.White, count: 10);
        Assert.Equal(10, puffs.ActiveCount);
        // The two bursts ask for 20 puffs, but the count stops at the capacity of 16.
        puffs.Burst(Vector3.One, Color.White, count: 10);
        Assert.Equal(16, puffs.ActiveCount);
        // Twenty steps are a third of a second, when every puff must still live; thirty more make
        // about 0.83 seconds, when all must be gone.
        for (int i = 0; i < 20; i++)
        {
            puffs.Update(1f / 60f);
        }
        Assert.Equal(16, puffs.ActiveCount);
        for (int i = 0; i < 30; i++)
        {
            puffs.Update(1f / 60f);
        }
        Assert.Equal(0, puffs.ActiveCount);
        // A burst larger than the whole pool fills it and does not fail.
        puffs.Burst(Vector3.Zero, Color.White, count: 100);
        Assert.Equal(16, puffs.ActiveCount);
    }

    [Fact]
    public void PuffEmitterBurstsWhereItsObjectIsShown()
    {
        Application app = new(new HeadlessHost());
        app.Open();
        try
        {
            PuffParticles.Shared.Clear();
            GameObject go = new("Puff");
            // The object is switched off before the emitter is added, so Count can be set before
            // the burst; activating the object is what fires it.
            go.SetActive(false);
            PuffEmitter emitter = go.AddComponent<PuffEmitter>();
            emitter.Count = 7;
            Assert.Equal(0, PuffParticles.Shared.ActiveCount);
            go.SetActive(true);
            Assert.Equal(7, PuffParticles.Shared.ActiveCount);
        }
        finally
        {
            // The pool is shared by all tests, so the seven live puffs must not remain in it.
            PuffParticles.Shared.Clear();
            app.Shutdown();
        }
    }

    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void HexColoursParseAndFormatBack(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out Color c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), c.ToColor32());
        // Brings the input to the form ToHex returns, upper case without '#'. Eight digits mean
        // that alpha was given; with six, alpha is taken as 255 and left out again.
        string hex = text.TrimStart('#').ToUpperInvariant();
        Assert.Equal(hex, c.ToHex(withAlpha: hex.Length == 8));
    }

    /// <summary>
    /// Besides the wrong lengths there are two six-character texts, "GG0000" and "+F0000", which
    /// only a check of each digit can refuse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("GG0000")]
    [InlineData("#FF00001")]
    [InlineData("+F0000")]
    public void MalformedHexColoursAreRefused(string text)
    {
        Assert.False(Color.TryParseHex(text, out _));
    }

    /// <summary>
    /// Lets Assert.Equal accept points within a distance, here half a pixel, in place of exact
    /// floats.
    /// </summary>
    private sealed class Vector2Comparer : System.Collections.Generic.IEqualityComparer<Vector2>
    {
        private readonly float tolerance;

        public Vector2Comparer(float tolerance) => this.tolerance = tolerance;

        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Points that count as equal must share a hash, and closeness can chain from any point to
        /// any other, so a constant is the one consistent answer.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
