using Townrush.Data;
using Townrush.View;

namespace Townrush.Session;

/// <summary>Request: give <see cref="tower"/> to <see cref="team"/>; NONE makes it neutral.</summary>
public sealed class CaptureTowerData
{
    public TowerViewController tower;
    public TeamType team;

    public CaptureTowerData(TowerViewController tower, TeamType team)
    {
        this.tower = tower;
        this.team = team;
    }
}
