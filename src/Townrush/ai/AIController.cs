using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;
using Townrush.Session;
using Townrush.View;

namespace Townrush.AI;

/// <summary>
/// The bots, in PLAY and REVIVE: each chooses a house or a weaker user to go for, drops it only after the
/// decision delay (a house when it has become its own, a user when it is dead, any target when a stronger crowd
/// is close), excludes the surroundings of stronger crowds, and turns smoothly toward its target; with none it
/// wanders outward, 20 to 30 degrees off the line from the arena's centre. Its state lives in each user's AIData.
/// </summary>
public sealed class AIController : IController
{
    public const float MIN_WANDER_ANGLE = 20f;
    public const float MAX_WANDER_ANGLE = 30f;

    private readonly GameData gameData;

    // Reused for every bot and every decision.
    private readonly List<UserViewController> threatList = new(8);
    private readonly List<TowerViewController> environmentTowers = new(64);
    private readonly List<UserViewController> environmentUsers = new(8);
    private readonly List<TowerViewController> nonAvailableTowers = new(16);
    private readonly List<UserViewController> nonAvailableUsers = new(8);
    private readonly List<TowerViewController> availableTowers = new(64);
    private readonly List<UserViewController> availableUsers = new(8);

    public AIController(GameData gameData)
    {
        this.gameData = gameData;
    }

    public GameData GameData => gameData;

    public void Execute()
    {
        SessionData? session = gameData.sessionData;
        if (session == null || !session.IsInPlay)
        {
            return;
        }
        List<UserViewController> users = session.users;
        for (int i = 0; i < users.Count; i++)
        {
            UserViewController user = users[i];
            if (user.data.isPlayer || user.data.units.Count == 0)
            {
                continue;
            }
            SetTarget(user);
            Vector3 direction = GetMoveDirection(user);
            Transform t = user.Transform;
            Quaternion look = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
            float factor = Math.Clamp(user.data.speed * Time.FixedDeltaTime, 0f, 1f);
            t.Rotation = Quaternion.Slerp(t.Rotation, look, factor);
        }
    }

    public void Destroy()
    {
    }

    /// <summary>Keeps the bot's target for the decision delay, then drops it when it is done or a threat is near, and decides again.</summary>
    public void SetTarget(UserViewController userView)
    {
        AIData ai = userView.aiData;
        int delay = gameData.configData.delayFrameCount;
        threatList.Clear();
        UserViewController? threat = AIUtils.CheckForThreat(gameData, userView, threatList);
        threatList.Clear();
        if (threat != null && ai.delayFrameCount > delay)
        {
            ai.targetTower = null;
            ai.targetType = TargetType.NONE;
        }
        if (ai.targetType == TargetType.USER)
        {
            if (ai.delayFrameCount > delay && (ai.targetUser == null || ai.targetUser.data.isDead))
            {
                ai.targetType = TargetType.NONE;
                ai.targetUser = null;
            }
            else
            {
                ai.delayFrameCount += 1;
                return;
            }
        }
        else if (ai.targetType == TargetType.TOWER)
        {
            // A house taken by a third team is still pursued; only one of its own is dropped.
            if (ai.delayFrameCount > delay && (ai.targetTower == null || ai.targetTower.data.team == userView.data.team))
            {
                ai.targetTower = null;
                ai.targetType = TargetType.NONE;
            }
            else
            {
                ai.delayFrameCount += 1;
                return;
            }
        }
        List<TowerViewController> towers = FilterTargets(userView, out List<TowerViewController> _, out List<UserViewController> candidates);
        SelectTarget(userView, ai, candidates, towers);
        ai.delayFrameCount += 1;
    }

