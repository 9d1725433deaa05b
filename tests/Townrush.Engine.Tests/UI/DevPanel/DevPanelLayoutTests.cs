/*
 * Checks where the dev panel places its rows and headers, how folding and scrolling move them, and
 * that an idle open panel allocates nothing. Positions are read from CanvasRect after the fixture
 * has run its frames, so a test opens the panel before measuring. The Drag helper imitates a
 * finger with a press, several moves and a release, and Inside tells whether a row is fully
 * visible in height.
 */
using System;
using System.Numerics;
using Townrush.Engine.Tools;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tests.UI.DevPanel;

public sealed class DevPanelLayoutTests
{
    [Fact]
    public void EntriesWithoutACategoryComeFirstThenEachCategoryUnderItsHeader()
    {
        using PanelFixture f = new(new SampleOptions());
        f.Open();
        // Canvas y grows upwards, so a larger YMax means higher on the screen.
        float Top(string row) => f.Panel.Row(row).Root.CanvasRect.YMax;
        float HeaderTop(string category) => f.Panel.Section(category).Header!.CanvasRect.YMax;

        Assert.True(Top("Reset") > HeaderTop("Numbers"));
        Assert.True(HeaderTop("Numbers") > Top("Ranged"));
        Assert.True(Top("Ranged") > Top("Free") && Top("Free") > Top("Count") && Top("Count") > Top("Small"));
        Assert.True(Top("Small") > HeaderTop("Switches"));
        Assert.True(HeaderTop("Switches") > Top("Enabled"));
        Assert.True(Top("Title") > Top("Flip"));
    }

    [Fact]
    public void AHeaderFoldsItsCategoryAwayAndBack()
    {
        using PanelFixture f = new(new SampleOptions());
        f.Open();
        DevSection numbers = f.Panel.Section("Numbers");
        float tall = f.Panel.Content.Size.Y;
        float switchesTop = f.Panel.Section("Switches").Header!.CanvasRect.YMax;

        f.Tap(numbers.Header!);
        Assert.True(f.Panel.IsCategoryFolded("Numbers"));
        Assert.False(f.Panel.Row("Ranged").Root.GameObject.ActiveInHierarchy);
        Assert.True(f.Panel.Row("Enabled").Root.GameObject.ActiveInHierarchy);
        // Numbers holds four rows of 76 units each, so folding takes 304 off the content height
        // and lifts the next header by the same 304. The header of the folded category keeps its
        // place.
        Assert.Equal(tall - (4 * 76f), f.Panel.Content.Size.Y, 2);
        Assert.Equal(switchesTop + (4 * 76f), f.Panel.Section("Switches").Header!.CanvasRect.YMax, 2);

        f.Tap(numbers.Header!);
        Assert.False(f.Panel.IsCategoryFolded("Numbers"));
        Assert.True(f.Panel.Row("Ranged").Root.GameObject.ActiveInHierarchy);
        Assert.Equal(tall, f.Panel.Content.Size.Y, 2);
    }

    [Fact]
    public void AListTallerThanTheWindowScrollsByDraggingAndStopsAtItsEnd()
    {
        using PanelFixture f = new(new TallOptions());
        f.Open();
        RectTransform viewport = f.Panel.Scroll.Viewport;
        Assert.True(f.Panel.Content.Size.Y > viewport.Size.Y);
        RectTransform last = f.Panel.Row("Value39").Root;
        Assert.False(Inside(last, viewport));

        for (int i = 0; i < 6; i++)
        {
            Drag(f, new Vector2(200f, 900f), new Vector2(200f, 100f));
        }
        // Gives the scroll motion time to settle before positions are compared.
        f.Frame(30);
        Assert.True(Inside(last, viewport));
        // Clamped: the end of the list sits on the bottom of the viewport, not above it.
        Assert.Equal(viewport.CanvasRect.Y, f.Panel.Content.CanvasRect.Y, 1);

        // A drag on a row's button scrolls rather than presses it.
        SampleDragOnButton(f);
    }

    [Fact]
    public void AnOpenPanelAllocatesNothingFromFrameToFrame()
    {
        SampleOptions sample = new();
        using PanelFixture f = new(sample);
        f.Open();
        // Resting the pointer on the panel brings its hover handling into the measured frames; the
        // 30 frames after it absorb first-time work.
        f.PointerTo(new Vector2(200f, 400f), false);
        f.Frame(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frame(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(f.Panel.HasPointer);
    }

    private static void SampleDragOnButton(PanelFixture f)
    {
        NumberRow row = (NumberRow)f.Panel.Row("Value30");
        int before = (int)((TallOptions)f.Options).Value30;
        Vector2 start = PanelFixture.Centre(row.Plus.RectTransform);
        float contentBefore = f.Panel.Content.AnchoredPosition.Y;
        // Goes the opposite way to the caller's drags, because the list already stands at its end
        // and could not move further. The value must stay while the content moves.
        Drag(f, start, start + new Vector2(0f, 200f));
        Assert.Equal(before, ((TallOptions)f.Options).Value30);
        Assert.NotEqual(contentBefore, f.Panel.Content.AnchoredPosition.Y);
    }

    private static void Drag(PanelFixture f, Vector2 from, Vector2 to)
    {
        f.PointerTo(from, true);
        for (int i = 1; i <= 8; i++)
        {
            // Eight moves of an eighth each, so an 800-pixel drag advances 100 per call. Dividing
            // by 8f matters: integer division would give 0 until the last step.
            f.PointerTo(Vector2.Lerp(from, to, i / 8f), true);
        }
        f.PointerTo(to, false);
    }

    /// <summary>
    /// Both edges must lie within the viewport, with half a unit of slack for rounding; horizontal
    /// position is ignored.
    /// </summary>
    private static bool Inside(RectTransform rect, RectTransform viewport)
    {
        Rect r = rect.CanvasRect;
        Rect v = viewport.CanvasRect;
        return r.Y >= v.Y - 0.5f && r.YMax <= v.YMax + 0.5f;
    }
}
