/*
 * Checks the arithmetic that turns anchors, pivot, offsets and window size into rectangles, first
 * in canvas units and then in screen pixels. Each test opens a UIFixture at a chosen window size,
 * lays out elements under its canvas and compares the result with numbers worked out by hand.
 * Canvas rectangles count y upwards from the bottom left, while screen rectangles count y
 * downwards from the top left, so a conversion both scales and flips.
 */
using System;
using System.Numerics;
using Townrush.Engine.Platform;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The rows fit a 1080 x 1920 reference, with the smaller of the two window ratios as the
    /// scale. For 1920 x 1080 these are 1.7778 and 0.5625, so the canvas is 1920 / 0.5625 = 3413.33
    /// wide and 1080 / 0.5625 = 1920 high.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1920, 1080, 0.5625f, 3413.3333f, 1920f)]
    [InlineData(1080, 2400, 1f, 1080f, 2400f)]
    public void CanvasFitsTheReferenceInsideAndCoversTheWindow(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using UIFixture ui = new(width, height);
        Assert.Equal(scale, Canvas.ScaleFactor, 4);
        Rect root = ui.Canvas.RectTransform.CanvasRect;
        Assert.Equal(0f, root.X);
        Assert.Equal(0f, root.Y);
        Assert.Equal(canvasWidth, root.Width, 2);
        Assert.Equal(canvasHeight, root.Height, 2);
    }

    // Expected rectangles are in canvas units, origin bottom left.
    [Theory]
    [InlineData(540, 960, "stretch", 10f, 20f, 1040f, 1860f)]
    [InlineData(1920, 1080, "stretch", 10f, 20f, 3373.3333f, 1860f)]
    [InlineData(540, 960, "centre", 490f, 880f, 200f, 100f)]
    [InlineData(1920, 1080, "centre", 1656.6667f, 880f, 200f, 100f)]
    [InlineData(540, 960, "topRight", 960f, 1850f, 100f, 50f)]
    [InlineData(1920, 1080, "topRight", 3293.3333f, 1850f, 100f, 50f)]
    [InlineData(540, 960, "bottomBar", 50f, 0f, 980f, 80f)]
    [InlineData(1920, 1080, "bottomBar", 50f, 0f, 3313.3333f, 80f)]
    public void AnchorsAndPivotPlaceTheRectangle(int width, int height, string layout, float x, float y, float w, float h)
    {
        using UIFixture ui = new(width, height);
        RectTransform rect = ui.Add(layout, Vector2.Zero, Vector2.Zero);
        switch (layout)
        {
            case "stretch":
                // Insets shrink the parent: 1080 - 10 - 30 = 1040 wide and 1920 - 20 - 40 = 1860
                // high.
                rect.Stretch(left: 10f, bottom: 20f, right: 30f, top: 40f);
                break;
            case "centre":
                // Anchors and pivot keep their defaults at the centre: x = 540 + 50 - 100 = 490
                // and y = 960 - 30 - 50 = 880.
                rect.AnchoredPosition = new Vector2(50f, -30f);
                rect.SizeDelta = new Vector2(200f, 100f);
                break;
            case "topRight":
                rect.SetAnchors(Vector2.One, Vector2.One);
                // With the pivot in the top right corner, the offset places that corner: x = 1080
                // - 20 - 100 = 960.
                rect.Pivot = Vector2.One;
                rect.AnchoredPosition = new Vector2(-20f, -20f);
                rect.SizeDelta = new Vector2(100f, 50f);
                break;
            case "bottomBar":
                rect.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
                rect.Pivot = new Vector2(0.5f, 0f);
                // Where the anchors are apart, SizeDelta is added to the span between them, so
                // -100 gives 1080 - 100 = 980. Vertically they coincide, so 80 is the height
                // itself.
                rect.SizeDelta = new Vector2(-100f, 80f);
                break;
        }
        Rect r = rect.CanvasRect;
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    [Fact]
    public void ChildFollowsParentAndWindowResizeWithoutStaleCache()
    {
        using UIFixture ui = new(540, 960);
        RectTransform panel = ui.Add("panel", Vector2.Zero, Vector2.Zero);
        panel.Stretch(100f, 100f, 100f, 100f);
        RectTransform child = ui.Add("child", Vector2.Zero, new Vector2(0f, 50f), panel.Transform);
        child.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        child.Pivot = new Vector2(0.5f, 1f);
        // The panel's top is at 1920 - 100 = 1820 and the child hangs from it by its pivot, so y =
        // 1820 - 50 = 1770. Reading the rectangle here also means that the resize below meets a
        // value already computed.
        Assert.Equal(new Rect(100f, 1770f, 880f, 50f), child.CanvasRect);

        int version = child.LayoutVersion;
        // Only the window changes, and none of the child's own properties, yet its version and
        // rectangle must follow. Both sizes give a canvas 1920 high, so y stays and the width
        // becomes 3413.33 - 200.
        Screen.SetSize(1920, 1080);
        Assert.NotEqual(version, child.LayoutVersion);
        Assert.Equal(1770f, child.CanvasRect.Y, 2);
        Assert.Equal(3213.3333f, child.CanvasRect.Width, 2);

        // Sets the final size whatever the anchors are. The horizontal ones span the panel, so a
        // width of 300 needs a negative SizeDelta there. The pivot holds the top edge at 1820.
        child.SetSizeWithCurrentAnchors(RectAxis.VERTICAL, 90f);
        child.SetSizeWithCurrentAnchors(RectAxis.HORIZONTAL, 300f);
        Assert.Equal(90f, child.Size.Y, 3);
        Assert.Equal(300f, child.Size.X, 3);
        Assert.Equal(1820f, child.CanvasRect.YMax, 2);
    }

    [Fact]
    public void ScreenRectFlipsToPixelsAndFollowsScaleAndRotationAboutThePivot()
    {
        using UIFixture ui = new(540, 960);
        RectTransform rect = ui.Add("box", new Vector2(0f, 400f), new Vector2(200f, 100f));
        // Canvas (440..640, 1310..1410) at half scale: pixels x 220..320, y 960-705=255..305.
        Assert.Equal(new Rect(220f, 255f, 100f, 50f), rect.GetScreenRect());
        Assert.Equal(new Vector2(270f, 280f), rect.ScreenPosition);

        rect.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Rect scaled = rect.GetScreenRect();
        // Doubling about the pivot at pixel (270, 280) keeps the centre and turns 100 x 50 into
        // 200 x 100.
        AssertRect(new Rect(170f, 230f, 200f, 100f), scaled);

        // The scale is reset first so that the corners below show the rotation alone.
        rect.Transform.LocalScale = Vector3.One;
        rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        // Turned a quarter anticlockwise about the pivot: the bottom left corner moves to the bottom right.
        Assert.Equal(295f, corners[0].X, 3);
        Assert.Equal(330f, corners[0].Y, 3);
        AssertRect(new Rect(245f, 230f, 50f, 100f), rect.GetScreenRect());
        // This point lies above the unrotated box and the next one lies inside it, so a hit test
        // that ignored the rotation would fail both.
        Assert.True(rect.ContainsScreenPoint(new Vector2(270f, 235f)));
        Assert.False(rect.ContainsScreenPoint(new Vector2(225f, 280f)));
    }

    /// <summary>
    /// Compares each component to three decimals, because scaled and rotated corners carry rounding
    /// error that exact Rect equality would reject.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
