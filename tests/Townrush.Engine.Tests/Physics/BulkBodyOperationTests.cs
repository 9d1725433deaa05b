/*
 * Compares the bulk physics calls with their single-body counterparts on a scene of 400 units. The
 * constructor builds the scene through a real application, runs three steps and then leaves a few
 * awkward cases: an inactive unit, one moved through its transform and an empty slot. Each test
 * calls ReadPoses, Drive or FirstOverlappingEach over whole arrays, then checks the outcome body
 * by body or query by query. The arrays are parallel, so a slot number ties a body to its pose,
 * velocity and turn. Dispose shuts the application down and clears the static thread count.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Physics;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tests.Physics;

/// <summary>
/// The operations over many bodies at once give what the same calls one by one give, in a scene big enough to be
/// shared out among the workers, with the bodies the workers must leave to the calling thread among the rest.
/// </summary>
public sealed class BulkBodyOperationTests : IDisposable
{
    private const float RADIUS = 0.35f;
    private const int COUNT = 400;

    private readonly Application app;
    /// <summary>
    /// A null slot is allowed and must be skipped by the bulk calls. The array can be reordered by
    /// a test, while units keeps its creation order.
    /// </summary>
    private readonly Rigidbody?[] bodies = new Rigidbody?[COUNT];
    private readonly GameObject[] units = new GameObject[COUNT];

    public BulkBodyOperationTests()
    {
        app = new Application(new HeadlessHost());
        app.Open();
        // Installed after Open and before the first Rigidbody is added. Four threads let the bulk
        // calls share their work out.
        Engine.Physics.Physics.Install(app, threadCount: 4);
        for (int i = 0; i < COUNT; i++)
        {
            GameObject go = new("unit " + i) { Layer = Layers.UNIT };
            // Twenty by twenty at 1.2 apart, wider than the 0.7 diameter, so the spheres start
            // clear of each other.
            go.Transform.Position = new Vector3((i % 20) * 1.2f, RADIUS, (i / 20) * 1.2f);
            // The kinematic bodies below fall on 5, 102, 199, 296 and 393, spread over the range
            // so that different parts of it contain one.
            Rigidbody body = go.AddComponent<Rigidbody>();
            // A few kinematic ones, which only the calling thread may drive.
            body.IsKinematic = i % 97 == 5;
            go.AddComponent<SphereCollider>().Radius = RADIUS;
            bodies[i] = body;
            units[i] = go;
        }
        for (int i = 0; i < COUNT; i++)
        {
            // X speeds run from 1 to 7, so neighbours end up with different offsets and a mixed-up
            // slot shows.
            bodies[i]!.Velocity = new Vector3(1f + (i % 7), 0f, -1f);
        }
        Steps(3);
        // Out of the world, moved by the game, no body at all.
        units[17].SetActive(false);
        // No step follows this move before a test reads the pose, so the read itself has to pick
        // up the transform's new position.
        units[250].Transform.Position = new Vector3(-40f, RADIUS, -40f);
        bodies[333] = null;
    }

    public void Dispose()
    {
        app.Shutdown();
        // The setting is static and would otherwise carry over into later tests.
        Engine.Physics.Physics.ThreadCount = null;
    }

    private void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // A frame of exactly one fixed step advances physics once, without reaching the
            // catch-up cap.
            app.RunFrame(Time.FIXED_STEP);
        }
    }

    [Fact]
    public void PosesReadAtOnceAreThePosesReadOneByOne()
    {
        Vector3[] positions = new Vector3[COUNT];
        Quaternion[] rotations = new Quaternion[COUNT];
        // A marker for the empty slot: it must still be there afterwards, proving that ReadPoses
        // writes nothing for a null body.
        positions[333] = new Vector3(7f, 7f, 7f);

        Engine.Physics.Physics.ReadPoses(bodies, positions, rotations);

        for (int i = 0; i < COUNT; i++)
        {
            if (bodies[i] == null)
            {
                Assert.Equal(new Vector3(7f, 7f, 7f), positions[i]);
                continue;
            }
            bodies[i]!.GetPose(out Vector3 position, out Quaternion rotation);
            Assert.Equal(position, positions[i]);
            Assert.Equal(rotation, rotations[i]);
        }
        // Checked against the literal position as well, since the bulk and the single read could
        // agree on a stale pose.
        Assert.Equal(new Vector3(-40f, RADIUS, -40f), positions[250]);
        Assert.True(positions[0].X > 0.05f, $"unit 0 ran to {positions[0]}");
    }

    [Fact]
    public void VelocitiesAndTurnsSetAtOnceReachEveryBody()
    {
        Vector3[] velocities = new Vector3[COUNT];
        Quaternion[] turns = new Quaternion[COUNT];
        bool[] turning = new bool[COUNT];
        Quaternion[] before = new Quaternion[COUNT];
        for (int i = 0; i < COUNT; i++)
        {
            // The vertical 3 is there to be dropped for dynamic bodies and kept for kinematic
            // ones.
            velocities[i] = new Vector3(i * 0.01f, 3f, -i * 0.02f);
            turns[i] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f + (i * 0.01f));
            // Every third body is only set running, and must keep its facing.
            turning[i] = i % 3 != 0;
            // Taken before the drive, as the facing that bodies with turning false must still have
            // after the step. Identity only fills the empty slot.
            before[i] = bodies[i]?.Rotation ?? Quaternion.Identity;
        }

        Engine.Physics.Physics.Drive(bodies, velocities, turns, turning);

        for (int i = 0; i < COUNT; i++)
        {
            if (bodies[i] is not { } body)
            {
                continue;
            }
            // A dynamic body keeps no vertical part.
            Vector3 expected = body.IsKinematic ? velocities[i] : velocities[i] with { Y = 0f };
            // Velocities must be readable straight after Drive, before any step, also on the
            // inactive unit 17.
            Assert.Equal(expected, body.Velocity);
        }
        // Turns are compared only after a step, and only for active units, since a body outside
        // the world is not stepped.
        Steps(1);
        for (int i = 0; i < COUNT; i++)
        {
            if (bodies[i] is { } body && units[i].ActiveSelf)
            {
                Quaternion expected = turning[i] ? turns[i] : before[i];
                // Despite its name this is the cosine of half the angle between the two rotations.
                // The absolute value is needed because q and -q are the same rotation. A bound of
                // 0.9999 allows about 1.6 degrees.
                float angle = MathF.Abs(Quaternion.Dot(body.Rotation, expected));
                Assert.True(angle > 0.9999f, $"unit {i} turned to {body.Rotation}, expected {expected}");
            }
        }
    }

    [Fact]
    public void ADriveRightAfterAReadOfTheSameBodiesSeesWhatChangedBetween()
    {
        Vector3[] positions = new Vector3[COUNT];
        Quaternion[] rotations = new Quaternion[COUNT];
        Vector3[] velocities = new Vector3[COUNT];
        Quaternion[] turns = new Quaternion[COUNT];
        bool[] turning = new bool[COUNT];
        for (int i = 0; i < COUNT; i++)
        {
            velocities[i] = new Vector3(2f, 1.5f, i * 0.01f);
            turns[i] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
            turning[i] = true;
        }
        // Sets up the case under test: had Drive relied on what this read learnt about each slot,
        // the changes below would send values to the wrong bodies or treat them as the wrong kind.
        Engine.Physics.Physics.ReadPoses(bodies, positions, rotations);
        // Between the read and the drive: one leaves the world, one turns kinematic, two swap places in the span.
        units[40].SetActive(false);
        // Body 41 started dynamic, so its expected velocity now keeps the vertical 1.5 that a
        // dynamic body loses.
        bodies[41]!.IsKinematic = true;
        (bodies[60], bodies[61]) = (bodies[61], bodies[60]);
        (velocities[60], velocities[61]) = (new Vector3(-5f, 0f, 0f), new Vector3(0f, 0f, -6f));

        Engine.Physics.Physics.Drive(bodies, velocities, turns, turning);

        for (int i = 0; i < COUNT; i++)
        {
            if (bodies[i] is { } body)
            {
                Vector3 expected = body.IsKinematic ? velocities[i] : velocities[i] with { Y = 0f };
                Assert.True(expected == body.Velocity, $"body at {i}: {body.Velocity}, expected {expected}");
            }
        }
        // The loop above goes by slot. This goes through the unit itself: its body moved to slot
        // 61 and so must have that slot's velocity.
        Assert.Equal(new Vector3(0f, 0f, -6f), units[60].GetComponent<Rigidbody>()!.Velocity);
        Steps(1);
        Assert.True(MathF.Abs(Quaternion.Dot(bodies[41]!.Rotation, turns[41])) > 0.9999f, $"the kinematic one turned to {bodies[41]!.Rotation}");
        // A drive after a step, with no read of its own, still reaches every body.
        velocities[7] = new Vector3(0.5f, 0f, 0.25f);
        Engine.Physics.Physics.Drive(bodies, velocities, turns, turning);
        Assert.Equal(velocities[7], bodies[7]!.Velocity);
    }

    /// <summary>Bodies of index at least Min.</summary>
    private readonly struct NotBefore(int min) : IColliderFilter
    {
        /// <summary>
        /// Skips the five characters of "unit ", so "unit 250" gives 250. A collider with another
        /// kind of name would make the parse throw, which is why the queries keep to the unit
        /// layer.
        /// </summary>
        public bool Accepts(Collider collider, object? userData) =>
            int.Parse(collider.GameObject.Name.AsSpan(5)) >= min;
    }

    [Fact]
    public void QueriesAskedAtOnceFindWhatTheyFindOneByOne()
    {
        const int QUERIES = 64;
        Vector3[] centres = new Vector3[QUERIES];
        NotBefore[] filters = new NotBefore[QUERIES];
        Collider?[] found = new Collider?[QUERIES];
        for (int i = 0; i < QUERIES; i++)
        {
            // An eight by eight grid of centres 3 apart, reaching 21 on a crowd that started out
            // 22.8 wide.
            centres[i] = new Vector3((i % 8) * 3f, 0f, (i / 8) * 3f);
            // Each query gets its own threshold, from 0 up to 315, so a filter paired with the
            // wrong query tends to change the answer.
            filters[i] = new NotBefore(i * 5);
        }
        // Far from the crowd, so one query must come back empty.
        centres[63] = new Vector3(500f, 0f, 500f);

        Engine.Physics.Physics.FirstOverlappingEach<NotBefore>(centres, 2.5f, Layers.UNIT, filters, found);

        int hits = 0;
        for (int i = 0; i < QUERIES; i++)
        {
            Collider? one = Engine.Physics.Physics.FirstOverlapping(centres[i], 2.5f, Layers.UNIT, filters[i]);
            // The same collider is required, not just some match, so both ways must choose alike
            // among several overlapping units.
            Assert.Same(one, found[i]);
            hits += found[i] != null ? 1 : 0;
        }
        Assert.Null(found[63]);
        // Without this floor, two sides that both found nothing would pass.
        Assert.True(hits > 40, $"{hits} queries found a unit");
    }

    [Fact]
    public void SpansOfOtherLengthsAreRefusedByName()
    {
        // The wrong lengths are shorter here and longer for turning below, so a check for too
        // little room alone would not pass.
        ArgumentException poses = Assert.Throws<ArgumentException>(() => Engine.Physics.Physics.ReadPoses(bodies, new Vector3[COUNT], new Quaternion[3]));
        Assert.Equal("rotations", poses.ParamName);
        ArgumentException velocities = Assert.Throws<ArgumentException>(() =>
            Engine.Physics.Physics.Drive(bodies, new Vector3[COUNT - 1], new Quaternion[COUNT], new bool[COUNT]));
        Assert.Equal("velocities", velocities.ParamName);
        ArgumentException turning = Assert.Throws<ArgumentException>(() =>
            Engine.Physics.Physics.Drive(bodies, new Vector3[COUNT], new Quaternion[COUNT], new bool[COUNT + 1]));
        Assert.Equal("turning", turning.ParamName);
        ArgumentException filters = Assert.Throws<ArgumentException>(() =>
            Engine.Physics.Physics.FirstOverlappingEach<NotBefore>(new Vector3[2], 1f, Layers.UNIT, new NotBefore[1], new Collider?[2]));
        Assert.Equal("filters", filters.ParamName);
    }
}
