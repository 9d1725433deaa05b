using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Feedback;
using Townrush.View;

namespace Townrush.Session;

/// <summary>
/// Applies queued owner changes in every state. No check of health or current owner: entries are applied in
/// order, so two entries for one house in one step leave it with the last one's team.
/// </summary>
public sealed class CaptureTowerSystem : IController
{
    private static readonly Vector3 PUFF_OFFSET = new(0f, 2f, 0f);
    private static readonly Vector3 PUFF_SCALE = new(3f, 3f, 3f);

    private readonly GameData gameData;

    public CaptureTowerSystem(GameData gameData)
    {
        this.gameData = gameData;
    }

    public void Execute()
    {
        SessionData? session = gameData.sessionData;
        if (session == null)
        {
            return;
        }
        List<CaptureTowerData> queue = session.capturedTowers;
        for (int i = 0; i < queue.Count; i++)
        {
            CaptureTowerData entry = queue[i];
            CaptureTower(entry.tower, entry.team);
        }
        queue.Clear();
    }

    public void Destroy()
    {
    }

    /// <summary>Gives the house to <paramref name="team"/>; NONE, or a team whose user is eliminated, leaves it neutral at health 0 and level 0.</summary>
    public void CaptureTower(TowerViewController tower, TeamType team)
    {
        SessionData session = gameData.sessionData!;
        ConfigData config = gameData.configData;
        TeamType oldTeam = tower.data.team;

        tower.data.team = TeamType.NONE;
        tower.data.health = 0;
        tower.data.level = 0;
        tower.data.requiredTimeForUnitCreation = TowerUtils.CalculateRequiredTimeForUnitProduction(gameData, 0);
        tower.data.unitTimer = 0f;

        if (team != TeamType.NONE)
        {
            if (!session.userTeamDict.TryGetValue(team, out UserViewController? user))
            {
                Dbg.LogError("A house was queued for the team " + TeamNames.Of(team) + ", which has no user; it stays neutral");
                tower.UpdateVisual();
                return;
            }
            UserData data = user.data;
            if (data.isDead)
            {
                tower.data.attackedTeam = TeamType.NONE;
                tower.UpdateVisual();
                return;
            }
            if (data.isPlayer)
            {
                session.capturedTowerCount += 1;
            }
            if (oldTeam != TeamType.NONE && session.userTeamDict.TryGetValue(oldTeam, out UserViewController? oldUser))
            {
                oldUser.data.towers.Remove(tower);
                if (oldUser.data.isPlayer)
                {
                    session.lostTowerCount += 1;
                }
            }

            tower.data.team = data.team;
            tower.data.health = config.maxTowerHealth;
            tower.data.level = data.towerLevel;
            float interval = TowerUtils.CalculateRequiredTimeForUnitProduction(gameData, data.towerLevel);
            tower.data.requiredTimeForUnitCreation = interval;
            // The timer starts full: the first unit for the new owner comes in the next PLAY step.
            tower.data.unitTimer = interval;

            if (!data.towers.Contains(tower))
            {
                data.towers.Add(tower);
                data.collectedCoin += 1;
                TowerUtils.SendTowerCaptureMessage(gameData, data, oldTeam);
                if (data.isPlayer)
                {
                    session.AddCollectedCoin(config.coinRewardForTowerCapture);
                    ServiceLocator.GetService<HapticService>().DoHaptic(HapticKind.MediumImpact);
                    GameSounds.TowerCaptured();
                }
            }
            if (tower.data.isVisible)
            {
                tower.CaptureTowerAnimation();
                ObjectUtils.CreateFxPuff(tower.Transform.Position + PUFF_OFFSET, PUFF_SCALE, Vector3.Zero);
            }
        }
        tower.UpdateVisual();
    }
}
