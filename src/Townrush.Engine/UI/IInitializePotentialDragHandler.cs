namespace Townrush.Engine.UI;

/// <summary>The pointer went down on something this object may drag (sent before any drag starts). The event data is shared and reused: copy what you keep.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
