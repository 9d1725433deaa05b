using System.Collections.Generic;
using System.Numerics;
using Townrush.Data;
using Townrush.Engine.Scene;
using Townrush.Session;
using Townrush.View;
using Townrush.View.Level;

namespace Townrush.Core;

/// <summary>
/// Takes houses, units, users, levels and puffs from the pool and brings them into the scene in a defined state:
/// link under the application's root, place, initialise, show.
/// </summary>
public static class ObjectUtils
{
    public const string TOWER_KEY = "Prefabs/GameElements/Tower";
    public const string UNIT_KEY = "Prefabs/GameElements/Unit";
    public const string USER_KEY = "Prefabs/GameElements/User";
    public const string FX_PUFF_KEY = "Prefabs/GameElements/Effects/FxPuff";

    /// <summary>Puffs allowed between two decays of the session's budget.</summary>
    public const int MAX_PARTICLE_COUNT = 50;

    /// <summary>
    /// The most puffs standing at once in a session: a burst of the whole budget, then one a step (the budget's decay)
    /// while the first ones still stand, for a second of fifty steps. The pool is filled to it ahead of play.
    /// </summary>
    public const int MAX_STANDING_PUFFS = MAX_PARTICLE_COUNT + 50 + 1;

    private static readonly Vector3 UNIT_LIFT = new(0f, 0.5f, 0f);
    private static readonly HashSet<string> reportedKeys = new();

    public static LevelViewController? CreateLevelViewController(string path)
    {
        LevelViewController? view = Take<LevelViewController>(path);
        if (view == null)
        {
            return null;
        }
        view.Link();
        Place(view.Transform, Vector3.Zero, Vector3.One, Vector3.Zero);
        view.Initialize();
        view.Show();
        return view;
    }

    public static TowerViewController? CreateTower(TowerData data, Vector3 pos)
    {
        TowerViewController? view = TakeLinked<TowerViewController>(TOWER_KEY, pos);
        view?.Initialize(GameDataOf(), data);
        view?.Show();
        return view;
    }

    public static UnitViewController? CreateUnit(UnitData data, Vector3 pos)
    {
        UnitViewController? view = TakeLinked<UnitViewController>(UNIT_KEY, pos + UNIT_LIFT);
        view?.Initialize(GameDataOf(), data);
        view?.Show();
        return view;
    }

    public static UserViewController? CreateUser(UserData data, Vector3 pos)
    {
        UserViewController? view = TakeLinked<UserViewController>(USER_KEY, pos);
        view?.Initialize(GameDataOf(), data);
        view?.Show();
        return view;
    }

    /// <summary>A view taken from the pool, put under the application's root at <paramref name="pos"/>, unscaled and unturned.</summary>
    private static T? TakeLinked<T>(string key, Vector3 pos) where T : ViewController
    {
        T? view = Take<T>(key);
        if (view != null)
        {
            view.Link();
            Place(view.Transform, pos, Vector3.One, Vector3.Zero);
        }
        return view;
    }

    /// <summary>A puff, unless a session runs whose budget of 50 is spent; outside a session puffs are never limited.</summary>
    public static void CreateFxPuff(Vector3 position, Vector3 scale, Vector3 angle)
    {
        SessionData? session = Main.Exists ? Main.Instance.gameData?.sessionData : null;
        if (session != null && session.particleCounter >= MAX_PARTICLE_COUNT)
        {
            return;
        }
        ParticleViewController? view = Take<ParticleViewController>(FX_PUFF_KEY);
        if (view == null)
        {
            return;
        }
        view.Link();
        Place(view.Transform, position, scale, angle);
        view.Show();
        if (session != null)
        {
            session.particleCounter += 1;
        }
    }

    private static void Place(Transform t, Vector3 position, Vector3 scale, Vector3 angle)
    {
        t.LocalScale = scale;
        t.LocalPosition = position;
        t.LocalEulerAngles = angle;
    }

    private static GameData GameDataOf() => Main.Instance.gameData;

    private static T? Take<T>(string key) where T : ViewController
    {
        GameObject? go = ObjectPool.GetInstance().GetObject(key);
        if (go == null)
        {
            Report(key, "the pool has no object template for it");
            return null;
        }
        T? view = go.GetComponent<T>();
        if (view == null)
        {
            ObjectPool.GetInstance().ReturnObject(go);
            Report(key, "its template has no " + typeof(T).Name);
            return null;
        }
        return view;
    }

    // A missing template would otherwise be reported on every request, many times a second.
    private static void Report(string key, string reason)
    {
        if (reportedKeys.Add(key + reason))
        {
            Dbg.LogError("Cannot create '" + key + "': " + reason);
        }
    }
}
