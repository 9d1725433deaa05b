namespace Townrush.Engine.UI;

/// <summary>The pointer went down here and has moved past the drag threshold. The event data is shared and reused: copy what you keep.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
