using System;
using System.Collections.Generic;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// A scroll view inside another: a drag across its own scrolling direction goes to the outer view
/// (<see cref="ShopScrollRect"/>) for its whole length; a diagonal drag stays here. Without an outer view nothing
/// is forwarded.
/// </summary>
public sealed class NestedScrollRect : ScrollRect
{
    private readonly List<Component> handlers = new();

    public ScrollRect? ShopScrollRect { get; set; }

    public bool routeToParent;

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        Forward<IInitializePotentialDragHandler>(eventData, static (h, e) => h.OnInitializePotentialDrag(e));
        base.OnInitializePotentialDrag(eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        float dx = MathF.Abs(eventData.Delta.X);
        float dy = MathF.Abs(eventData.Delta.Y);
        bool across = (!Horizontal && dx > dy) || (!Vertical && dx < dy);
        if (across && ShopScrollRect != null)
        {
            routeToParent = true;
            Forward<IBeginDragHandler>(eventData, static (h, e) => h.OnBeginDrag(e));
            return;
        }
        routeToParent = false;
        base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (routeToParent)
        {
            Forward<IDragHandler>(eventData, static (h, e) => h.OnDrag(e));
            return;
        }
        base.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (routeToParent)
        {
            Forward<IEndDragHandler>(eventData, static (h, e) => h.OnEndDrag(e));
        }
        else
        {
            base.OnEndDrag(eventData);
        }
        routeToParent = false;
    }

    /// <summary>Hands the event to every component of the outer view's object that takes it.</summary>
    private void Forward<T>(PointerEventData eventData, Action<T, PointerEventData> send) where T : class
    {
        ScrollRect? outer = ShopScrollRect;
        if (outer == null)
        {
            return;
        }
        handlers.Clear();
        outer.GameObject.GetComponents(handlers);
        for (int i = 0; i < handlers.Count; i++)
        {
            if (handlers[i] is T handler && handlers[i].IsActiveAndEnabled)
            {
                send(handler, eventData);
            }
        }
        handlers.Clear();
    }
}
