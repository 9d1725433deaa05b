using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.Engine.UI;

/// <summary>
/// Base of the controls the player operates (buttons, toggles, input fields): interactable or not, and a tint of
/// its target graphic for each state. A control is interactable when its own flag is set, it is active and enabled,
/// and every canvas group above it is interactable.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;
    private bool targetGraphicSet;
    private bool groupsAllow = true;
    private bool pointerInside;
    private bool pointerDown;
    private RectTransform? rectTransform;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                RefreshState();
            }
        }
    }

    /// <summary>The graphic tinted by state; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!targetGraphicSet)
            {
                targetGraphic ??= GameObject.GetComponent<Graphic>();
            }
            return targetGraphic;
        }
        set
        {
            if (targetGraphic != null && targetGraphic != value)
            {
                targetGraphic.TintColor = Color.White;
            }
            targetGraphic = value;
            targetGraphicSet = true;
            RefreshState();
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public RectTransform RectTransform => rectTransform ??= RectTransform.Require(GameObject);

    public SelectionState CurrentState { get; private set; } = SelectionState.NORMAL;

    public bool IsPointerInside => pointerInside;

    public bool IsPointerDown => pointerDown;

    public bool IsInteractable() => interactable && IsActiveAndEnabled && GroupsAllowInteraction();

    /// <summary>What a press from the keyboard or gamepad does on the focused control: the same as a click.</summary>
    public virtual void Submit()
    {
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        RefreshState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        RefreshState();
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
    }

    protected internal override void OnEnable()
    {
        RefreshState();
    }

    protected internal override void OnDisable()
    {
        pointerInside = false;
        pointerDown = false;
        CurrentState = SelectionState.NORMAL;
        Graphic? graphic = TargetGraphic;
        if (graphic != null)
        {
            graphic.TintColor = Colors.Normal;
        }
    }

    /// <summary>Called by the canvas each frame with whether the canvas groups above allow interaction.</summary>
    internal void RefreshState(bool groupsAllowInteraction)
    {
        groupsAllow = groupsAllowInteraction;
        ApplyState(interactable && groupsAllow ? PointerState() : SelectionState.DISABLED);
    }

    private void RefreshState()
    {
        if (GameObject == null)
        {
            return;
        }
        groupsAllow = GroupsAllowInteraction();
        ApplyState(interactable && groupsAllow ? PointerState() : SelectionState.DISABLED);
    }

    private SelectionState PointerState()
    {
        if (pointerDown && pointerInside)
        {
            return SelectionState.PRESSED;
        }
        return pointerInside ? SelectionState.HIGHLIGHTED : SelectionState.NORMAL;
    }

    private void ApplyState(SelectionState state)
    {
        CurrentState = state;
        Graphic? graphic = TargetGraphic;
        if (graphic != null)
        {
            graphic.TintColor = Colors.For(state);
        }
    }

    private bool GroupsAllowInteraction()
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            CanvasGroup? group = t.GameObject.GetComponent<CanvasGroup>();
            if (group != null && group.Enabled)
            {
                if (!group.Interactable)
                {
                    return false;
                }
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }
}
