/*
 * Turns the saved player progress and the level database into a populated session, entirely inside
 * the constructor, which throws if the session data does not exist yet. The constructor picks the
 * level and loads its layout, then BuildTowers fills session.towers and baseTowerList. CreateUsers
 * must follow, because it pairs the entries of baseTowerList with the configured teams by index.
 * For each pair CreateUserData settles the levels, crowd size and position, and CreateUserView
 * makes the view and registers it in the session.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Townrush.Analytics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Scene;
using Townrush.Publisher;
using Townrush.View;
using Townrush.View.Level;

namespace Townrush.Session;

/// <summary>
/// Builds the session when constructed: the level, a neutral house on every slot, one user per base slot (the
/// player first), their initial unit requests, then LOADING and PLAY. Its step does nothing.
/// </summary>
public sealed class CreateSessionController : IController
{
    /// <summary>Houses built on base slots, in build order; one user per entry.</summary>
    public readonly List<TowerViewController> baseTowerList = new();

    private readonly GameData gameData;
    /// <summary>
    /// Scratch list that holds the level's slots only while BuildTowers runs.
    /// </summary>
    private readonly List<TowerLE> slots = new();

    public CreateSessionController(GameData gameData)
    {
        this.gameData = gameData;
        SessionData session = gameData.sessionData ?? throw new InvalidOperationException("CreateSessionController needs the session data made by SessionController.");
        PlayerData player = gameData.playerData;
        ConfigData config = gameData.configData;

        session.sessionStartCoin = player.softCurrency;
        // Must come before the level draw below, which depends on this seed.
        ServiceLocator.GetService<RandomService>().ChangeSeedByLevel(player.level);
        string levelText = player.level.ToString(CultureInfo.InvariantCulture);
        PublisherServices.OnGameStarted(levelText);

        session.playerLevel = player.level;
        session.sessionLevel = player.level;
        session.playerTowerLevel = player.towerLevel;
        session.playerUnitLevel = player.unitLevel;
        session.countdownTimer = config.countdownTimer;

        // Up to and including maxLevelCount the session plays the level with the player's own
        // number. With 50 levels, player level 50 plays 50, while 51 draws from 1 to 49.
        if (session.playerLevel > gameData.maxLevelCount)
        {
            // Reseeded from the level above, so a replayed level is the same every time; the last one is never drawn.
            session.sessionLevel = ServiceLocator.GetService<RandomService>().Int(1, gameData.maxLevelCount);
        }

        LevelData levelData = config.worldDB.GetLevelData(player.level, session.sessionLevel);
        session.minUnitLevelCap = levelData.minUnitLevelCap;
        session.maxUnitLevelCap = levelData.maxUnitLevelCap;
        session.minTowerLevelCap = levelData.minTowerLevelCap;
        session.maxTowerLevelCap = levelData.maxTowerLevelCap;

        string levelPath = config.worldDB.GetLevelPath(player.level, session.sessionLevel);
        // A session without its level would be an empty arena: the game stops as for any broken content.
        if (Resources.LoadTemplate(levelPath) == null)
        {
            throw new ContentException(levelPath + ".json", "$", "the level layout that the level database names", "no such file");
        }
        LevelViewController? level = ObjectUtils.CreateLevelViewController(levelPath);

        Dbg.Log("Initialized New Level:  Player Level => " + Num(player.level) + " Session Level=> " + Num(session.sessionLevel)
            + " \nMin Unit Level Cap => " + Num(session.minUnitLevelCap) + " Max Unit Level Cap=> " + Num(session.maxUnitLevelCap)
            + " \nMin Tower Level Cap => " + Num(session.minTowerLevelCap) + " Max Tower Level Cap=> " + Num(session.maxTowerLevelCap),
            LogColor.DEEP_SKY_BLUE);

        // The template was found above, so null here means that it exists but yields no level
        // view; hence the separate message.
        if (level == null)
        {
            throw new ContentException(levelPath + ".json", "$", "a level layout that makes a level", "a template without a level view");
        }
        // A level without floor areas has nothing to keep units on.
        session.arena = level.floor.Count > 0 ? ArenaBounds.FromLevel(level) : null;
        BuildTowers(level, session);
        CreateUsers(session, levelPath);
        TowerUtils.PrepareCaptureMessages(gameData);
        // Room for one user holding every house, so captures grow no list in play, and under the root for every
        // crowd at its cap.
        for (int i = 0; i < session.users.Count; i++)
        {
            session.users[i].data.towers.EnsureCapacity(session.towers.Count);
        }
        // The argument is a total, not an increment: with 20 children, 4 users and a cap of 100 it
        // is 420. It needs the final user count, so it stays after CreateUsers.
        ViewController.Root.ReserveChildren(ViewController.Root.ChildCount + (session.users.Count * config.maxUnitCount));

        // Set only now, so that anything reading the session on a state change finds its houses
        // and users in place.
        session.SetState(SessionState.LOADING);
        session.SetState(SessionState.PLAY);

        PublisherServices.OnGameStarted(session.playerLevel.ToString(CultureInfo.InvariantCulture));
        AnalyticsUtils.StartGameEvent(session);
        // Reached only when the whole setup succeeded; an exception above leaves the index
        // unchanged.
        player.gameIndex = Saturating.Add(player.gameIndex, 1);
    }

    public void Execute()
    {
    }

    public void Destroy()
    {
    }

    private void BuildTowers(LevelViewController level, SessionData session)
    {
        slots.Clear();
        level.GameObject.GetComponentsInChildren(slots, includeInactive: true);
        // The shuffled order carries over into baseTowerList, whose first entry becomes the
        // player's, so this decides where everyone starts. If base slots A, B, C come out as C, A,
        // B, the player starts at C.
        slots.Shuffle();
        // Computed once for level 1, the level given to each house below; the two must change
        // together.
        float interval = TowerUtils.CalculateRequiredTimeForUnitProduction(gameData, 1);
        for (int i = 0; i < slots.Count; i++)
        {
            TowerLE slot = slots[i];
            TowerData data = new()
            {
                team = TeamType.NONE,
                attackedTeam = TeamType.NONE,
                unitTimer = 0f,
                requiredTimeForUnitCreation = interval,
                health = 1,
                level = 1,
                isVisible = false,
                isDead = false,
            };
            TowerViewController? tower = ObjectUtils.CreateTower(data, slot.Transform.Position);
            // Without a view the slot is skipped: it adds no house, yields no user even if it is a
            // base slot, and its object is not switched off.
            if (tower == null)
            {
                continue;
            }
            session.towers.Add(tower);
            if (slot.isBase)
            {
                baseTowerList.Add(tower);
            }
            slot.GameObject.SetActive(false);
        }
        slots.Clear();
    }

    private void CreateUsers(SessionData session, string levelPath)
    {
        List<TeamType> teams = gameData.configData.teamList;
        if (baseTowerList.Count == 0)
        {
            Dbg.LogError("The level " + levelPath + " has no base slot; the session has no users");
        }
        else if (baseTowerList.Count > teams.Count)
        {
            Dbg.LogError("The level " + levelPath + " has " + Num(baseTowerList.Count) + " base slots but only " + Num(teams.Count)
                + " teams; the extra slots get no user");
        }
        // The shorter list decides. With 5 base houses and 4 teams, users get houses 0 to 3 and
        // the fifth stays in session.towers as a neutral house.
        int count = Math.Min(baseTowerList.Count, teams.Count);
        for (int i = 0; i < count; i++)
        {
            TowerViewController baseTower = baseTowerList[i];
            bool isPlayer = i == 0;
            UserData userData = CreateUserData(teams[i], baseTower.Transform.Position, isPlayer, out Vector3 basePos);
            UserViewController? user = CreateUserView(isPlayer, userData, basePos);
            // The team is left out altogether, with no units and no house. The player role belongs
            // to index 0 and does not pass to the next entry.
            if (user == null)
            {
                continue;
            }
            // Comes after registration in CreateUserView, because CreateUnitController drops
            // requests for a team missing from userTeamDict.
            UnitUtils.CreateInitialUnits(userData, basePos);
            baseTower.UpdateVisual();
            // While the house is in this list, CaptureTower gives its user no coin, message or
            // sound for taking it, since those are only for houses not yet listed.
            if (!userData.towers.Contains(baseTower))
            {
                userData.towers.Add(baseTower);
            }
        }
    }

    private UserData CreateUserData(TeamType team, Vector3 pos, bool isPlayer, out Vector3 basePos)
    {
        ConfigData config = gameData.configData;
        SessionData session = gameData.sessionData!;
        UserData data = new() { team = team, isPlayer = isPlayer };
        if (isPlayer)
        {
            PlayerData player = gameData.playerData;
            int count = UnitUtils.GetUnitCountPerLevel(gameData, player.unitLevel);
            // The doubled count also feeds initialUserCount and the distance from the base: 5
            // units become 10 with x2Start.
            data.initialUnitCount = session.x2Start ? count * 2 : count;
            data.towerLevel = player.towerLevel;
            data.name = player.name;
            session.initialUserCount = data.initialUnitCount;
        }
        else
        {
            // Drawn first, then clamped to the configured range: caps 3 and 6 draw 3, 4 or 5, and
            // with maxUnitLevel 4 a 5 becomes 4.
            int unitLevel = Math.Clamp(DrawLevel(session.minUnitLevelCap, session.maxUnitLevelCap), 1, config.maxUnitLevel);
            int towerLevel = Math.Clamp(DrawLevel(session.minTowerLevelCap, session.maxTowerLevelCap), 1, config.maxTowerLevel);
            // A bot of unit level 1 starts with 4 units.
            data.initialUnitCount = unitLevel + 3;
            data.towerLevel = towerLevel;
            string[] names = Constants.Game.NAME_LIST;
            data.name = names.Length > 0 ? names[GeneralRandom.Range(0, names.Length)] : string.Empty;
            data.speed = GeneralRandom.Range(0.8f * config.maxPlayerSpeed, config.maxPlayerSpeed);
        }
        // The user stands 3 units beyond its crowd's outer ring from its base house, in a random direction.
        float r = UnitUtils.CalculateOrbit(data.initialUnitCount) + 3;
        // Whole degrees turned into radians, with 0 along +Z and 90 along +X. For an orbit of 2, r
        // is 5, so 90 degrees puts the user 5 units from the house along X at the same height.
        float b = GeneralRandom.Range(0, 360) * (MathF.PI / 180f);
        basePos = pos + new Vector3(MathF.Sin(b) * r, 0f, MathF.Cos(b) * r);
        return data;
    }

    private UserViewController? CreateUserView(bool isPlayer, UserData userData, Vector3 basePos)
    {
        UserViewController? user = ObjectUtils.CreateUser(userData, basePos);
        // Returns before anything is registered, so a failed view leaves no entry in users or
        // userTeamDict.
        if (user == null)
        {
            return null;
        }
        ConfigData config = gameData.configData;
        SessionData session = gameData.sessionData!;
        AIData ai = new()
        {
            towerRadius = GeneralRandom.Range(config.minAICheckTowerRadius, config.maxAICheckTowerRadius),
            userRadius = GeneralRandom.Range(config.minAICheckUserRadius, config.maxAICheckUserRadius),
        };
        // The strict comparison means that a chance of 0 never gives AGGRESSIVE, as no draw lies
        // below 0.
        ai.type = GeneralRandom.Range(0f, 1f) < config.aggressiveAiChance ? AIType.AGGRESSIVE : AIType.NORMAL;
        ai.hasMinusAngleDir = GeneralRandom.Range(0f, 1f) < 0.5f;
        user.aiData = ai;
        // Assigned by key, so a team listed twice does not throw: the later user replaces the
        // earlier one in this lookup, while both stay in users.
        session.userTeamDict[userData.team] = user;
        if (isPlayer)
        {
            session.player = user;
        }
        session.users.Add(user);
        return user;
    }

    // The upper cap is excluded, so a bot reaches it only when both caps are equal; caps authored the wrong way
    // round give the lower one.
    private static int DrawLevel(int min, int max) => max <= min ? min : GeneralRandom.Range(min, max);

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
