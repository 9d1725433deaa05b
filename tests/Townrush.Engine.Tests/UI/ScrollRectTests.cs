/*
 * Checks dragging, end stops, spring back and glide of a vertical list by moving the fixture's
 * virtual finger and reading the content's position. MakeList builds the same list for each test
 * and only the movement type differs. Screen y grows downwards and one pixel is two canvas units
 * here, so dragging up by 150 pixels raises AnchoredPosition.Y by 300. The list can travel from 0
 * at the top to 1200 - 400 = 800 at the bottom.
 */
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tests.UI;

public sealed class ScrollRectTests
{
    /// <summary>A 400 x 400 viewport over a 400 x 1200 list whose top starts at the viewport's top; vertical only.</summary>
    private static (ScrollRect scroll, RectTransform content, Button item) MakeList(UIFixture ui, ScrollMovementType movement)
    {
        RectTransform viewport = ui.Add("viewport", Vector2.Zero, new Vector2(400f, 400f));
        viewport.GameObject.AddComponent<Image>();
        viewport.GameObject.AddComponent<Mask>();
        RectTransform content = ui.Add("content", Vector2.Zero, new Vector2(0f, 1200f), viewport.Transform);
        // Anchored across the viewport's top edge with a top pivot, the content takes the
        // viewport's width, and AnchoredPosition.Y is simply the distance scrolled.
        content.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1f);
        Button item = ui.AddWith<Button>("item", new Vector2(0f, -100f), new Vector2(400f, 100f), content.Transform);
        item.RectTransform.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        item.GameObject.AddComponent<Image>();
        ScrollRect scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        return (scroll, content, item);
    }

    /// <summary>Presses at <paramref name="from"/> and moves by <paramref name="by"/> pixels over a few frames, keeping the press.</summary>
    private static void DragBy(UIFixture ui, Vector2 from, Vector2 by, int steps = 5)
    {
        ui.PointerTo(from, true);
        for (int i = 1; i <= steps; i++)
        {
            // One frame per step makes this a movement with a speed, not a single jump. The press
            // is left held, so the caller decides when to release.
            ui.PointerTo(from + by * i / steps, true);
        }
    }

    [Fact]
    public void ClampedListStopsAtBothEndsAndADragDoesNotClickTheItemUnderTheFinger()
    {
        using UIFixture ui = new();
        (ScrollRect scroll, RectTransform content, Button item) = MakeList(ui, ScrollMovementType.CLAMPED);
        int clicks = 0;
        item.OnClick.AddListener(() => clicks++);
        Vector2 start = UIFixture.ScreenCentre(item.RectTransform);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        // Downwards at the top end there is nothing to reveal, so the clamped content stays at 0.
        // The pointer still travelled, and that must cancel the click on release.
        DragBy(ui, start, new Vector2(0f, 100f));
        Assert.Equal(0f, content.AnchoredPosition.Y);
        ui.PointerTo(start + new Vector2(0f, 100f), false);
        Assert.Equal(0, clicks);

        DragBy(ui, start, new Vector2(0f, -150f));
        Assert.Equal(300f, content.AnchoredPosition.Y, 3);
        // The previous press is still held, so this continues the same drag: it returns to the
        // start, then asks for 2000 units and is stopped at 800.
        DragBy(ui, start, new Vector2(0f, -1000f));
        ui.PointerTo(start + new Vector2(0f, -1000f), false);
        ui.Frame(30);
        Assert.Equal(800f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);

        // 1 is the top and 0 the bottom, so 0.5 is half of 800. The item has then scrolled out of
        // view and the tap cannot reach it.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(400f, content.AnchoredPosition.Y, 3);
        ui.Tap(UIFixture.ScreenCentre(scroll.Viewport));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void ElasticListStretchesPastItsEndAndSpringsBack()
    {
        using UIFixture ui = new();
        (ScrollRect scroll, RectTransform content, _) = MakeList(ui, ScrollMovementType.ELASTIC);
        List<Vector2> changes = new();
        scroll.OnValueChanged.AddListener(changes.Add);
        Vector2 start = UIFixture.ScreenCentre(scroll.Viewport);

        DragBy(ui, start, new Vector2(0f, 100f));
        float pulled = content.AnchoredPosition.Y;
        // The finger asked for 200 units past the end; following by less than that shows the
        // resistance.
        Assert.InRange(pulled, -199f, -1f);
        ui.PointerTo(start + new Vector2(0f, 100f), false);
        // 60 frames are one second of simulated time.
        ui.Frame(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.NotEmpty(changes);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void AFlickGlidesOnAfterReleaseAndComesToRest()
    {
        using UIFixture ui = new();
        (ScrollRect scroll, RectTransform content, _) = MakeList(ui, ScrollMovementType.ELASTIC);
        Vector2 start = UIFixture.ScreenCentre(scroll.Viewport);
        // 20 pixels a frame is 40 units a frame, the speed the glide starts from.
        DragBy(ui, start, new Vector2(0f, -60f), steps: 3);
        ui.PointerTo(start + new Vector2(0f, -60f), false);
        float released = content.AnchoredPosition.Y;
        ui.Frame(5);
        Assert.True(content.AnchoredPosition.Y > released + 10f);
        ui.Frame(400);
        float rest = content.AnchoredPosition.Y;
        ui.Frame(10);
        // Compared without tolerance: at rest the content must not creep at all.
        Assert.Equal(rest, content.AnchoredPosition.Y);
        Assert.InRange(rest, 0f, 800f);
    }
}
