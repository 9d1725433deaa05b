using Townrush.Data;
using Townrush.View;

namespace Townrush.Session;

/// <summary>The state of one unit, held by value in its view.</summary>
public struct UnitData
{
    /// <summary>Left empty for every unit the session creates.</summary>
    public UnitViewController? view;

    /// <summary>Owner; NONE for a free unit.</summary>
    public TeamType team;

    /// <summary>Runs ahead with its user rather than chasing it.</summary>
    public bool isPartOfGroup;

    /// <summary>Within the player's view radius.</summary>
    public bool isVisible;

    /// <summary>Killed and waiting in the destroyed-unit queue.</summary>
    public bool isDead;
}
