using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Physics;
using Townrush.Engine.Scene;
using Townrush.Session;
using Townrush.View;

namespace Townrush.AI;

/// <summary>
/// How a bot sees the arena: sphere queries on "User" and "Tower", and the two crowd comparisons. Both
/// comparisons are strict, so a crowd exactly k times another neither threatens nor may be attacked. Every
/// "closest" search keeps the first candidate met on equal distances. Without a game data argument the
/// application's one game data is used. Results go into the caller's lists; nothing is allocated.
/// </summary>
public static class AIUtils
{
    /// <summary>Starting best distance of the threat and enemy searches.</summary>
    public const float SEARCH_LIMIT = 100000f;

    /// <summary>Starting best distance of an aggressive bot's search for the player's houses.</summary>
    public const float PLAYER_TOWER_SEARCH_LIMIT = 10000000f;

    // One query at a time: every caller finishes reading the hits before the next query.
    private static readonly List<Collider> hits = new(64);
    private static readonly List<UserViewController> dangerous = new(8);

    private static GameData DefaultGameData => Main.Instance.gameData;

    /// <summary>The share of <paramref name="other"/>'s crowd that decides both comparisons with it.</summary>
    public static float Ratio(GameData gameData, UserViewController other) =>
        other.data.isPlayer ? gameData.configData.avoidanceCoefForPlayer : gameData.configData.avoidanceCoefForAI;

    /// <summary>The other crowd threatens the bot: mine &lt; k × theirs.</summary>
    public static bool Threatens(GameData gameData, UserViewController bot, UserViewController other) =>
        bot.data.units.Count < Ratio(gameData, other) * other.data.units.Count;

    /// <summary>The bot may attack the other crowd: mine &gt; k × theirs, and it is the player or bots may hunt bots.</summary>
    public static bool MayAttack(GameData gameData, UserViewController bot, UserViewController other) =>
        bot.data.units.Count > Ratio(gameData, other) * other.data.units.Count
        && (other.data.isPlayer || gameData.configData.canAttackToAI);

    /// <summary>Radius of a user's threat sphere and danger zone.</summary>
    public static float DangerRadius(UserViewController user) => (user.data.orbit + user.aiData.userRadius) * 0.5f;

    /// <summary>
    /// Fills <paramref name="userList"/> with the users in the bot's threat sphere, in hit order, and returns the
    /// closest one that threatens the bot, or null.
    /// </summary>
    public static UserViewController? CheckForThreat(UserViewController user, List<UserViewController> userList) =>
        CheckForThreat(DefaultGameData, user, userList);

    public static UserViewController? CheckForThreat(GameData gameData, UserViewController user, List<UserViewController> userList)
    {
        QueryUsers(user.Transform.Position, DangerRadius(user), user, userList);
        return ClosestUser(gameData, user, userList, Threatens);
    }

    /// <summary>The bot's surroundings: houses of other teams (neutral ones too) and the other users within reach.</summary>
    public static void CheckEnvironmentWithSphereCollider(UserViewController user, List<TowerViewController> towerList, List<UserViewController> userList)
    {
        Vector3 position = user.Transform.Position;
        Physics.OverlapSphere(position, user.data.orbit + user.aiData.towerRadius, Layers.TOWER, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            TowerViewController? tower = TowerOf(hits[i]);
            if (tower != null && tower.data.team != user.data.team)
            {
                towerList.Add(tower);
            }
        }
        hits.Clear();
        QueryUsers(position, (2f * user.data.orbit) + user.aiData.userRadius, user, userList);
    }

    /// <summary>
    /// The users in the bot's danger sphere that threaten it, and around each of them, in hit order, every user
    /// and house of its danger zone, go into the unavailable lists (each once).
    /// </summary>
    public static void CheckDangerousTargetsForAI(UserViewController user, List<TowerViewController> nonAvailableTowerList, List<UserViewController> nonAvailableUserList) =>
        CheckDangerousTargetsForAI(DefaultGameData, user, nonAvailableTowerList, nonAvailableUserList);

    public static void CheckDangerousTargetsForAI(GameData gameData, UserViewController user, List<TowerViewController> nonAvailableTowerList, List<UserViewController> nonAvailableUserList)
    {
        dangerous.Clear();
        Physics.OverlapSphere(user.Transform.Position, DangerRadius(user), Layers.USER, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            UserViewController? other = hits[i].GameObject.GetComponent<UserViewController>();
            if (other != null && other != user && Threatens(gameData, user, other))
            {
                dangerous.Add(other);
            }
        }
        hits.Clear();
        for (int i = 0; i < dangerous.Count; i++)
        {
            UserViewController d = dangerous[i];
            AddOnce(nonAvailableUserList, d);
            DetermineNonAvailableTargets(d, nonAvailableTowerList, nonAvailableUserList);
        }
        dangerous.Clear();
    }

