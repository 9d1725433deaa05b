using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Townrush.Data;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;
using Townrush.View.Level;

namespace Townrush.Tests.Session;

/// <summary>
/// Sessions for the crowd, bot and end-of-session tests: the harness's game on the small arena, or on a square
/// arena with four bases (the player and three bots) and two neutral houses, with a main camera in the scene.
/// </summary>
public static class CrowdArena
{
    public const string FOUR_CORNERS = "FourCorners";

    public static GameSession Start(string level = GameSession.TEST_LEVEL, Action<GameData>? configure = null, bool x2Start = false, int seed = 1)
    {
        GameSession game = GameSession.Boot(seed, level == FOUR_CORNERS ? null : level, configure);
        if (level == FOUR_CORNERS)
        {
            UseLayout(game, FOUR_CORNERS);
        }
        AddCamera();
        game.Play(x2Start);
        return game;
    }

    /// <summary>The game's main camera, made by the start-up; a scene without one gets one here.</summary>
    /// <summary>The game's main camera (start-up makes one), or a new one when there is none.</summary>
    public static Camera AddCamera()
    {
        Camera camera = Camera.Main ?? new GameObject("Main Camera").AddComponent<Camera>();
        Assert.Same(camera, Camera.Main);
        return camera;
    }

    public static MoveUnitController Movement(GameSession game) => Find<MoveUnitController>(game);

    public static InputController Steering(GameSession game) => Find<InputController>(game);

    public static AI.AIController Bots(GameSession game) => Find<AI.AIController>(game);

    public static ReviveSystem Revive(GameSession game) => Find<ReviveSystem>(game);

    public static List<UserViewController> Bots(SessionData session)
    {
        List<UserViewController> bots = new();
        foreach (UserViewController user in session.users)
        {
            if (!user.data.isPlayer)
            {
                bots.Add(user);
            }
        }
        return bots;
    }

    /// <summary>Gives <paramref name="user"/> exactly <paramref name="count"/> units, group members in rings around it.</summary>
    public static void SetCrowd(GameSession game, UserViewController user, int count, bool members = true)
    {
        List<UnitViewController> units = user.data.units;
        while (units.Count > count)
        {
            UnitViewController unit = units[^1];
            units.RemoveAt(units.Count - 1);
            Townrush.Core.ObjectPool.GetInstance().ReturnObject(unit.GameObject);
        }
        Vector3 centre = user.Transform.Position with { Y = 0f };
        for (int i = 0; i < units.Count; i++)
        {
            units[i].Transform.Position = UnitUtils.CalculateSlotPosition(centre, i) + new Vector3(0f, 0.5f, 0f);
            units[i].data.isPartOfGroup = members;
        }
        while (units.Count < count)
        {
            game.SpawnUnit(user.data.team, UnitUtils.CalculateSlotPosition(centre, units.Count), members);
        }
        user.data.orbit = UnitUtils.CalculateOrbit(count);
    }

    /// <summary>Moves a user and its crowd so that the user stands at <paramref name="position"/>.</summary>
    public static void MoveCrowd(UserViewController user, Vector3 position)
    {
        Vector3 shift = position - user.Transform.Position;
        user.Transform.Position = position;
        foreach (UnitViewController unit in user.data.units)
        {
            unit.Transform.Position += shift with { Y = 0f };
        }
    }

    private static T Find<T>(GameSession game) where T : class, IController
    {
        foreach (IController c in game.Controller!.controllers)
        {
            if (c is T found)
            {
                return found;
            }
        }
        throw new InvalidOperationException(typeof(T).Name + " is not among the session's systems.");
    }

    private static void UseLayout(GameSession game, string name)
    {
        string file = Path.Combine(AppContext.BaseDirectory, "Session", "Levels", name + ".json");
        LevelLayout layout = LevelLayoutReader.ReadFile(file);
        Resources.RegisterTemplate(WorldDB.LEVEL_PATH_PREFIX + name, () => LevelTemplates.Build(layout));
        WorldDB worldDB = game.GameData.configData.worldDB;
        worldDB.worldDict.Clear();
        WorldData world = new() { name = "Test" };
        world.levels.Add(new LevelData { template = name });
        worldDB.worldDict.Add("Test", world);
        worldDB.Initialize(game.GameData);
    }
}