    /// <summary>
    /// The world direction the bot should face, on the plane: toward its house or user target while that still
    /// exists, else the wander direction, drawn afresh on every call.
    /// </summary>
    public Vector3 GetMoveDirection(UserViewController userView)
    {
        AIData ai = userView.aiData;
        Vector3 position = userView.Transform.Position;
        if (ai.targetType == TargetType.TOWER && Exists(ai.targetTower?.GameObject))
        {
            return Toward(position, ai.targetTower!.Transform.Position, userView);
        }
        if (ai.targetType == TargetType.USER && Exists(ai.targetUser?.GameObject))
        {
            return Toward(position, ai.targetUser!.Transform.Position, userView);
        }
        Vector3 outward = Flat(position);
        outward = outward.LengthSquared() > 1e-12f ? Vector3.Normalize(outward) : Vector3.UnitZ;
        float angle = GeneralRandom.Range(MIN_WANDER_ANGLE, MAX_WANDER_ANGLE);
        if (ai.hasMinusAngleDir)
        {
            angle = -angle;
        }
        // A positive angle turns +z toward +x.
        return Vector3.Transform(outward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f)));
    }

    /// <summary>
    /// The candidates of a decision: the houses and users around the bot, less those inside the danger zones of
    /// the stronger crowds close to it. Returns the house list (also given as <paramref name="availableTowerList"/>);
    /// both lists are reused by the next call.
    /// </summary>
    public List<TowerViewController> FilterTargets(UserViewController userView, out List<TowerViewController> availableTowerList, out List<UserViewController> availableUserList)
    {
        environmentTowers.Clear();
        environmentUsers.Clear();
        nonAvailableTowers.Clear();
        nonAvailableUsers.Clear();
        availableTowers.Clear();
        availableUsers.Clear();

        AIUtils.CheckEnvironmentWithSphereCollider(userView, environmentTowers, environmentUsers);
        AIUtils.CheckDangerousTargetsForAI(gameData, userView, nonAvailableTowers, nonAvailableUsers);
        for (int i = 0; i < environmentTowers.Count; i++)
        {
            if (!nonAvailableTowers.Contains(environmentTowers[i]))
            {
                availableTowers.Add(environmentTowers[i]);
            }
        }
        for (int i = 0; i < environmentUsers.Count; i++)
        {
            if (!nonAvailableUsers.Contains(environmentUsers[i]))
            {
                availableUsers.Add(environmentUsers[i]);
            }
        }
        availableTowerList = availableTowers;
        availableUserList = availableUsers;
        return availableTowers;
    }

    /// <summary>Chooses the closer of the best house and the closest attackable user; the user wins on equal distances.</summary>
    public void SelectTarget(UserViewController userView, AIData aiData, List<UserViewController> availableUserList, List<TowerViewController> availableTowerList)
    {
        UserViewController? enemy = AIUtils.GetClosestAvailableEnemy(gameData, availableUserList, userView);
        TowerViewController? tower = DetermineTowerTarget(userView, aiData, availableTowerList);
        aiData.targetTower = tower;
        aiData.targetUser = enemy;
        if (tower != null && enemy != null)
        {
            Vector3 position = userView.Transform.Position;
            float towerDistance = Vector3.Distance(position, tower.Transform.Position);
            float enemyDistance = Vector3.Distance(position, enemy.Transform.Position);
            aiData.targetType = towerDistance < enemyDistance ? TargetType.TOWER : TargetType.USER;
        }
        else if (tower != null)
        {
            aiData.targetType = TargetType.TOWER;
        }
        else if (enemy != null)
        {
            aiData.targetType = TargetType.USER;
        }
        else
        {
            aiData.targetType = TargetType.NONE;
        }
        aiData.delayFrameCount = 0;
    }

    /// <summary>An aggressive bot goes for the player's nearest house when it can reach one; otherwise, and always for a normal bot, the nearest house not its own.</summary>
    public TowerViewController? DetermineTowerTarget(UserViewController userView, AIData aiData, List<TowerViewController> availableTowerList)
    {
        if (aiData.type == AIType.AGGRESSIVE)
        {
            TowerViewController? playerTower = AIUtils.GetClosestPlayerTower(gameData, availableTowerList, userView);
            if (playerTower != null)
            {
                return playerTower;
            }
        }
        return AIUtils.GetClosestAvailableTower(availableTowerList, userView);
    }

    private static bool Exists(GameObject? go) => go != null && !go.IsDestroyed;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // Standing exactly on the target gives no direction: keep facing as it is.
    private static Vector3 Toward(Vector3 from, Vector3 to, UserViewController userView)
    {
        Vector3 d = Flat(to - from);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Flat(userView.Transform.Forward);
    }
}
