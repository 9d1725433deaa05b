namespace Townrush.Engine.UI;

/// <summary>The pointer left this object and its children. The event data is shared and reused: copy what you keep.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
