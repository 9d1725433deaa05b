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

    private const byte PART_OF_GROUP = 1;
    private const byte TEAM_UNIT = 2;
    private const byte WAS_VISIBLE = 4;
    private const byte HAS_VISUAL = 8;
    private const byte VISUAL_SHOWN = 16;

    // Cosine of about a tenth of a degree: a unit facing closer than that to its run is not turned.
    private const float FACING_TOLERANCE = 0.9999985f;

    private readonly GameData gameData;

    // Every user's units in list order, user after user: their users, bodies, poses and whether each counts in its
    // user's group; grown, never shrunk. User u's units begin at userStarts[u].
    private int[] flatUsers = new int[256];
    private Rigidbody?[] bodies = new Rigidbody?[256];
    private Vector3[] positions = new Vector3[256];
    private Quaternion[] rotations = new Quaternion[256];
    private bool[] members = new bool[256];
    // What the unit loop needs of each unit, read with its body in the first pass: at ten thousand units a unit's
    // object has left the cache by the unit loop, which then touches it only to change it.
    private byte[] unitFlags = new byte[256];
    private float[] animationSpeeds = new float[256];
    // What each unit with a body left in bodies is asked: its run, and a turn where it does not face its way.
    private Vector3[] velocities = new Vector3[256];
    private bool[] turning = new bool[256];
    private Quaternion[] turnTargets = new Quaternion[256];
    private int[] userStarts = new int[17];
    private Vector3[] userPositions = new Vector3[16];
    private Vector3[] indicatorPositions = new Vector3[16];
    private Vector3[] groupSums = new Vector3[16];
    private int[] groupCounts = new int[16];

    public MoveUnitController(GameData gameData)
    {
        this.gameData = gameData;
    }

    public GameData GameData => gameData;

    /// <summary>Units driven or hidden in the last step (every user's units), for the benchmarks' cost per unit.</summary>
    public int LastMoved { get; private set; }

    /// <summary>How far ahead of a user with <paramref name="orbit"/> rings its indicator stands.</summary>
    public static float IndicatorDistance(float orbit) => (3f * orbit) + 1f;

    /// <summary>
    /// Every unit's pose read at once, then the users one after another (their group, rings, counts and
    /// indicators), then every unit: whether the player can see it, and its run toward its target.
    /// </summary>
    public void Execute()
    {
        SessionData? session = gameData.sessionData;
        LastMoved = 0;
        if (session == null || !session.IsInPlay)
        {
            return;
        }
        UserViewController? player = session.player;
        // The radius follows the player's rings as the previous step left them.
        float visibleRadius = ((player?.data.orbit ?? 0f) * 4f) + gameData.configData.fov;
        float visibleSq = visibleRadius * visibleRadius;

        // The users list holds the users in creation order, the same order as the team table's keys.
        List<UserViewController> users = session.users;
        EnsureUsers(users.Count);
        int total = 0;
        for (int u = 0; u < users.Count; u++)
        {
            UserData data = users[u].data;
            data.orbit = UnitUtils.CalculateOrbit(data.units.Count);
            userStarts[u] = total;
            total += data.units.Count;
        }
        userStarts[users.Count] = total;
        LastMoved = total;
        EnsureRoom(total);
        for (int u = 0; u < users.Count; u++)
        {
            List<UnitViewController> units = users[u].data.units;
            TeamType team = users[u].data.team;
            int first = userStarts[u];
            for (int k = 0; k < units.Count; k++)
            {
                UnitViewController unit = units[k];
                int i = first + k;
                flatUsers[i] = u;
                members[i] = CountsInGroup(in unit.data, team);
                unitFlags[i] = FlagsOf(unit);
                animationSpeeds[i] = unit.animationSpeed;
                bodies[i] = unit.rigid;
                if (unit.rigid == null)
                {
                    positions[i] = unit.Transform.Position;
                    rotations[i] = unit.Transform.Rotation;
                }
            }
        }
        // Nothing moves the units between here and their driving.
        Physics.ReadPoses(bodies.AsSpan(0, total), positions.AsSpan(0, total), rotations.AsSpan(0, total));
        for (int u = 0; u < users.Count; u++)
        {
            UserViewController user = users[u];
            SumGroup(u);
            MoveUser(user, groupSums[u], groupCounts[u]);
            Vector3 userPos = user.Transform.Position;
            Transform? indicator = user.GetDirectionIndicator();
            userPositions[u] = userPos;
            indicatorPositions[u] = indicator != null ? indicator.Position : userPos;
        }
        // Seen from where the player stands after its move in this step.
        Vector3 playerPos = player != null ? player.Transform.Position : Vector3.Zero;
        for (int i = 0; i < total; i++)
        {
            byte flags = unitFlags[i];
            bool visible = player != null && Vector3.DistanceSquared(positions[i], playerPos) < visibleSq;
            if (((flags & WAS_VISIBLE) != 0) != visible)
            {
                UnitAt(users, i).data.isVisible = visible;
            }
            if ((flags & HAS_VISUAL) != 0 && ((flags & VISUAL_SHOWN) != 0) != visible)
            {
                UnitAt(users, i).ShowVisual(visible);
            }
            if ((flags & TEAM_UNIT) != 0)
            {
                int u = flatUsers[i];
                velocities[i] = Steer(users[u].data, (flags & PART_OF_GROUP) != 0, positions[i], rotations[i], userPositions[u], indicatorPositions[u], out bool leaves, out float animationSpeed, out bool turns, out turnTargets[i]);
                turning[i] = turns;
                if (leaves)
                {
                    UnitAt(users, i).data.isPartOfGroup = false;
                }
                if (animationSpeeds[i] != animationSpeed)
                {
                    UnitAt(users, i).animationSpeed = animationSpeed;
                }
            }
            else if (bodies[i] != null)
            {
                // A unit of no team runs where physics takes it.
                bodies[i] = null;
            }
        }
        Physics.Drive(bodies.AsSpan(0, total), velocities.AsSpan(0, total), turnTargets.AsSpan(0, total), turning.AsSpan(0, total));
        // Nothing kept alive by the copies.
        Array.Clear(bodies, 0, total);
    }

    // Unit i of the flat arrays, from its user's list: the unit loop changes a unit only now and then, and a copy of
    // every unit cost a store each step.
    private UnitViewController UnitAt(List<UserViewController> users, int i)
    {
        int u = flatUsers[i];
        return users[u].data.units[i - userStarts[u]];
    }

    // User u's group: the sum of its members' positions and their number.
    private void SumGroup(int u)
    {
        int first = userStarts[u];
        int end = userStarts[u + 1];
        Vector3 sum = Vector3.Zero;
        int g = 0;
        for (int i = first; i < end; i++)
        {
            if (members[i])
            {
                sum += positions[i];
                g++;
            }
        }
        groupSums[u] = sum;
        groupCounts[u] = g;
    }

    public void Destroy()
    {
    }

    private static byte FlagsOf(UnitViewController unit)
    {
        int flags = (unit.data.isPartOfGroup ? PART_OF_GROUP : 0)
            | (unit.data.team != TeamType.NONE ? TEAM_UNIT : 0)
            | (unit.data.isVisible ? WAS_VISIBLE : 0)
            | (unit.visual != null ? HAS_VISUAL : 0)
            | (unit.VisualShown ? VISUAL_SHOWN : 0);
        return (byte)flags;
    }

    // A unit counts in its user's group while it runs with it and is still of the user's team.
    private static bool CountsInGroup(in UnitData unit, TeamType team) => unit.isPartOfGroup && unit.team == team;

    /// <summary>Counts the user's group, moves the user toward the group's centre and places the indicator ahead of it.</summary>
    public void SetUserTransform(UserViewController user)
    {
        List<UnitViewController> units = user.data.units;
        EnsureRoom(units.Count);
        for (int i = 0; i < units.Count; i++)
        {
            UnitViewController unit = units[i];
            members[i] = CountsInGroup(in unit.data, user.data.team);
            ReadPose(unit, i);
        }
        EnsureUsers(1);
        userStarts[0] = 0;
        userStarts[1] = units.Count;
        SumGroup(0);
        MoveUser(user, groupSums[0], groupCounts[0]);
    }

    // The same with the group already summed.
    private void MoveUser(UserViewController user, Vector3 sum, int g)
    {
        UserData data = user.data;
        int k = UnitUtils.CalculateOrbit(data.units.Count);
        if (data.team == TeamType.NONE || data.units.Count == 0)
        {
            data.groupUnitCount = 0;
            return;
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
        Vector3 position = unit.Transform.Position;
        Quaternion rotation = unit.Transform.Rotation;
        Rigidbody? body = unit.rigid;
        body?.GetPose(out position, out rotation);
        Vector3 velocity = Steer(user.data, unit.data.isPartOfGroup, position, rotation, userPos, indicator != null ? indicator.Position : userPos, out bool leaves, out float animationSpeed, out bool turns, out Quaternion turn);
        if (leaves)
        {
            unit.data.isPartOfGroup = false;
        }
        if (unit.animationSpeed != animationSpeed)
        {
            unit.animationSpeed = animationSpeed;
        }
        if (body != null)
        {
            if (turns)
            {
                body.MoveRotation(turn);
            }
            body.Velocity = velocity;
        }
    }

    /// <summary>
    /// Where a unit of the user runs this step: its velocity, and whether it must turn to face its way and to what
    /// rotation. A group member too far behind its group leaves it (<paramref name="leaves"/>); the run animation
    /// follows the speed. The caller writes both to the unit.
    /// </summary>
    private Vector3 Steer(UserData user, bool partOfGroup, Vector3 position, Quaternion rotation, Vector3 userPos, Vector3 indicatorPos, out bool leaves, out float animationSpeed, out bool turns, out Quaternion turn)
    {
        ConfigData config = gameData.configData;
        Vector3 target;
        float s;
        leaves = false;
        if (partOfGroup)
        {
            target = indicatorPos;
            float dSq = Vector3.DistanceSquared(position, target);
            float leave = IndicatorDistance(user.orbit) * 2f;
            s = user.speed;
            if (dSq < SLOW_DOWN_DISTANCE * SLOW_DOWN_DISTANCE)
            {
                s /= 2f;
            }
            else if (dSq > leave * leave)
            {
                // Too far behind: it chases the user from the next step on, and still runs with the group in this one.
                leaves = true;
            }
        }
        else
        {
            target = userPos;
            s = config.maxPlayerSpeed * config.followerSpeedCoef;
        }
        animationSpeed = s / config.maxPlayerSpeed * ANIMATION_SPEED_FACTOR;

        // Bodies live on the plane: aim along it, so that none of the speed is lost to the vertical lock.
        Vector3 offset = target - position;
        offset.Y = 0f;
        float length = offset.Length();
        turns = false;
        turn = Quaternion.Identity;
        if (!(length > 1e-5f))
        {
            // Standing on its target: no direction to run in.
            return Vector3.Zero;
        }
        Vector3 direction = offset / length;
        // Already facing its way: no turn to ask of physics. The facing's x and z, from the rotation.
        float forwardX = 2f * ((rotation.X * rotation.Z) + (rotation.W * rotation.Y));
        float forwardZ = 1f - (2f * ((rotation.X * rotation.X) + (rotation.Y * rotation.Y)));
        if ((forwardX * direction.X) + (forwardZ * direction.Z) < FACING_TOLERANCE)
        {
            turns = true;
            turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
        }
        return direction * s;
    }

    private void EnsureUsers(int needed)
    {
        if (userPositions.Length < needed)
        {
            int size = Math.Max(needed, userPositions.Length * 2);
            userPositions = new Vector3[size];
            indicatorPositions = new Vector3[size];
            userStarts = new int[size + 1];
            groupSums = new Vector3[size];
            groupCounts = new int[size];
        }
    }

    private void EnsureRoom(int needed)
    {
        if (positions.Length < needed)
        {
            int size = Math.Max(needed, positions.Length * 2);
            Array.Resize(ref flatUsers, size);
            Array.Resize(ref bodies, size);
            Array.Resize(ref positions, size);
            Array.Resize(ref rotations, size);
            Array.Resize(ref members, size);
            Array.Resize(ref unitFlags, size);
            Array.Resize(ref animationSpeeds, size);
            Array.Resize(ref velocities, size);
            Array.Resize(ref turning, size);
            Array.Resize(ref turnTargets, size);
        }
    }

    // Where physics has the unit (its transform after each step), on this thread.
    private void ReadPose(UnitViewController unit, int i)
    {
        Rigidbody? body = unit.rigid;
        if (body != null)
        {
            body.GetPose(out positions[i], out rotations[i]);
        }
        else
        {
            positions[i] = unit.Transform.Position;
            rotations[i] = unit.Transform.Rotation;
        }
    }

    /// <summary>Free units are left to physics alone.</summary>
    public void MoveFreeUnit(UnitViewController unitView)
    {
    }

}
