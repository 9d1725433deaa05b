using System.Collections.Generic;
using Townrush.Engine.Scene;

namespace Townrush.Data;

/// <summary>
/// Every tuning value of a session. Built fresh on every start (never saved): constructor defaults, then
/// <see cref="Initialize"/> loads the content databases, then the cohort's mode is applied.
/// Distances are world units, times seconds, angles degrees.
/// </summary>
public sealed class ConfigData
{
    public const string USER_DB_PATH = "DataAsset/UserDB";
    public const string WORLD_DB_PATH = "DataAsset/WorldDB";

    // Empty databases until Initialize replaces them, so a ConfigData is always safe to read.
    public UserDB userDB = new();
    public bool isBattleRoyale = false;
    public int levelCountPerWorld = 5;
    public WorldDB worldDB = new();
    public List<TeamType> teamList = new();
    public GameMode gameMode = GameMode.CONTROL;
    public bool isLimitedTime = false;
    public bool canCaptureTowerAfterKill = false;
    public bool canGetAdditionalUnitAfterKill = false;
    public float minDistance = 40f;
    public float maxDistance = 150f;
    public float countdownTimer = 120f;
    public int killUnitReward = 20;
    public float lastXSeconds = 5f;
    public float pulsateLastSeconds = 10f;
    public int delayFrameCount = 30;
    public float reviveTime = 5f;
    public float minAICheckTowerRadius = 250f;
    public float maxAICheckTowerRadius = 750f;
    public float minAICheckUserRadius = 20f;
    public float maxAICheckUserRadius = 25f;
    public float aggressiveAiChance = 0.3f;
    public float avoidanceCoefForAI = 4f;
    public float avoidanceCoefForPlayer = 2f;
    public bool canAttackToAI = false;
    public int maxTowerHealth = 100;
    public int maxTowerLevel = 125;
    public int levelGapMinusForTower = -10;
    public int levelGapPlusForTower = 10;
    public int captureHealthAmount = 2;
    public int recoverHealthAmount = 3;
    public int coinRewardForTowerCapture = 1;
    public int coinRewardForUserKill = 10;
    public float minPlayerSpeed = 12f;
    public float maxPlayerSpeed = 12f;
    public int maxUnitLevel = 250;
    public float minRequiredTimeForUnitProduction = 1f;
    public float maxRequiredTimeForUnitProduction = 15f;
    public int levelGapMinusForUnit = -10;
    public int levelGapPlusForUnit = 10;
    public float followerSpeedCoef = 1.5f;
    public int maxUnitCount = 250;
    public CameraMode cameraMode = CameraMode.NORMAL;
    public float cameraXOffset = 0f;
    public float cameraYOffset = 60f;
    public float cameraZOffset = -50f;
    public float cameraXangle = 51f;
    public float cameraYangle = 0f;
    public float cameraZangle = 0f;
    public float fov = 30f;
    public bool isNewTowerUI = false;
    public float towerRadiusAlpha = 0.6f;

    /// <summary>
    /// Loads the team colours and the level database and builds the team order.
    /// The game cannot start without them: a missing asset throws <see cref="ContentException"/> naming its path,
    /// a malformed one <see cref="ResourceException"/> or <see cref="ContentException"/> naming the file and field.
    /// </summary>
    public void Initialize()
    {
        userDB = LoadAsset<UserDB>(USER_DB_PATH);
        worldDB = LoadAsset<WorldDB>(WORLD_DB_PATH);
        teamList = new List<TeamType>
        {
            TeamType.BLUE, TeamType.RED, TeamType.GREEN, TeamType.YELLOW, TeamType.ORANGE,
            TeamType.PURPLE, TeamType.BLACK, TeamType.PINK, TeamType.BROWN,
        };
        userDB.Validate(Resources.FileOf(USER_DB_PATH), teamList);
        worldDB.Validate(Resources.FileOf(WORLD_DB_PATH));
    }

    /// <summary>Stores the mode; for one of the six modes also writes its row of tuning values.</summary>
    public void SetGameMode(GameMode gameMode)
    {
        this.gameMode = gameMode;
        switch (gameMode)
        {
            case GameMode.CONTROL:
                ApplyMode(20f, 25f, 0.3f, 3f, 2f, timed: false, snowball: false, 1f);
                break;
            case GameMode.HARD:
                ApplyMode(25f, 30f, 0.4f, 4f, 1.5f, timed: false, snowball: false, 1f);
                break;
            case GameMode.LIMITED_TIME:
                ApplyMode(20f, 25f, 0.3f, 2f, 2f, timed: true, snowball: false, 5f);
                break;
            case GameMode.LIMITED_TIME_SNOWBALL:
                ApplyMode(20f, 25f, 0.3f, 2f, 2f, timed: true, snowball: true, 5f);
                break;
            case GameMode.CONTROL_SNOWBALL:
                ApplyMode(20f, 25f, 0.3f, 3f, 2f, timed: false, snowball: true, 2f);
                break;
            case GameMode.CONTROL_SLOW_MIN_UNIT_SPAWN:
                ApplyMode(20f, 25f, 0.3f, 3f, 2f, timed: false, snowball: false, 3f);
                break;
            default:
                break;
        }
    }

    // A timed mode also lets bots hunt each other; a snowball mode hands a victim's houses and extra units to the killer.
    private void ApplyMode(float minUserRadius, float maxUserRadius, float aggressiveChance, float coefForAI,
        float coefForPlayer, bool timed, bool snowball, float minProductionTime)
    {
        minAICheckTowerRadius = 250f;
        maxAICheckTowerRadius = 750f;
        minAICheckUserRadius = minUserRadius;
        maxAICheckUserRadius = maxUserRadius;
        aggressiveAiChance = aggressiveChance;
        avoidanceCoefForAI = coefForAI;
        avoidanceCoefForPlayer = coefForPlayer;
        canAttackToAI = timed;
        isLimitedTime = timed;
        canCaptureTowerAfterKill = snowball;
        canGetAdditionalUnitAfterKill = snowball;
        minRequiredTimeForUnitProduction = minProductionTime;
    }

    private static T LoadAsset<T>(string path) where T : class
    {
        return Resources.Load<T>(path)
            ?? throw new ContentException(Resources.FileOf(path), "(file)", $"the data asset \"{path}\"", "no such file");
    }
}
