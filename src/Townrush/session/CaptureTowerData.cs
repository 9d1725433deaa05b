using Townrush.Data;
using Townrush.View;

namespace Townrush.Session;

/// <summary>Request: give <see cref="tower"/> to <see cref="team"/>; NONE makes it neutral. A value: queued every capture, it costs no allocation.</summary>
public struct CaptureTowerData
{
    public TowerViewController tower;
    public TeamType team;

    public CaptureTowerData(TowerViewController tower, TeamType team)
    {
        this.tower = tower;
        this.team = team;
    }
}
