namespace Townrush.Engine.UI;

/// <summary>Runs its click listeners when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => Submit();

    public override void Submit()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
