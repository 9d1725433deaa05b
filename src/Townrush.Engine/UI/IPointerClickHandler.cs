namespace Townrush.Engine.UI;

/// <summary>The pointer went down and up again over this object without dragging. The event data is shared and reused: copy what you keep.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
