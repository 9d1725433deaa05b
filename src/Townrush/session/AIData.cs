using Townrush.View;

namespace Townrush.Session;

/// <summary>A bot's decision state; every user, the player included, gets one at session creation.</summary>
public sealed class AIData
{
    public float towerRadius;
    public float userRadius;
    public TargetType targetType = TargetType.NONE;
    public TowerViewController? targetTower;
    public UserViewController? targetUser;
    public AIType type = AIType.NORMAL;
    public bool hasMinusAngleDir;
    public float delayFrameCount;
}
