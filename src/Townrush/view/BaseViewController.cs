using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Session;
using Townrush.View.Visual;

namespace Townrush.View;

/// <summary>
/// The home base behind the main menu: the player's house at the player's house level, the player's crowd in
/// rings in front of it, standing still and facing the camera, on a plane that grows with the crowd. Built from
/// the profile with the same house and unit objects as a session, and rebuilt whole each time.
/// Lives on a root object of its own, so that the end of a session, which returns every view under the
/// application's root, never takes its objects.
/// </summary>
public sealed class BaseViewController : Component
{
    /// <summary>Gap between the house and the crowd's outer ring, world units.</summary>
    public const float CROWD_GAP = 6f;

    /// <summary>How much further back than in a session the camera stands, on top of the crowd's rings.</summary>
    public const float CAMERA_PULL_BACK = 12f;

    public const float FOV_EXTRA = 3f;

    public static readonly Vector3 UNIT_ANGLES = new(-35f, 180f, 0f);

    public static readonly Color PLANE_COLOR = new(0.56f, 0.76f, 0.47f);

    public List<TowerViewController> towerList = new();
    public List<UnitViewController> unitList = new();
    public GameData? gameData;
    public UserData? userData;
    public Vector3 unitBasePos;
    public Transform? plane;

    protected override void Awake()
    {
        if (plane == null)
        {
            GameObject ground = new("Plane");
            ground.Transform.SetParent(Transform, worldPositionStays: false);
            MeshRenderer renderer = ground.AddComponent<MeshRenderer>();
            renderer.Mesh = LookAssets.GroundPlane;
            renderer.Material = new Material("BasePlane", PLANE_COLOR, lit: true, useVertexColors: false);
            plane = ground.Transform;
        }
    }

    public void Init(GameData gameData)
    {
        this.gameData = gameData;
        userData = new UserData { name = gameData.playerData.name, team = TeamType.BLUE };
        towerList = new List<TowerViewController>();
        unitList = new List<UnitViewController>();
    }

    /// <summary>Returns the previous house and crowd to the pool and builds them again from the profile.</summary>
    public void UpdateVisual()
    {
        if (gameData == null || userData == null)
        {
            Dbg.LogError("UpdateVisual before Init: the home base has no game data");
            return;
        }
        for (int i = 0; i < towerList.Count; i++)
        {
            towerList[i].Reset();
        }
        for (int i = 0; i < unitList.Count; i++)
        {
            UnitViewController unit = unitList[i];
            // Pooled units go on to play sessions: they must run again there.
            if (unit.bakedAnimation != null)
            {
                unit.bakedAnimation.Enabled = true;
            }
            unit.Reset();
        }
        towerList.Clear();
        unitList.Clear();

        CreateTower(Vector3.Zero);
        CreateUnits();

        ConfigData config = gameData.configData;
        int a = UnitUtils.CalculateOrbit(userData.initialUnitCount);
        if (plane != null)
        {
            plane.Position = unitBasePos / 2f;
            plane.LocalScale = new Vector3((100f * a) + 1f, 1f, (100f * a) + 1f);
        }
        Camera? camera = Camera.Main;
        if (camera != null)
        {
            camera.Transform.Position = new Vector3(config.cameraXOffset, config.cameraYOffset, config.cameraZOffset) - new Vector3(0f, 0f, a + CAMERA_PULL_BACK);
            camera.FieldOfView = config.fov + (2f * a) + FOV_EXTRA;
        }
    }

    public void Show(bool val) => GameObject.SetActive(val);

    /// <summary>The player's house at the profile's house level, as a session would build it, without the ground circles.</summary>
    public void CreateTower(Vector3 pos)
    {
        GameData data = gameData!;
        UserData user = userData!;
        user.towerLevel = data.playerData.towerLevel;
        TowerData record = new()
        {
            team = TeamType.BLUE,
            attackedTeam = TeamType.NONE,
            unitTimer = 0f,
            requiredTimeForUnitCreation = TowerUtils.CalculateRequiredTimeForUnitProduction(data, user.towerLevel),
            health = 0,
            level = user.towerLevel,
            isVisible = false,
            isDead = false,
        };
        TowerViewController? tower = ObjectUtils.CreateTower(record, pos);
        if (tower == null)
        {
            return;
        }
        tower.Transform.SetParent(Transform, worldPositionStays: true);
        towerList.Add(tower);
    }

    /// <summary>The profile's starting crowd in its rings, a little in front of the house, leaning back to face the camera.</summary>
    public void CreateUnits()
    {
        GameData data = gameData!;
        UserData user = userData!;
        user.initialUnitCount = UnitUtils.GetUnitCountPerLevel(data, data.playerData.unitLevel);
        unitBasePos = BasePosition(user.initialUnitCount);
        for (int i = 0; i < user.initialUnitCount; i++)
        {
            UnitViewController? unit = ObjectUtils.CreateUnit(new UnitData { team = TeamType.BLUE }, UnitUtils.CalculateSlotPosition(unitBasePos, i));
            if (unit == null)
            {
                continue;
            }
            unit.Transform.SetParent(Transform, worldPositionStays: true);
            unitList.Add(unit);
            if (unit.rigid != null)
            {
                unit.rigid.IsKinematic = true;
            }
            unit.Transform.EulerAngles = UNIT_ANGLES;
            if (unit.bakedAnimation != null)
            {
                unit.bakedAnimation.Enabled = false;
            }
            unit.GetVisualTransform()?.GameObject.SetActive(true);
        }
    }

    /// <summary>The pulse of the house and a big puff over it, after a house upgrade.</summary>
    public void TowerAnimation()
    {
        if (towerList.Count == 0)
        {
            return;
        }
        TowerViewController tower = towerList[0];
        tower.CaptureTowerAnimation();
        ObjectUtils.CreateFxPuff(tower.Transform.Position + new Vector3(0f, 2f, 0f), new Vector3(3f, 3f, 3f), Vector3.Zero);
    }

    /// <summary>A puff on the ring place the next unit will take, after a unit upgrade.</summary>
    public void UnitAnimation()
    {
        if (gameData == null)
        {
            return;
        }
        int count = UnitUtils.GetUnitCountPerLevel(gameData, gameData.playerData.unitLevel);
        unitBasePos = BasePosition(count);
        ObjectUtils.CreateFxPuff(UnitUtils.CalculateSlotPosition(unitBasePos, count), Vector3.One, Vector3.Zero);
    }

    /// <summary>The centre of the rings of <paramref name="count"/> units: their orbit plus the gap in front of the house.</summary>
    public static Vector3 BasePosition(int count) => new(0f, 0f, -(UnitUtils.CalculateOrbit(count) + CROWD_GAP));
}
