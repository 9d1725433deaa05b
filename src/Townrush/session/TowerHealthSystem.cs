using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Data;
using Townrush.Engine.Physics;
using Townrush.View;

namespace Townrush.Session;

/// <summary>
/// House health: a house loses health while units of another team stand within the capture radius, regains it
/// while owned and unattacked, and is queued for capture in the step its health reaches 0.
/// </summary>
public sealed class TowerHealthSystem : IController
{
    public const float CAPTURE_RADIUS = 6f;

    private readonly GameData gameData;
    private readonly List<Collider> hits = new();

    public TowerHealthSystem(GameData gameData)
    {
        this.gameData = gameData;
    }

    public void Execute()
    {
        SessionData? session = gameData.sessionData;
        if (session == null || session.GetState() != SessionState.PLAY)
        {
            return;
        }
        ConfigData config = gameData.configData;
        List<TowerViewController> towers = session.towers;
        UserViewController? player = session.player;
        for (int i = 0; i < towers.Count; i++)
        {
            TowerViewController tower = towers[i];
            if (player != null)
            {
                CheckVisual(player, tower);
            }
            TeamType attackedTeam = GetAttackedTeam(tower);
            tower.data.attackedTeam = attackedTeam;
            if (attackedTeam != TeamType.NONE)
            {
                tower.data.health = Math.Clamp(tower.data.health - config.captureHealthAmount, 0, config.maxTowerHealth);
                if (tower.data.health == 0)
                {
                    session.capturedTowers.Add(new CaptureTowerData(tower, attackedTeam));
                }
            }
            else if (tower.data.team != TeamType.NONE)
            {
                tower.data.health = Math.Clamp(tower.data.health + config.recoverHealthAmount, 0, config.maxTowerHealth);
            }
        }
    }

    public void Destroy()
    {
    }

    /// <summary>Whether the house is near <paramref name="user"/> (always the player), and which panel shows.</summary>
    public void CheckVisual(UserViewController user, TowerViewController tower)
    {
        ConfigData config = gameData.configData;
        float d = Vector3.Distance(tower.Transform.Position, user.Transform.Position);
        float r = config.fov + user.data.orbit * 4f;
        tower.data.isVisible = d < r;
        tower.SetPanelsVisible(tower.data.isVisible, config.isNewTowerUI);
    }

    /// <summary>The first team other than the owner's among the units around the house, in the query's order; free units never attack.</summary>
    public TeamType GetAttackedTeam(TowerViewController tower)
    {
        Physics.OverlapSphere(tower.Transform.Position, CAPTURE_RADIUS, Layers.UNIT, hits);
        TeamType result = TeamType.NONE;
        for (int i = 0; i < hits.Count; i++)
        {
            UnitViewController? unit = hits[i].GameObject.GetComponent<UnitViewController>();
            if (unit == null)
            {
                continue;
            }
            TeamType team = unit.data.team;
            if (team != TeamType.NONE && team != tower.data.team)
            {
                result = team;
                break;
            }
        }
        hits.Clear();
        return result;
    }
}
