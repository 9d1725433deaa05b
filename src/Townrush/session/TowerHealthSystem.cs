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

    // Every house's query of this step, asked at once; grown, never shrunk.
    private Vector3[] centres = new Vector3[32];
    private AttackerFilter[] filters = new AttackerFilter[32];
    private Collider?[] firstAttackers = new Collider?[32];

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
        FindAttackers(towers);
        for (int i = 0; i < towers.Count; i++)
        {
            TowerViewController tower = towers[i];
            if (player != null)
            {
                CheckVisual(player, tower);
            }
            TeamType attackedTeam = TeamOf(firstAttackers[i]);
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
    public TeamType GetAttackedTeam(TowerViewController tower) => GetAttackedTeam(tower, tower.Transform.Position);

    // Every house's first attacker, in the houses' order.
    private void FindAttackers(List<TowerViewController> towers)
    {
        int count = towers.Count;
        if (centres.Length < count)
        {
            int size = Math.Max(count, centres.Length * 2);
            centres = new Vector3[size];
            filters = new AttackerFilter[size];
            firstAttackers = new Collider?[size];
        }
        for (int i = 0; i < count; i++)
        {
            centres[i] = towers[i].Transform.Position;
            filters[i] = new AttackerFilter(towers[i].data.team);
        }
        Physics.FirstOverlappingEach<AttackerFilter>(centres.AsSpan(0, count), CAPTURE_RADIUS, Layers.UNIT, filters.AsSpan(0, count), firstAttackers.AsSpan(0, count));
    }

    // The hits come in the query's order, so the attacker is the first of them that may attack.
    private static TeamType GetAttackedTeam(TowerViewController tower, Vector3 centre) =>
        TeamOf(Physics.FirstOverlapping(centre, CAPTURE_RADIUS, Layers.UNIT, new AttackerFilter(tower.data.team)));

    private static TeamType TeamOf(Collider? attacker) => attacker != null ? UnitViewController.Of(attacker)!.data.team : TeamType.NONE;

    /// <summary>A unit of a team other than the house's; free units never attack.</summary>
    private readonly struct AttackerFilter(TeamType owner) : IColliderFilter
    {
        public bool Accepts(Collider collider, object? userData) =>
            UnitViewController.Of(collider, userData) is { } unit
            && unit.data.team != TeamType.NONE && unit.data.team != owner;
    }
}
