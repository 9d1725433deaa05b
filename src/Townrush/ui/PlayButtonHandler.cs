using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>Brings up the HUD as soon as a pointer goes down on its object; it starts no session.</summary>
public sealed class PlayButtonHandler : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => MenuManager.Instance.Present<InGameMenu>();
}
