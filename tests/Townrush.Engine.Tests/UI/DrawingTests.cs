/*
 * Checks what the UI hands to a painter: rectangles, colours, text runs and clips, in order and in
 * pixels. Each test builds elements in a UIFixture, calls UISystem.Shared.Draw and compares the
 * recorded calls, or the counters and sizes a Text exposes. No frame is stepped here; Draw alone
 * has to bring layout up to date after a property changes. Expected numbers follow from the 540 x
 * 960 window, where canvas units are halved and screen y grows downwards from the top while canvas
 * y grows upwards.
 */
using System;
using System.Linq;
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tests.UI;

public sealed class DrawingTests
{
    // At 540 x 960 one canvas unit is half a pixel; a 400 x 100 box at the centre covers pixels 170..370, 455..505.
    private static Image Bar(UIFixture ui) => ui.AddWith<Image>("bar", Vector2.Zero, new Vector2(400f, 100f));

    /// <summary>
    /// The full bar is 200 x 50 pixels. A quarter from END is 50 wide and starts at 370 - 50 = 320.
    /// Vertical START is the bottom edge, so a fifth is 10 high and starts at 505 - 10 = 495. The
    /// last row passes 7 and expects the whole bar, since the amount is limited to 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.HORIZONTAL, FillOrigin.START, 0.25f, 170f, 455f, 50f, 50f)]
    [InlineData(FillMethod.HORIZONTAL, FillOrigin.END, 0.25f, 320f, 455f, 50f, 50f)]
    [InlineData(FillMethod.VERTICAL, FillOrigin.START, 0.2f, 170f, 495f, 200f, 10f)]
    [InlineData(FillMethod.VERTICAL, FillOrigin.END, 0.2f, 170f, 455f, 200f, 10f)]
    [InlineData(FillMethod.HORIZONTAL, FillOrigin.START, 7f, 170f, 455f, 200f, 50f)]
    public void BarFillCoversItsShareFromItsOrigin(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        using UIFixture ui = new();
        Image bar = Bar(ui);
        bar.Type = ImageType.FILLED;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = amount;
        RecordingPainter painter = new();
        UISystem.Shared.Draw(painter);
        RecordingPainter.Call call = Assert.Single(painter.Calls);
        Assert.Equal("rect", call.Kind);
        Assert.Equal(new Rect(x, y, w, h), call.Rect);
    }

