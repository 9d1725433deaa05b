namespace Townrush.Engine.UI;

/// <summary>The pointer went down over this object or a child. The event data is shared and reused: copy what you keep.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
