using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.Engine.Physics;
using Townrush.Engine.Scene;
using Townrush.View;

namespace Townrush.Session;

/// <summary>
/// Moves the crowds in PLAY and REVIVE. Group members run toward their user's direction indicator at the user's
/// speed, stragglers chase the user itself, and the user is pulled to the centre of its group. On the way it sets
/// every user's orbit and group count, which the bots, the camera, the houses and the ranking read, and hides the
/// units too far from the player to be seen.
/// </summary>
public sealed class MoveUnitController : IController
{
    /// <summary>A member this close to the indicator runs at half speed, so the front of the crowd does not overshoot.</summary>
    public const float SLOW_DOWN_DISTANCE = 2f;

    /// <summary>Upper bound of the user's catch-up factor toward its group's centre.</summary>
    public const float MAX_CATCH_UP = 1.5f;

    /// <summary>Run animation speed at the full player speed.</summary>
    public const float ANIMATION_SPEED_FACTOR = 0.75f;

    // |dot| of two facings closer than about a tenth of a degree.
    private const float FACING_TOLERANCE = 0.9999995f;

    private readonly GameData gameData;

    public MoveUnitController(GameData gameData)
    {
        this.gameData = gameData;
    }

    public GameData GameData => gameData;

    /// <summary>How far ahead of a user with <paramref name="orbit"/> rings its indicator stands.</summary>
    public static float IndicatorDistance(float orbit) => (3f * orbit) + 1f;

    public void Execute()
    {
        SessionData? session = gameData.sessionData;
        if (session == null)
        {
            return;
        }
        SessionState state = session.GetState();
        if (state != SessionState.PLAY && state != SessionState.REVIVE)
        {
            return;
        }
        UserViewController? player = session.player;
        // The radius follows the player's rings as the previous step left them.
        float visibleRadius = ((player?.data.orbit ?? 0f) * 4f) + gameData.configData.fov;
        float visibleSq = visibleRadius * visibleRadius;
        Vector3 playerPos = player != null ? player.Transform.Position : Vector3.Zero;

        // The users list holds the users in creation order, the same order as the team table's keys.
        List<UserViewController> users = session.users;
        for (int u = 0; u < users.Count; u++)
        {
            UserViewController user = users[u];
            List<UnitViewController> units = user.data.units;
            user.data.orbit = UnitUtils.CalculateOrbit(units.Count);
            SetUserTransform(user);
            Vector3 userPos = user.Transform.Position;
            Transform? indicator = user.GetDirectionIndicator();
            Vector3 indicatorPos = indicator != null ? indicator.Position : userPos;
            for (int i = 0; i < units.Count; i++)
            {
                UnitViewController unit = units[i];
                Vector3 position = PositionOf(unit);
                bool visible = player != null && Vector3.DistanceSquared(position, playerPos) < visibleSq;
                SetVisible(unit, visible);
                if (unit.data.team != TeamType.NONE)
                {
                    Drive(user, unit, position, userPos, indicatorPos);
                }
            }
        }
    }

    public void Destroy()
    {
    }

    /// <summary>Counts the user's group, moves the user toward the group's centre and places the indicator ahead of it.</summary>
    public void SetUserTransform(UserViewController user)
    {
        UserData data = user.data;
        List<UnitViewController> units = data.units;
        int k = UnitUtils.CalculateOrbit(units.Count);
        if (data.team == TeamType.NONE || units.Count == 0)
        {
            data.groupUnitCount = 0;
            return;
        }
        Vector3 sum = Vector3.Zero;
        int g = 0;
        for (int i = 0; i < units.Count; i++)
        {
            UnitViewController unit = units[i];
            if (unit.data.isPartOfGroup && unit.data.team == data.team)
            {
                sum += PositionOf(unit);
                g++;
            }
        }
        data.groupUnitCount = g;
        if (g == 0)
        {
            return;
        }
        Transform t = user.Transform;
        Vector3 position = t.Position;
        Vector3 v = (sum / g) - position;
        float m = v.Length();
        float f = Math.Clamp(m / (gameData.configData.maxPlayerSpeed * Time.FixedDeltaTime), 0f, MAX_CATCH_UP);
        position += v * f;
        t.Position = position;
        Transform? indicator = user.GetDirectionIndicator();
        if (indicator != null)
        {
            indicator.Position = position + (t.Forward * IndicatorDistance(k));
        }
    }

    /// <summary>Drives one unit of the user: members toward the indicator, stragglers toward the user.</summary>
    public void MoveTeamUnit(UserViewController user, UnitViewController unit)
    {
        Vector3 userPos = user.Transform.Position;
        Transform? indicator = user.GetDirectionIndicator();
        Drive(user, unit, PositionOf(unit), userPos, indicator != null ? indicator.Position : userPos);
    }

    private void Drive(UserViewController user, UnitViewController unit, Vector3 position, Vector3 userPos, Vector3 indicatorPos)
    {
        ConfigData config = gameData.configData;
        Vector3 target;
        float s;
        if (unit.data.isPartOfGroup)
        {
            target = indicatorPos;
            float d = Vector3.Distance(position, target);
            s = user.data.speed;
            if (d < SLOW_DOWN_DISTANCE)
            {
                s /= 2f;
            }
            else if (d > IndicatorDistance(user.data.orbit) * 2f)
            {
                // Too far behind: it chases the user from the next step on, and still runs with the group in this one.
                unit.data.isPartOfGroup = false;
            }
        }
        else
        {
            target = userPos;
            s = config.maxPlayerSpeed * config.followerSpeedCoef;
        }

        // Bodies live on the plane: aim along it, so that none of the speed is lost to the vertical lock.
        Vector3 offset = target - position;
        offset.Y = 0f;
        float length = offset.Length();
        Rigidbody? body = unit.rigid;
        if (body != null)
        {
            if (length > 1e-5f)
            {
                Vector3 direction = offset / length;
                Quaternion look = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
                // Already facing its way: no turn to ask of physics.
                if (MathF.Abs(Quaternion.Dot(look, body.Rotation)) < FACING_TOLERANCE)
                {
                    body.MoveRotation(look);
                }
                body.Velocity = direction * s;
            }
            else
            {
                // Standing on its target: no direction to run in.
                body.Velocity = Vector3.Zero;
            }
        }
        unit.animationSpeed = s / config.maxPlayerSpeed * ANIMATION_SPEED_FACTOR;
    }

    // Where physics has the unit; the same as its transform after each step, and cheaper to read.
    private static Vector3 PositionOf(UnitViewController unit) => unit.rigid != null ? unit.rigid.Position : unit.Transform.Position;

    /// <summary>Free units are left to physics alone.</summary>
    public void MoveFreeUnit(UnitViewController unitView)
    {
    }

    private static void SetVisible(UnitViewController unit, bool visible)
    {
        unit.data.isVisible = visible;
        GameObject? part = unit.visual;
        if (part != null && part.ActiveSelf != visible)
        {
            part.SetActive(visible);
        }
    }
}