    [Fact]
    public void RingFillEmptyFillAndRoundedCornersReachThePainterInPixels()
    {
        using UIFixture ui = new();
        // The box is 100 x 150 pixels, and the ring fits its shorter side: the outer radius is 100
        // / 2 = 50 and the inner one 0.75 * 50 = 37.5. The angle and the amount pass through
        // unscaled.
        Image ring = ui.AddWith<Image>("ring", Vector2.Zero, new Vector2(200f, 300f));
        ring.Type = ImageType.FILLED;
        ring.FillMethod = FillMethod.RADIAL_360;
        ring.FillAmount = 0.4f;
        ring.RingInnerRatio = 0.75f;
        ring.RadialStartAngle = 90f;
        Image pill = ui.AddWith<Image>("pill", new Vector2(0f, 400f), new Vector2(400f, 60f));
        pill.Shape = ImageShape.ROUNDED_RECTANGLE;
        // Asks for more than the pill can hold. It is 30 pixels high, so the radius of 100 units,
        // or 50 pixels, is cut to half the height, 15.
        pill.CornerRadius = 100f;
        RecordingPainter painter = new();
        UISystem.Shared.Draw(painter);
        RecordingPainter.Call radial = painter.Calls[0];
        Assert.Equal("radial", radial.Kind);
        Assert.Equal(50f, radial.Size);
        Assert.Equal(37.5f, radial.Inner);
        Assert.Equal(0.4f, radial.Amount);
        Assert.Equal(90f, radial.Angle);
        Assert.Equal(new Vector2(270f, 480f), radial.Rect.Center);
        RecordingPainter.Call rounded = painter.Calls[1];
        Assert.Equal("rounded", rounded.Kind);
        Assert.Equal(15f, rounded.Size);

        // An empty ring must produce no call at all rather than a radial call with amount 0, so
        // only the pill is left. The recorder keeps adding to its list, hence the Clear before the
        // second Draw.
        ring.FillAmount = 0f;
        painter.Calls.Clear();
        UISystem.Shared.Draw(painter);
        Assert.Equal(new[] { "rounded" }, painter.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void GroupAlphasMultiplyAndMasksClipTheirSubtree()
    {
        using UIFixture ui = new();
        RectTransform outer = ui.Add("outer", Vector2.Zero, new Vector2(400f, 400f));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        RectTransform inner = ui.Add("inner", Vector2.Zero, new Vector2(200f, 200f), outer.Transform);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.GameObject.AddComponent<Mask>();
        // Wider than the mask on purpose: the image is still drawn as one rect, and the clip
        // around it does the cutting.
        Image image = ui.AddWith<Image>("image", Vector2.Zero, new Vector2(600f, 100f), inner.Transform);
        image.Color = new Color(1f, 0f, 0f, 0.8f);
        // A sibling outside both groups, drawn last, to show that clip and alpha end with their
        // subtree.
        Image after = ui.AddWith<Image>("after", Vector2.Zero, new Vector2(10f, 10f));
        RecordingPainter painter = new();
        UISystem.Shared.Draw(painter);
        Assert.Equal(new[] { "clip", "rect", "unclip", "rect" }, painter.Calls.Select(c => c.Kind));
        // The clip is the mask's own 200 x 200 units: 100 pixels square around the centre (270,
        // 480).
        Assert.Equal(new Rect(220f, 430f, 100f, 100f), painter.Calls[0].Rect);
        // 0.8 of the image times 0.5 for each of the two groups gives 0.2, compared to five
        // decimals because the product is in floating point.
        Assert.Equal(0.2f, painter.Calls[1].Color.A, 5);
        Assert.Equal(1f, painter.Calls[3].Color.A);
        Assert.NotNull(after);
    }

    [Fact]
    public void TextWrapsAlignsAndShowsMalformedMarkupAsWritten()
    {
        using UIFixture ui = new();
        // Font 20 with the null metric: 10 units a character, 24 a line; the box is 100 x 100 units.
        Text text = ui.AddWith<Text>("text", Vector2.Zero, new Vector2(100f, 100f));
        text.FontSize = 20f;
        // "hello world" would need 110 units, so it breaks after "hello"; "world foo" takes 90,
        // and adding " <b" would take 120. The unclosed tag is kept as plain characters. Words on
        // one line still arrive as separate calls, so "world" and "foo" are two entries.
        text.Content = "hello world foo <b";
        text.Alignment = TextAnchor.UPPER_RIGHT;
        RecordingPainter painter = new();
        UISystem.Shared.Draw(painter);
        string[] shown = painter.Calls.Select(c => c.Text).ToArray();
        Assert.Equal(new[] { "hello", "world", "foo", "<b" }, shown);
        // Box pixels: x 245..295, y 455..505; right-aligned lines of 50 and 90 units.
        Assert.Equal(new Vector2(270f, 455f), painter.Calls[0].Rect.Min);
        // The second line is 45 pixels wide and ends at 295, so it starts at 250, one line of 12
        // pixels below the first.
        Assert.Equal(new Vector2(250f, 467f), painter.Calls[1].Rect.Min);
        Assert.Equal(10f, painter.Calls[0].Size);

        // One word of 16 characters, 160 units wide, has no space to break at, so it is split
        // after the 10 characters that fit.
        text.Content = "<color=#00FF00>abcdefghijklmnop</color>";
        text.Alignment = TextAnchor.MIDDLE_CENTER;
        text.Color = new Color(1f, 1f, 1f, 0.5f);
        painter.Calls.Clear();
        UISystem.Shared.Draw(painter);
        Assert.Equal(new[] { "abcdefghij", "klmnop" }, painter.Calls.Select(c => c.Text));
        // The markup supplies the green, but the alpha of 0.5 still comes from the Text's own
        // colour.
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), painter.Calls[0].Color);
        // Two lines of 24 centred in 100: the first starts 26 units down.
        Assert.Equal(455f + 13f, painter.Calls[0].Rect.Y);
    }

