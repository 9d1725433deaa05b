namespace Townrush.Engine.UI;

/// <summary>The pointer moved while dragging this object (the frame it started included). The event data is shared and reused: copy what you keep.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
