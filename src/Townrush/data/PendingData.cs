// Stand-ins for the data branch until it lands; delete this file when it is merged.
using System.Collections.Generic;
using Townrush.Engine;
using Townrush.Session;

namespace Townrush.Data
{
    /// <summary>
    /// NONE is 0, so a TeamType field or array slot that is not assigned reads as NONE, not as a
    /// real team.
    /// </summary>
    public enum TeamType
    {
        NONE = 0,
        BLUE = 1,
        RED = 2,
        YELLOW = 3,
        GREEN = 4,
        ORANGE = 5,
        BLACK = 6,
        PURPLE = 7,
        PINK = 8,
        WHITE = 9,
        BROWN = 10,
        CUSTOM = 11,
    }

    public sealed class UserDB
    {
        /// <summary>
        /// Starts empty: reading a team's colour through the indexer throws until an entry for that
        /// team is added.
        /// </summary>
        public Dictionary<TeamType, Color32> uiColorDict = new();
    }

    public sealed class LevelData
    {
        public string template = string.Empty;
        public int minTowerLevelCap = 1;
        public int maxTowerLevelCap = 1;
        public int minUnitLevelCap = 1;
        public int maxUnitLevelCap = 1;
    }

    public sealed class WorldDB
    {
        public List<LevelData> levels = new();
        /// <summary>
        /// Null until Initialize runs; Index then falls back to the player's level alone.
        /// </summary>
        private GameData? gameData;

        /// <summary>
        /// Keeps the reference to the given data, so Index reads the level count through it later.
        /// The count is taken once here: levels added afterwards do not change it until this runs
        /// again.
        /// </summary>
        public void Initialize(GameData data)
        {
            gameData = data;
            data.maxLevelCount = levels.Count;
        }

        /// <summary>
        /// Turns a level number counted from 1 into a list index, wrapping past the end. A player
        /// beyond the authored count gets the session level instead of their own. With 3 levels,
        /// player level 3 gives index 2; player level 4 with session level 5 gives (5 - 1) % 3 = 1.
        /// The list must not be empty, as the remainder would divide by zero, and the chosen number
        /// must be at least 1.
        /// </summary>
        private int Index(int playerLevel, int sessionLevel)
        {
            int n = gameData != null && playerLevel > gameData.maxLevelCount ? sessionLevel : playerLevel;
            return (n - 1) % levels.Count;
        }

        public string GetLevelPath(int playerLevel, int sessionLevel) => "Prefabs/Levels/" + levels[Index(playerLevel, sessionLevel)].template;

        /// <summary>
        /// Picks through Index just as GetLevelPath does, so equal arguments yield the data and the
        /// path of the same level.
        /// </summary>
        public LevelData GetLevelData(int playerLevel, int sessionLevel) => levels[Index(playerLevel, sessionLevel)];
    }

    public sealed class ConfigData
    {
        public UserDB userDB = new();
        public bool isBattleRoyale;
        public WorldDB worldDB = new();
        /// <summary>
        /// Leaves out NONE, WHITE and CUSTOM; the order differs from the enum's, with GREEN ahead
        /// of YELLOW.
        /// </summary>
        public List<TeamType> teamList = new() { TeamType.BLUE, TeamType.RED, TeamType.GREEN, TeamType.YELLOW, TeamType.ORANGE, TeamType.PURPLE, TeamType.BLACK, TeamType.PINK, TeamType.BROWN };
        public GameMode gameMode;
        public bool isLimitedTime;
        public bool canCaptureTowerAfterKill;
        public bool canGetAdditionalUnitAfterKill;
        public float countdownTimer = 120f;
        public int killUnitReward = 20;
        public float lastXSeconds = 5f;
        public float reviveTime = 5f;
        public float minAICheckTowerRadius = 250f;
        public float maxAICheckTowerRadius = 750f;
        public float minAICheckUserRadius = 20f;
        public float maxAICheckUserRadius = 25f;
        public float aggressiveAiChance = 0.3f;
        public int maxTowerHealth = 100;
        public int maxTowerLevel = 125;
        public int captureHealthAmount = 2;
        public int recoverHealthAmount = 3;
        public int coinRewardForTowerCapture = 1;
        public int coinRewardForUserKill = 10;
        public float minPlayerSpeed = 12f;
        public float maxPlayerSpeed = 12f;
        public int maxUnitLevel = 250;
        public float minRequiredTimeForUnitProduction = 1f;
        public float maxRequiredTimeForUnitProduction = 15f;
        public float followerSpeedCoef = 1.5f;
        public int maxUnitCount = 250;
        public float cameraXOffset;
        public float cameraYOffset = 60f;
        public float cameraZOffset = -50f;
        public float cameraXangle = 51f;
        public float cameraYangle;
        public float cameraZangle;
        public float fov = 30f;
        public bool isNewTowerUI;
        public float towerRadiusAlpha = 0.6f;
    }

    public sealed class PlayerData
    {
        /// <summary>
        /// Starts at 1, not 0, because WorldDB counts levels from 1 and subtracts one to index its
        /// list.
        /// </summary>
        public int level = 1;
        public int softCurrency;
        public string name = "Player";
        public int gameIndex = 1;
        public int unitLevel = 1;
        public int towerLevel = 1;
        public bool useHaptic;
    }

    public sealed class GameData
    {
        public PlayerData playerData { get; set; } = new();
        public SessionData? sessionData { get; set; }
        public ConfigData configData { get; set; } = new();
        /// <summary>
        /// Stays 0 until WorldDB.Initialize fills it in.
        /// </summary>
        public int maxLevelCount;
    }

    public static partial class Constants
    {
        public static class Game
        {
            public static readonly List<string> NAME_LIST = new() { "Bot" };
        }
    }

    public static class AnalyticsUtils
    {
        public static int StartEvents { get; private set; }

        /// <summary>
        /// Only raises the counter; the session passed in is not read.
        /// </summary>
        public static void StartGameEvent(SessionData sessionData) => StartEvents++;
    }
}