    [Fact]
    public void TruncatedTextDropsLinesThatDoNotFit()
    {
        using UIFixture ui = new();
        // Two lines take 48 of the 50 units; a third would need 72, so it is dropped whole.
        Text text = ui.AddWith<Text>("text", Vector2.Zero, new Vector2(100f, 50f));
        text.FontSize = 20f;
        text.Content = "one\ntwo\nthree";
        RecordingPainter painter = new();
        UISystem.Shared.Draw(painter);
        Assert.Equal(new[] { "one", "two" }, painter.Calls.Select(c => c.Text));

        text.VerticalOverflow = VerticalOverflow.OVERFLOW;
        painter.Calls.Clear();
        UISystem.Shared.Draw(painter);
        Assert.Equal(new[] { "one", "two", "three" }, painter.Calls.Select(c => c.Text));
        // Preferred size comes from the content, not the box: "three" is 5 * 10 = 50 wide, and
        // three lines of 24 are 72 high.
        Assert.Equal(50f, text.PreferredWidth);
        Assert.Equal(72f, text.PreferredHeight);
    }

    [Fact]
    public void MarkupIsParsedOnlyWhenTheContentChangesAndLaidOutOnlyWhenTheBoxChanges()
    {
        using UIFixture ui = new();
        Text text = ui.AddWith<Text>("text", Vector2.Zero, new Vector2(300f, 100f));
        text.Content = "<b>12</b>";
        for (int i = 0; i < 3; i++)
        {
            UISystem.Shared.Draw(NullUIPainter.Instance);
        }
        // Three draws, but one parse and one layout: both results are kept between draws.
        Assert.Equal((1, 1), (text.ParseCount, text.LayoutCount));

        // Assigning an equal string must not discard the parsed result.
        text.Content = "<b>12</b>";
        UISystem.Shared.Draw(NullUIPainter.Instance);
        Assert.Equal((1, 1), (text.ParseCount, text.LayoutCount));

        text.RectTransform.SizeDelta = new Vector2(200f, 100f);
        UISystem.Shared.Draw(NullUIPainter.Instance);
        // A new width can move the line breaks but not the markup, so only the layout count rises.
        Assert.Equal((1, 2), (text.ParseCount, text.LayoutCount));

        text.Content = "<b>13</b>";
        UISystem.Shared.Draw(NullUIPainter.Instance);
        Assert.Equal((2, 3), (text.ParseCount, text.LayoutCount));
    }