    /// <summary>Every user and house within <paramref name="user"/>'s danger zone goes into the unavailable lists (each once).</summary>
    public static void DetermineNonAvailableTargets(UserViewController user, List<TowerViewController> nonAvailableTowerList, List<UserViewController> nonAvailableUserList)
    {
        Vector3 position = user.Transform.Position;
        float radius = DangerRadius(user);
        Physics.OverlapSphere(position, radius, Layers.USER, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            UserViewController? other = hits[i].GameObject.GetComponent<UserViewController>();
            if (other != null)
            {
                AddOnce(nonAvailableUserList, other);
            }
        }
        hits.Clear();
        Physics.OverlapSphere(position, radius, Layers.TOWER, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            TowerViewController? tower = TowerOf(hits[i]);
            if (tower != null)
            {
                AddOnce(nonAvailableTowerList, tower);
            }
        }
        hits.Clear();
    }

    /// <summary>The closest user of the list that the bot may attack, or null.</summary>
    public static UserViewController? GetClosestAvailableEnemy(GameData gameData, List<UserViewController> userList, UserViewController user) =>
        ClosestUser(gameData, user, userList, MayAttack);

    // The user of the list closest to the bot that passes the test, within the search limit; the first met wins a tie.
    private static UserViewController? ClosestUser(GameData gameData, UserViewController user, List<UserViewController> userList, Func<GameData, UserViewController, UserViewController, bool> test)
    {
        Vector3 position = user.Transform.Position;
        UserViewController? best = null;
        float bestDistance = SEARCH_LIMIT;
        for (int i = 0; i < userList.Count; i++)
        {
            UserViewController other = userList[i];
            float d = Vector3.Distance(position, other.Transform.Position);
            if (d < bestDistance && test(gameData, user, other))
            {
                bestDistance = d;
                best = other;
            }
        }
        return best;
    }

    /// <summary>The closest house of the list that the player owns (and the bot does not), or null.</summary>
    public static TowerViewController? GetClosestPlayerTower(GameData gameData, List<TowerViewController> towerList, UserViewController user)
    {
        SessionData? session = gameData.sessionData;
        if (session == null)
        {
            return null;
        }
        Vector3 position = user.Transform.Position;
        TowerViewController? best = null;
        float bestDistance = PLAYER_TOWER_SEARCH_LIMIT;
        for (int i = 0; i < towerList.Count; i++)
        {
            TowerViewController tower = towerList[i];
            TeamType team = tower.data.team;
            if (tower.data.isDead || team == TeamType.NONE || team == user.data.team
                || !session.userTeamDict.TryGetValue(team, out UserViewController? owner) || !owner.data.isPlayer)
            {
                continue;
            }
            float d = Vector3.Distance(position, tower.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = tower;
            }
        }
        return best;
    }

    /// <summary>The closest house of the list owned by another team or by nobody, or null.</summary>
    public static TowerViewController? GetClosestAvailableTower(List<TowerViewController> towerList, UserViewController user)
    {
        Vector3 position = user.Transform.Position;
        TowerViewController? best = null;
        float bestDistance = SEARCH_LIMIT;
        for (int i = 0; i < towerList.Count; i++)
        {
            TowerViewController tower = towerList[i];
            if (tower.data.isDead || tower.data.team == user.data.team)
            {
                continue;
            }
            float d = Vector3.Distance(position, tower.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = tower;
            }
        }
        return best;
    }

    /// <summary>The house a "Tower" hit belongs to: the view on the hit object or its nearest ancestor.</summary>
    public static TowerViewController? TowerOf(Collider hit)
    {
        for (Transform? t = hit.Transform; t != null; t = t.Parent)
        {
            TowerViewController? tower = t.GameObject.GetComponent<TowerViewController>();
            if (tower != null)
            {
                return tower;
            }
        }
        return null;
    }

    // The users (other than the bot) hit by a sphere, in hit order; hits without a user view are skipped.
    private static void QueryUsers(Vector3 centre, float radius, UserViewController self, List<UserViewController> results)
    {
        Physics.OverlapSphere(centre, radius, Layers.USER, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            UserViewController? other = hits[i].GameObject.GetComponent<UserViewController>();
            if (other != null && other != self)
            {
                results.Add(other);
            }
        }
        hits.Clear();
    }

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
