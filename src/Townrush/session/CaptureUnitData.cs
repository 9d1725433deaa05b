using Townrush.Data;
using Townrush.View;

namespace Townrush.Session;

/// <summary>Request: the free unit <see cref="unitView"/> was touched by a unit of <see cref="team"/>.</summary>
public struct CaptureUnitData
{
    public UnitViewController unitView;
    public TeamType team;

    public CaptureUnitData(UnitViewController unitView, TeamType team)
    {
        this.unitView = unitView;
        this.team = team;
    }
}
