namespace Townrush.Engine.UI;

/// <summary>The pointer that went down on this object was released, wherever it is now. The event data is shared and reused: copy what you keep.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
