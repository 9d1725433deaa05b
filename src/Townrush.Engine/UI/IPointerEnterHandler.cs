namespace Townrush.Engine.UI;

/// <summary>The pointer came over this object or one of its children. The event data is shared and reused: copy what you keep.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
