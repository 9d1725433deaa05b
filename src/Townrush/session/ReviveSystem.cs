using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.Engine.Physics;
using Townrush.Engine.Rendering;
using Townrush.View;

namespace Townrush.Session;

/// <summary>
/// The player's revive: lets an unanswered offer expire and, on REVIVE_USER (the HUD publishes it after a watched
/// rewarded video), puts the player back at a house with no user nearby with a fresh crowd.
/// </summary>
public sealed class ReviveSystem : IController
{
    /// <summary>A revive place has no active user within this distance.</summary>
    public const float FREE_RADIUS = 12f;

    /// <summary>Random houses tried before falling back to the house farthest from every active user.</summary>
    public const int MAX_PLACE_TRIES = 32;

    /// <summary>In a timed mode the offer does not expire while this many seconds or fewer are left.</summary>
    public const float LAST_SECONDS_WITHOUT_EXPIRY = 30f;

    /// <summary>The new crowd's centre lies this much beyond its outer ring from the revive place.</summary>
    public const float CROWD_GAP = 3f;

    private readonly GameData gameData;
    private readonly Action<Dictionary<string, object>?> onUserRevive;
    private readonly List<Collider> hits = new();

    public ReviveSystem(GameData gameData)
    {
        this.gameData = gameData;
        onUserRevive = OnUserRevive;
        MiniBus.SubscribeToEvent(GameEvent.REVIVE_USER, onUserRevive);
    }

    public GameData GameData => gameData;

    /// <summary>The offer's timeout: counts in REVIVE, 0 in every other state.</summary>
    public void Execute()
    {
        SessionData? session = gameData.sessionData;
        if (session == null)
        {
            return;
        }
        if (session.GetState() != SessionState.REVIVE)
        {
            session.reviveTimer = 0f;
            return;
        }
        session.reviveTimer += Time.FixedDeltaTime;
        ConfigData config = gameData.configData;
        if (session.reviveTimer > config.reviveTime && (!config.isLimitedTime || session.countdownTimer > LAST_SECONDS_WITHOUT_EXPIRY))
        {
            if (session.player != null)
            {
                UserUtils.KillUser(gameData, session.player);
            }
            session.SetState(SessionState.END_ANIMATION);
        }
    }

    public void Destroy() => MiniBus.UnsubscribeFromEvent(GameEvent.REVIVE_USER, onUserRevive);

    /// <summary>The revive itself; REVIVE_USER carries no payload.</summary>
    public void OnUserRevive(Dictionary<string, object>? payload)
    {
        SessionData? session = gameData.sessionData;
        UserViewController? player = session?.player;
        if (session == null || player == null)
        {
            return;
        }
        Vector3 place = GetRevivePosition();
        session.isRevived = true;

        int n = UnitUtils.GetUnitCountPerLevel(gameData, gameData.playerData.unitLevel);
        if (session.x2Start)
        {
            n *= 2;
        }
        int k = UnitUtils.CalculateOrbit(n);
        float b = GeneralRandom.Range(0, 360) * (MathF.PI / 180f);
        Vector3 centre = place + new Vector3(MathF.Sin(b) * (k + CROWD_GAP), 0f, MathF.Cos(b) * (k + CROWD_GAP));
        UnitUtils.CreateInitialUnits(player.data, centre);

        player.Transform.Position = place;
        Camera? camera = Camera.Main;
        if (camera != null)
        {
            camera.Transform.Position = player.Transform.Position + CameraMoveController.Offset(gameData.configData);
        }
        session.SetState(SessionState.PLAY);
    }

    /// <summary>
    /// A house with no active user within 12 units, tried at random. When every house has a user nearby the
    /// random search could go on for ever: after 32 tries it takes the house farthest from every active user.
    /// Without any house the player stays where it is.
    /// </summary>
    public Vector3 GetRevivePosition()
    {
        SessionData session = gameData.sessionData!;
        List<TowerViewController> towers = session.towers;
        if (towers.Count == 0)
        {
            return session.player?.Transform.Position ?? Vector3.Zero;
        }
        for (int attempt = 0; attempt < MAX_PLACE_TRIES; attempt++)
        {
            Vector3 candidate = towers[GeneralRandom.Range(0, towers.Count)].Transform.Position;
            int found = Physics.OverlapSphere(candidate, FREE_RADIUS, Layers.USER, hits);
            hits.Clear();
            if (found == 0)
            {
                return candidate;
            }
        }
        return FarthestFromUsers(session);
    }

    // The house whose nearest active user is farthest away; the first such house on ties.
    private static Vector3 FarthestFromUsers(SessionData session)
    {
        List<TowerViewController> towers = session.towers;
        List<UserViewController> users = session.users;
        Vector3 best = towers[0].Transform.Position;
        float bestDistance = float.NegativeInfinity;
        for (int t = 0; t < towers.Count; t++)
        {
            Vector3 p = towers[t].Transform.Position;
            float nearest = float.PositiveInfinity;
            for (int u = 0; u < users.Count; u++)
            {
                UserViewController user = users[u];
                if (user.GameObject.ActiveInHierarchy)
                {
                    nearest = MathF.Min(nearest, Vector3.DistanceSquared(p, user.Transform.Position));
                }
            }
            if (nearest > bestDistance)
            {
                bestDistance = nearest;
                best = p;
            }
        }
        return best;
    }
}
