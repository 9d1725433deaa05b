using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Threading;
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

    // Cosine of about a tenth of a degree: a unit facing closer than that to its run is not turned.
    private const float FACING_TOLERANCE = 0.9999985f;

    // Units too few to be worth sharing out among the physics workers.
    private const int MIN_BATCH = 64;

    // What a unit left for the calling thread: its visual to show or hide, its driving (a kinematic body).
    private const byte TOGGLE_VISUAL = 1;
    private const byte DRIVE_HERE = 2;
    private const byte READ_HERE = 4;

    private readonly GameData gameData;
    private readonly BatchWork driveBatches;
    private readonly BatchWork readBatches;

    // Every user's units in list order, user after user, with their poses, whether each counts in its user's group
    // and what each left to do; grown, never shrunk. User u's units begin at userStarts[u].
    private UnitViewController[] flatUnits = new UnitViewController[256];
    private int[] flatUsers = new int[256];
    private Vector3[] positions = new Vector3[256];
    private Quaternion[] rotations = new Quaternion[256];
    private bool[] members = new bool[256];
    private byte[] leftOver = new byte[256];
    // Which batches left this thread something to do.
    private readonly BatchLeftovers leftovers = new();
    private int[] userStarts = new int[17];
    private Vector3[] userPositions = new Vector3[16];
    private Vector3[] indicatorPositions = new Vector3[16];
    // Each user's group, summed in list order by the batch that read its last units: units still to read, whether
    // a pose was left to this thread, and the sum and count once made.
    private int[] unreadUnits = new int[16];
    private bool[] poseLeftHere = new bool[16];
    private bool[] groupSummed = new bool[16];
    private Vector3[] groupSums = new Vector3[16];
    private int[] groupCounts = new int[16];
    private int flatCount;

    // This step's view of the player, for the batches.
    private bool hasPlayer;
    private Vector3 playerPos;
    private float visibleSq;

    public MoveUnitController(GameData gameData)
    {
        this.gameData = gameData;
        driveBatches = new BatchWork(DriveUnits);
        readBatches = new BatchWork(ReadUnits);
    }

    public GameData GameData => gameData;

    /// <summary>How far ahead of a user with <paramref name="orbit"/> rings its indicator stands.</summary>
    public static float IndicatorDistance(float orbit) => (3f * orbit) + 1f;

    /// <summary>
    /// Every unit's pose read at once, each user's group summed by the batch that read its last units, then the users
    /// one after another (their rings, counts and indicators), then every unit driven at once: a unit's reading and
    /// driving touch only its own body and its own user's state, so the units are shared out among the physics
    /// workers. What must happen on this thread (a pose the game has just set, showing or hiding a visual) is done
    /// after them, in list order.
    /// </summary>
    public void Execute()
    {
        SessionData? session = gameData.sessionData;
        if (session == null || !session.IsInPlay)
        {
            return;
        }
        UserViewController? player = session.player;
        // The radius follows the player's rings as the previous step left them.
        float visibleRadius = ((player?.data.orbit ?? 0f) * 4f) + gameData.configData.fov;
        visibleSq = visibleRadius * visibleRadius;
        hasPlayer = player != null;
        playerPos = player != null ? player.Transform.Position : Vector3.Zero;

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
            unreadUnits[u] = data.units.Count;
            poseLeftHere[u] = false;
            groupSummed[u] = false;
        }
        userStarts[users.Count] = total;
        EnsureRoom(total);
        flatCount = total;
        // Each body is read once; nothing moves the units between here and their driving. The batches also lay the
        // units out in one array for what follows.
        Physics.RunInBatches(readBatches, flatCount, MIN_BATCH);
        for (int b = 0; leftovers.Next(ref b, flatCount, out int end); b = end)
        {
            for (int i = b; i < end; i++)
            {
                if (leftOver[i] == READ_HERE)
                {
                    ReadPose(i);
                }
            }
        }
        for (int u = 0; u < users.Count; u++)
        {
            UserViewController user = users[u];
            if (!groupSummed[u])
            {
                SumGroup(u);
            }
            MoveUser(user, groupSums[u], groupCounts[u]);
            Vector3 userPos = user.Transform.Position;
            Transform? indicator = user.GetDirectionIndicator();
            userPositions[u] = userPos;
            indicatorPositions[u] = indicator != null ? indicator.Position : userPos;
        }
        Physics.RunInBatches(driveBatches, flatCount, MIN_BATCH);
        for (int b = 0; leftovers.Next(ref b, flatCount, out int end); b = end)
        {
            FinishHere(users, b, end);
        }
    }

    // What the units [start, end) left for this thread, in list order.
    private void FinishHere(List<UserViewController> users, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            byte left = leftOver[i];
            if (left == 0)
            {
                continue;
            }
            UnitViewController unit = flatUnits[i];
            if ((left & TOGGLE_VISUAL) != 0)
            {
                unit.ShowVisual(unit.data.isVisible);
            }
            if ((left & DRIVE_HERE) != 0)
            {
                int u = flatUsers[i];
                Drive(users[u], unit, positions[i], rotations[i], userPositions[u], indicatorPositions[u]);
            }
        }
    }

    /// <summary>Units [start, end) of this step; any thread.</summary>
    private void DriveUnits(int start, int end)
    {
        bool anyLeft = false;
        // Two loops, for the reason given at the reading.
        for (int i = start; i < end; i++)
        {
            UnitViewController unit = flatUnits[i];
            bool visible = hasPlayer && Vector3.DistanceSquared(positions[i], playerPos) < visibleSq;
            // Written only when it changes, as below: a write takes the memory from every other core's cache.
            if (unit.data.isVisible != visible)
            {
                unit.data.isVisible = visible;
            }
            bool toggle = unit.visual != null && unit.VisualShown != visible;
            leftOver[i] = toggle ? TOGGLE_VISUAL : (byte)0;
            anyLeft |= toggle;
        }
        List<UserViewController> users = gameData.sessionData!.users;
        for (int i = start; i < end; i++)
        {
            UnitViewController unit = flatUnits[i];
            if (unit.data.team == TeamType.NONE)
            {
                continue;
            }
            if (unit.rigid is { IsKinematic: true })
            {
                // Only a dynamic body takes its driving from any thread.
                leftOver[i] |= DRIVE_HERE;
                anyLeft = true;
                continue;
            }
            int u = flatUsers[i];
            Drive(users[u], unit, positions[i], rotations[i], userPositions[u], indicatorPositions[u]);
        }
        leftovers.Note(start, end, anyLeft);
    }

    /// <summary>
    /// Units [start, end) of this step, from their users' lists: where each is and whether it counts in its group;
    /// any thread. In three short loops rather than one long one: each unit's objects are scattered in memory, and
    /// with little work between two reads the processor has many units' reads under way at once.
    /// </summary>
    private void ReadUnits(int start, int end)
    {
        List<UserViewController> users = gameData.sessionData!.users;
        int firstUser = 0;
        while (userStarts[firstUser + 1] <= start)
        {
            firstUser++;
        }
        for (int i = start, u = firstUser; i < end; u++)
        {
            int first = userStarts[u];
            int last = Math.Min(userStarts[u + 1], end);
            CollectionsMarshal.AsSpan(users[u].data.units)[(i - first)..(last - first)].CopyTo(flatUnits.AsSpan(i));
            flatUsers.AsSpan(i, last - i).Fill(u);
            i = last;
        }
        for (int i = start; i < end; i++)
        {
            members[i] = CountsInGroup(in flatUnits[i].data, users[flatUsers[i]].data.team);
        }
        bool anyLeft = false;
        for (int i = start; i < end; i++)
        {
            Rigidbody? body = flatUnits[i].rigid;
            bool here = body == null || !body.TryReadPose(out positions[i], out rotations[i]);
            leftOver[i] = here ? READ_HERE : (byte)0;
            anyLeft |= here;
        }
        leftovers.Note(start, end, anyLeft);
        // The batch that reads a user's last units sums its group, in list order as one thread alone would; not
        // when a pose was left to the calling thread, which then sums it.
        for (int i = start, u = firstUser; i < end; u++)
        {
            int last = Math.Min(userStarts[u + 1], end);
            if (anyLeft && leftOver.AsSpan(i, last - i).Contains(READ_HERE))
            {
                poseLeftHere[u] = true;
            }
            if (Interlocked.Add(ref unreadUnits[u], i - last) == 0 && !poseLeftHere[u])
            {
                SumGroup(u);
            }
            i = last;
        }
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
        groupSummed[u] = true;
    }

    public void Destroy()
    {
    }

    // A unit counts in its user's group while it runs with it and is still of the user's team.
    private static bool CountsInGroup(in UnitData unit, TeamType team) => unit.isPartOfGroup && unit.team == team;

    /// <summary>Counts the user's group, moves the user toward the group's centre and places the indicator ahead of it.</summary>
    public void SetUserTransform(UserViewController user)
    {
        List<UnitViewController> units = user.data.units;
        EnsureRoom(units.Count);
        flatCount = units.Count;
        for (int i = 0; i < units.Count; i++)
        {
            UnitViewController unit = units[i];
            flatUnits[i] = unit;
            members[i] = CountsInGroup(in unit.data, user.data.team);
            ReadPose(i);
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
        unit.rigid?.GetPose(out position, out rotation);
        Drive(user, unit, position, rotation, userPos, indicator != null ? indicator.Position : userPos);
    }

    private void Drive(UserViewController user, UnitViewController unit, Vector3 position, Quaternion rotation, Vector3 userPos, Vector3 indicatorPos)
    {
        ConfigData config = gameData.configData;
        Vector3 target;
        float s;
        if (unit.data.isPartOfGroup)
        {
            target = indicatorPos;
            float dSq = Vector3.DistanceSquared(position, target);
            float leave = IndicatorDistance(user.data.orbit) * 2f;
            s = user.data.speed;
            if (dSq < SLOW_DOWN_DISTANCE * SLOW_DOWN_DISTANCE)
            {
                s /= 2f;
            }
            else if (dSq > leave * leave)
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
                // Already facing its way: no turn to ask of physics. The facing's x and z, from the rotation.
                float forwardX = 2f * ((rotation.X * rotation.Z) + (rotation.W * rotation.Y));
                float forwardZ = 1f - (2f * ((rotation.X * rotation.X) + (rotation.Y * rotation.Y)));
                if ((forwardX * direction.X) + (forwardZ * direction.Z) < FACING_TOLERANCE)
                {
                    body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z)));
                }
                body.Velocity = direction * s;
            }
            else
            {
                // Standing on its target: no direction to run in.
                body.Velocity = Vector3.Zero;
            }
        }
        float animationSpeed = s / config.maxPlayerSpeed * ANIMATION_SPEED_FACTOR;
        if (unit.animationSpeed != animationSpeed)
        {
            unit.animationSpeed = animationSpeed;
        }
    }

    private void EnsureUsers(int needed)
    {
        if (userPositions.Length < needed)
        {
            int size = Math.Max(needed, userPositions.Length * 2);
            userPositions = new Vector3[size];
            indicatorPositions = new Vector3[size];
            userStarts = new int[size + 1];
            unreadUnits = new int[size];
            poseLeftHere = new bool[size];
            groupSummed = new bool[size];
            groupSums = new Vector3[size];
            groupCounts = new int[size];
        }
    }

    private void EnsureRoom(int needed)
    {
        if (positions.Length < needed)
        {
            int size = Math.Max(needed, positions.Length * 2);
            Array.Resize(ref flatUnits, size);
            Array.Resize(ref flatUsers, size);
            Array.Resize(ref positions, size);
            Array.Resize(ref rotations, size);
            Array.Resize(ref members, size);
            Array.Resize(ref leftOver, size);
            leftovers.EnsureRoom(size);
        }
    }

    // Where physics has the unit (its transform after each step), on this thread.
    private void ReadPose(int i)
    {
        UnitViewController unit = flatUnits[i];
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
