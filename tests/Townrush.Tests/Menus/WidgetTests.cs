/*
 * Exercises four UI parts on their own: a pooled list, a coin counter, page dots and a scroll view
 * nested in another. Each test starts a MenuSession, builds its widget in code and drives it by
 * direct calls or by the session's pointer. The list, coin and dot tests hold on to the objects
 * made first and compare them later, to prove that they are reused. The drag test compares the
 * content positions before and after the gesture.
 */
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.UI;

namespace Townrush.Tests.Menus;

public sealed class WidgetTests
{
    /// <summary>
    /// Serves as the list's template, so the list calls it when it needs an element that it cannot
    /// take from its pool.
    /// </summary>
    private static GameObject Element()
    {
        GameObject go = new("Element");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 50f);
        return go;
    }

    [Fact]
    public void AListReusesItsElementsAndMakesNoneForTheSameSizeAgain()
    {
        using MenuSession game = new();
        ListController list = UIFactory.Node("List", MenuManager.Instance.Transform, UIFactory.CENTER, Vector2.Zero, new Vector2(400f, 400f)).GameObject.AddComponent<ListController>();
        list.elementTemplate = Element;
        List<int> created = new();
        list.CreateList(3, (i, e) => created.Add(i));
        Assert.Equal(new[] { 0, 1, 2 }, created);
        // CreatedCount tells how many elements were made, not how many are in use, which is why it
        // can show reuse further down.
        Assert.Equal(3, list.CreatedCount);
        // A copy, because the list's own collection is empty after ClearList and the order must
        // still be known then.
        List<GameObject> first = new(list.GetElements());
        Assert.All(first, e => Assert.True(e.ActiveSelf));
        Assert.All(first, e => Assert.Same(list.Transform, e.Transform.Parent));

        List<GameObject> pooled = new();
        list.ClearList(pooled.Add);
        Assert.Equal(first, pooled);
        Assert.All(first, e => Assert.False(e.ActiveSelf));
        Assert.Empty(list.GetElements());
        // Three are wanted and three are pooled, so the count stays at 3 and the same objects come
        // back in the same order.
        list.CreateList(3);
        Assert.Equal(3, list.CreatedCount);
        Assert.Equal(first, list.GetElements());

        // The pool was used up by the second fill, so a fourth element has to be made. It is
        // handed out inactive, and showing it is left to the caller.
        GameObject spare = list.GetElement();
        Assert.Equal(4, list.CreatedCount);
        Assert.False(spare.ActiveSelf);
        // Starts as true so that the check also fails if the callback does not run. The callback
        // must see the element before it is activated.
        bool activeWhenCreated = true;
        list.AddElement(e => activeWhenCreated = e.ActiveSelf);
        Assert.False(activeWhenCreated);
        Assert.Equal(list.Transform.ChildCount - 1, list.GetElements()[^1].Transform.GetSiblingIndex());
    }

    [Fact]
    public void ASecondCoinFlightReusesTheEndedBurstAndItsCoinsAndEveryCoinArrives()
    {
        using MenuSession game = new();
        RectTransform at = UIFactory.Node("Counter", MenuManager.Instance.Transform, UIFactory.CENTER, Vector2.Zero, new Vector2(100f, 100f));
        CoinCounter counter = at.GameObject.AddComponent<CoinCounter>();
        int built = 0;
        // Counts the bursts the counter has built. The last check expects one for all three
        // flights.
        counter.coinSpawnFab = () =>
        {
            built++;
            return CoinBurst.Build();
        };
        counter.SetValue(0);
        counter.RewardCoins(Vector3.Zero, 6, set: false);
        CoinBurst first = counter.coinSpawners[0];
        // The flight ends within 3 s of frames at the latest. After that the burst is inactive but
        // still held by the counter, ready for the next flight.
        Assert.True(game.Until(() => !counter.IsCounting, 3f));
        Assert.Equal(6, counter.cachedCoins);
        Assert.False(first.GameObject.ActiveSelf);

        // A smaller flight makes no coin; a larger one only the coins it lacks. Either way every coin arrives.
        foreach ((int amount, bool mayGrow) in new[] { (3, false), (12, true) })
        {
            // The total grows from 6 to 9 with the flight of 3 and to 21 with the flight of 12, so
            // a coin that is lost on the way shows up here.
            int before = counter.cachedCoins;
            int children = first.Transform.ChildCount;
            counter.RewardCoins(Vector3.Zero, amount, set: false);
            Assert.Same(first, Assert.Single(counter.coinSpawners));
            Assert.True(first.GameObject.ActiveSelf);
            Assert.True(game.Until(() => !counter.IsCounting, 3f));
            Assert.Equal(before + amount, counter.cachedCoins);
            Assert.True(mayGrow ? first.Transform.ChildCount >= children : first.Transform.ChildCount == children);
        }
        Assert.Equal(1, built);
    }

    [Fact]
    public void ScrollDotsAreMadeOnceAndTheCurrentPageIsLarger()
    {
        using MenuSession game = new();
        RectTransform row = UIFactory.Node("Dots", MenuManager.Instance.Transform, UIFactory.CENTER, Vector2.Zero, new Vector2(400f, 40f));
        ScrollDots dots = row.GameObject.AddComponent<ScrollDots>();
        dots.dot = UIFactory.Circle("Dot", row.Transform, UIFactory.CENTER, Vector2.Zero, 20f, UIPalette.GREY).GameObject;
        dots.dotTemplate = () => UIFactory.Circle("Dot", row.Transform, UIFactory.CENTER, Vector2.Zero, 20f, UIPalette.GREY).GameObject;
        dots.Init(4);
        // The second call must change nothing: the row keeps its 4 dots and does not grow to 6.
        // The dot given beforehand serves as the first of them.
        dots.Init(6);
        Assert.Equal(4, dots.dots!.Count);
        Assert.Same(dots.dot, dots.dots[0]);
        dots.SetPanelNr(2);
        for (int i = 0; i < 4; i++)
        {
            // Pages count from zero, so page 2 is the third dot. It doubles in width and height,
            // and the others stay at normal size.
            Assert.Equal(i == 2 ? new Vector3(2f, 2f, 1f) : Vector3.One, dots.dots[i].Transform.LocalScale);
        }
    }

    /// <summary>
    /// The longer axis decides. A drag of 160 by 20 is mostly sideways and moves the outer view,
    /// one of 20 by 160 stays with the inner list, and an even 100 by 100 stays there too.
    /// </summary>
    [Theory]
    [InlineData(160f, 20f, true)]
    [InlineData(20f, 160f, false)]
    [InlineData(100f, 100f, false)]
    public void ADragAcrossAnInnerListGoesToTheOuterViewAndOneAlongItStays(float dx, float dy, bool outerMoves)
    {
        using MenuSession game = new();
        GameObject canvasObject = new("TestCanvas");
        canvasObject.AddComponent<Canvas>().SortingOrder = 50;
        Transform canvas = canvasObject.Transform;

        RectTransform outerView = UIFactory.Node("Outer", canvas, UIFactory.CENTER, Vector2.Zero, new Vector2(800f, 800f));
        outerView.GameObject.AddComponent<Mask>();
        UIFactory.FillBox("Back", outerView.Transform, UIPalette.PANEL, raycast: true);
        RectTransform outerContent = UIFactory.Node("OuterContent", outerView.Transform, UIFactory.CENTER, Vector2.Zero, new Vector2(2400f, 800f));
        ScrollRect outer = outerView.GameObject.AddComponent<ScrollRect>();
        outer.Content = outerContent;
        // The outer view scrolls only sideways and the inner one only up and down, so the content
        // that moved tells which view took the drag. Without inertia the content does not glide on
        // after the release.
        outer.Vertical = false;
        outer.Inertia = false;

        RectTransform innerView = UIFactory.Node("Inner", outerContent.Transform, UIFactory.CENTER, Vector2.Zero, new Vector2(600f, 600f));
        UIFactory.FillBox("Back", innerView.Transform, UIPalette.PANEL_LIGHT, raycast: true);
        RectTransform innerContent = UIFactory.Node("InnerContent", innerView.Transform, UIFactory.CENTER, Vector2.Zero, new Vector2(600f, 2400f));
        UIFactory.FillBox("Items", innerContent.Transform, UIPalette.BLUE, raycast: true);
        NestedScrollRect inner = innerView.GameObject.AddComponent<NestedScrollRect>();
        inner.Content = innerContent;
        inner.Horizontal = false;
        inner.Inertia = false;
        // The link to the view that receives the drag when the inner list gives it up.
        inner.ShopScrollRect = outer;
        game.Frame();

        Vector2 outerStart = outerContent.AnchoredPosition;
        Vector2 innerStart = innerContent.AnchoredPosition;
        Vector2 from = innerView.GetScreenRect().Center;
        game.Host.Pointer.Position = from;
        game.Host.Pointer.Down = true;
        game.Frame();
        for (int i = 1; i <= 8; i++)
        {
            // The finger moves in eight equal steps, one per frame. For the 160 by 20 drag the
            // fourth step is at an offset of (-80, -10) from the press, and by then the route must
            // be decided.
            game.Host.Pointer.Position = from + new Vector2(-dx, -dy) * (i / 8f);
            game.Frame();
            if (i == 4)
            {
                Assert.Equal(outerMoves, inner.routeToParent);
            }
        }
        game.Host.Pointer.Down = false;
        game.Frame();

        // The route is cleared on release, so the next drag is judged afresh. This is also why it
        // is checked in the middle of the drag above.
        Assert.False(inner.routeToParent);
        Assert.Equal(outerMoves, outerContent.AnchoredPosition.X != outerStart.X);
        Assert.Equal(!outerMoves, innerContent.AnchoredPosition.Y != innerStart.Y);
    }
}
