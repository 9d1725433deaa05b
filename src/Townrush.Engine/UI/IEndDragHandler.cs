namespace Townrush.Engine.UI;

/// <summary>The pointer dragging this object was released. The event data is shared and reused: copy what you keep.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
