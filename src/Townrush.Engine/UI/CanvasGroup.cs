using System;
using Townrush.Engine.Scene;

namespace Townrush.Engine.UI;

/// <summary>
/// Settings for a whole UI subtree. Alphas multiply down the hierarchy. A non-interactable group still blocks the
/// pointer (a menu fading in is not clicked through) but its buttons, toggles and fields do not react; a group that
/// does not block raycasts lets the pointer pass to whatever lies beneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, the groups above this one have no effect on it or its children.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected internal override void Awake()
    {
        RectTransform.Require(GameObject);
    }
}