    [Fact]
    public void CharactersSetWithoutAStringDrawAndMeasureAsTheStringWouldAndAllocateNothingOnceGrown()
    {
        using UIFixture ui = new();
        Text byString = ui.AddWith<Text>("string", Vector2.Zero, new Vector2(100f, 100f));
        Text byChars = ui.AddWith<Text>("chars", Vector2.Zero, new Vector2(100f, 100f));
        byString.FontSize = byChars.FontSize = 20f;
        char[] buffer = new char[64];
        // Plain, markup, malformed markup, a wrapped line, and back to empty: the buffer is rewritten in place.
        foreach (string content in new[] { "12) 345 Name", "<b>bold</b> <color=#00FF00>green</color>", "x<b", "hello world foo bar", "" })
        {
            // Characters of a longer earlier content stay behind in the buffer, so the slice below
            // must use content.Length. Reusing the array also shows that byChars does not depend
            // on the buffer staying unchanged.
            content.CopyTo(buffer);
            int version = byChars.ContentVersion;
            byString.Content = content;
            byChars.SetContent(buffer.AsSpan(0, content.Length));
            // Holds because every content in the list differs from the one before it.
            Assert.NotEqual(version, byChars.ContentVersion);
            RecordingPainter fromString = new();
            RecordingPainter fromChars = new();
            // Both texts occupy the same box, so only one is enabled per draw; the two recordings
            // can then be compared call by call, position included.
            byChars.Enabled = false;
            UISystem.Shared.Draw(fromString);
            (byString.Enabled, byChars.Enabled) = (false, true);
            UISystem.Shared.Draw(fromChars);
            byString.Enabled = true;
            Assert.Equal(fromString.Calls.Select(c => (c.Text, c.Rect, c.Color)), fromChars.Calls.Select(c => (c.Text, c.Rect, c.Color)));
            Assert.Equal((byString.PreferredWidth, byString.PreferredHeight), (byChars.PreferredWidth, byChars.PreferredHeight));
            Assert.Equal(content, byChars.Content);
            Assert.True(byChars.ContentSpan.SequenceEqual(content));
        }
        // The same characters again change nothing: nothing that follows the text is told to follow again.
        byChars.SetContent("same");
        int same = byChars.ContentVersion;
        byChars.SetContent("same".ToCharArray());
        byChars.Content = "same";
        Assert.Equal(same, byChars.ContentVersion);

        // Seventeen characters, longer than any number in the loop, drawn once before counting
        // starts, so that storage has already grown to its largest need.
        byChars.SetContent("99999) 99999 Name");
        UISystem.Shared.Draw(NullUIPainter.Instance);
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        Span<char> line = stackalloc char[32];
        for (int i = 0; i < 300; i++)
        {
            // Formats into stack memory, so the test itself adds no string to the count.
            i.TryFormat(line, out int written);
            byChars.SetContent(line[..written]);
            UISystem.Shared.Draw(NullUIPainter.Instance);
            _ = byChars.PreferredWidth;
        }
        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
        // Read only after the byte count has been checked, so producing this string cannot disturb
        // it.
        Assert.Equal("299", byChars.Content);
    }

    [Fact]
    public void ScaledElementsDrawThroughTheTransformAndAreHitWhereTheyAppear()
    {
        using UIFixture ui = new();
        RectTransform parent = ui.Add("parent", Vector2.Zero, new Vector2(100f, 100f));
        parent.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        Image child = ui.AddWith<Image>("child", Vector2.Zero, new Vector2(100f, 100f), parent.Transform);
        RecordingPainter painter = new();
        UISystem.Shared.Draw(painter);
        // The recorded rectangle is the unscaled one; the scale travels separately in the call's
        // matrix. Scaling by 3 about (270, 480) moves the corner from 25 to 75 pixels away, to
        // (195, 405).
        Assert.Equal(new Rect(245f, 455f, 50f, 50f), painter.Calls[0].Rect);
        Assert.Equal(new Vector2(195f, 405f), Vector2.Transform(new Vector2(245f, 455f), painter.Calls[0].At));

        // 70 pixels left of the centre: inside the scaled half width of 75, outside the plain one
        // of 25. The same point therefore hits the child first and nothing once the scale is back
        // to one.
        Vector2 nearEdge = new(200f, 480f);
        Assert.Same(child, UISystem.Shared.Raycast(nearEdge));
        parent.Transform.LocalScale = Vector3.One;
        Assert.Null(UISystem.Shared.Raycast(nearEdge));
    }

    [Fact]
    public void ACanvasInsideAnotherIsDrawnOnceInHierarchyOrder()
    {
        using UIFixture ui = new();
        RectTransform popup = ui.Add("popup", Vector2.Zero, new Vector2(300f, 300f));
        // A higher sorting order would put a root canvas on top; nested, it must not pull the
        // popup behind or ahead of its sibling.
        popup.GameObject.AddComponent<Canvas>().SortingOrder = 10;
        ui.AddWith<Image>("inPopup", Vector2.Zero, new Vector2(100f, 100f), popup.Transform);
        ui.AddWith<Image>("after", Vector2.Zero, new Vector2(50f, 50f));
        RecordingPainter painter = new();
        UISystem.Shared.Draw(painter);
        // Widths identify the images: 100 units give 50 pixels, 50 give 25. Exactly two calls
        // prove that the popup's image is not drawn a second time for its own canvas.
        Assert.Equal(new[] { 50f, 25f }, painter.Calls.Select(c => c.Rect.Width));
        // Laid out by its anchors like any child, not stretched over the window as a root canvas is.
        Assert.Equal(300f, popup.CanvasRect.Width);
    }
}
