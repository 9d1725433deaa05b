/*
 * Runs game objects with colliders and rigidbodies through a headless application and checks that
 * bodies, transforms, contacts and queries agree. The constructor opens an application and Dispose
 * shuts it down, so each test has its own, but the physics thread count is static and has to be
 * set and put back around it. Tests build objects with Unit and Box, advance time with Step and
 * search with Near. Poses flow both ways: a step writes body poses to transforms, and a transform
 * moved by hand is taken over by its body before the next query or pose read.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Physics;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tests.Physics;

/// <summary>The components over the physics world: bodies follow the objects' lives, poses flow both ways, contacts reach components.</summary>
public sealed class PhysicsComponentTests : IDisposable
{
    private readonly Application app;

    public PhysicsComponentTests()
    {
        app = new Application(new HeadlessHost());
        app.Open();
        // Set before a test makes its first collider, as the world takes the count in force at
        // that moment. Tests about threading set their own afterwards.
        Engine.Physics.Physics.ThreadCount = 1;
    }

    public void Dispose()
    {
        app.Shutdown();
        // The setting is static and outlives the application, so without this the count of one
        // test would carry over into the next.
        Engine.Physics.Physics.ThreadCount = null;
    }

    /// <summary>
    /// Notes what its object is told as strings, "hit" or "trigger" followed by the other object's
    /// name, so a test can check both the kind of contact and the partner.
    /// </summary>
    private sealed class ContactRecorder : Component
    {
        public readonly List<string> seen = new();

        protected internal override void OnCollisionEnter(Collision collision) => seen.Add("hit " + collision.GameObject.Name);

        protected internal override void OnTriggerEnter(Collider other) => seen.Add("trigger " + other.GameObject.Name);
    }

    /// <summary>
    /// Makes a dynamic or kinematic sphere of radius 0.35 on the unit layer.
    /// </summary>
    private static GameObject Unit(string name, Vector3 at, bool kinematic = false)
    {
        GameObject go = new(name) { Layer = Layers.UNIT };
        // Inactive objects have no body in the world, so the body enters it on activation with
        // pose, motion and radius already set, instead of being changed piece by piece.
        go.SetActive(false);
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = kinematic;
        go.AddComponent<SphereCollider>().Radius = 0.35f;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Makes a box collider without a Rigidbody, which makes it static; callers that want a moving
    /// box add a kinematic Rigidbody themselves.
    /// </summary>
    private static GameObject Box(string name, Vector3 at, Vector3 size, int layer, Transform? parent = null)
    {
        GameObject go = new(name) { Layer = layer };
        if (parent != null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }
        // Set after parenting, so that the position given is where the box ends up in the world,
        // whatever the parent's own pose.
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            // Each frame lasts exactly one fixed step, so the number of frames equals the number
            // of physics steps; 50 of them make one second.
            app.RunFrame(Time.FIXED_STEP);
        }
    }

    /// <summary>
    /// Searches through the component API and gives the objects' names in the order the query
    /// returned them, so tests can check order as well as content.
    /// </summary>
    private static List<string> Near(Vector3 centre, float radius, int layer)
    {
        List<Collider> hits = new();
        Engine.Physics.Physics.OverlapSphere(centre, radius, layer, hits);
        return hits.ConvertAll(h => h.GameObject.Name);
    }

    [Fact]
    public void AWorldPreparedForTheApplicationIsTakenByItsFirstColliderOnTheThreadCountThenInForce()
    {
        Engine.Physics.Physics.Prepare(app);
        Assert.True(Engine.Physics.Physics.IsPreparing);
        // Changed after the preparation began with a count of 1. The world that the first collider
        // receives must have 3 threads, so a world prepared for the old count may not be handed
        // out as it is.
        Engine.Physics.Physics.ThreadCount = 3;
        GameObject a = Unit("a", new Vector3(0f, 0.5f, 0f));
        GameObject b = Unit("b", new Vector3(0.4f, 0.5f, 0f));
        // Activating the first unit took the world, which ends the preparation.
        Assert.False(Engine.Physics.Physics.IsPreparing);
        Assert.Equal(3, Engine.Physics.Physics.World.ThreadCount);
        Assert.Equal(2, Engine.Physics.Physics.ActiveColliderCount);
        // The spheres start 0.4 apart and need 0.7 to be clear of each other; the lower bound of
        // 0.65 below leaves room for a small remaining overlap.
        Step(20);
        // The two overlapping spheres were pushed apart by the world they went into.
        Assert.InRange(b.Transform.Position.X - a.Transform.Position.X, 0.65f, 2f);
    }

    [Fact]
    public void ADynamicBodyRunsAtItsVelocityAndItsTransformFollows()
    {
        GameObject unit = Unit("u", new Vector3(0f, 0.5f, 0f));
        // The upward 5 must have no effect, which the height check after the steps confirms.
        unit.GetComponent<Rigidbody>()!.Velocity = new Vector3(10f, 5f, 0f);
        Step(50);
        // One second at 10 along x, less the bodies' slight damping; the plane keeps it at its height.
        Assert.InRange(unit.Transform.Position.X, 9f, 10.001f);
        Assert.Equal(0.5f, unit.Transform.Position.Y, 4);
        // Exact equality: the transform holds the body's pose itself, not one interpolated or
        // computed separately.
        Assert.Equal(unit.GetComponent<Rigidbody>()!.Position, unit.Transform.Position);
    }

    [Fact]
    public void ABodyTakenOutOfTheWorldComesBackAtTheVelocityItLeftWith()
    {
        GameObject unit = Unit("u", new Vector3(0f, 0.5f, 0f));
        Rigidbody body = unit.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0f, 0f, 3f);
        Step(5);
        // Asked while in the world, then the object is put away and brought back, as the pool does.
        body.Velocity = new Vector3(10f, 0f, 0f);
        unit.SetActive(false);
        // The velocity stays readable while the body is out of the world, so it is kept outside
        // the simulation meanwhile.
        Assert.Equal(new Vector3(10f, 0f, 0f), body.Velocity);
        unit.SetActive(true);
        // The first five steps ran along z; measuring from here keeps the check to the second
        // after the return.
        float x = unit.Transform.Position.X;
        Step(50);
        Assert.InRange(unit.Transform.Position.X - x, 9f, 10.001f);

        // Asked while away: that is the velocity it comes back with.
        unit.SetActive(false);
        body.Velocity = new Vector3(0f, 0f, -4f);
        unit.SetActive(true);
        // Read before any step, so the velocity must be in place on activation and not only after
        // the world has run.
        Assert.Equal(new Vector3(0f, 0f, -4f), body.Velocity);
    }

    [Fact]
    public void EveryTransformFollowsItsBodyWhenTheWorkersShareTheSync()
    {
        // Overrides the single thread of the constructor, before the first collider makes the
        // world.
        Engine.Physics.Physics.ThreadCount = 4;
        // Enough units that the sync is shared out; one more under a moving piece, which this thread syncs.
        GameObject crowd = new("crowd");
        List<GameObject> units = new();
        for (int i = 0; i < 300; i++)
        {
            // Rows of 20, two units apart; i = 47 stands at x = 14, z = 4.
            GameObject unit = Unit("u" + i, new Vector3((i % 20) * 2f, 0.35f, (i / 20) * 2f));
            unit.Transform.SetParent(crowd.Transform, worldPositionStays: true);
            // Speeds of 1, 2 and 3 along x give neighbours different poses, so a transform paired
            // with the wrong body shows up. In the 0.6 seconds run below a unit at 3 gains 1.2 on
            // one at 1 and stays 0.8 behind it, so radii of 0.35 do not meet.
            unit.GetComponent<Rigidbody>()!.Velocity = new Vector3(1f + (i % 3), 0f, 0.5f);
            units.Add(unit);
        }
        GameObject piece = Box("piece", new Vector3(-20f, 1f, -20f), new Vector3(1f, 2f, 1f), Layers.DEFAULT);
        Rigidbody pieceBody = piece.AddComponent<Rigidbody>();
        pieceBody.IsKinematic = true;
        pieceBody.Velocity = new Vector3(2f, 0f, 0f);
        GameObject rider = Unit("rider", new Vector3(-20f, 0.35f, -25f));
        // The rider is a child of the moving piece but has a body of its own. Its world position
        // must follow that body along -z and not be carried along x by the parent.
        rider.Transform.SetParent(piece.Transform, worldPositionStays: true);
        rider.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, -1f);
        units.Add(rider);

        Step(30);

        foreach (GameObject unit in units)
        {
            WorldBuilder.AssertNear(unit.GetComponent<Rigidbody>()!.Position, unit.Transform.Position, 1e-4f);
        }
        // Unit 0 runs at 1 for 0.6 seconds; without this check the loop above would also pass if
        // nothing had moved.
        Assert.InRange(units[0].Transform.Position.X, 0.5f, 0.7f);
        WorldBuilder.AssertNear(piece.GetComponent<Rigidbody>()!.Position, piece.Transform.Position, 1e-4f);
    }

    /// <summary>
    /// What happens to the object between the last step and the pose read; public because a public
    /// test method takes it as a parameter.
    /// </summary>
    public enum PoseChange { NONE, OBJECT_MOVED, PARENT_MOVED, PARENT_MOVED_AND_READ, OUT_OF_WORLD }

    [Theory]
    [InlineData(PoseChange.NONE, true)]
    [InlineData(PoseChange.OBJECT_MOVED, false)]
    [InlineData(PoseChange.PARENT_MOVED, false)]
    [InlineData(PoseChange.PARENT_MOVED_AND_READ, false)]
    [InlineData(PoseChange.OUT_OF_WORLD, false)]
    public void APoseIsReadFromAnyThreadOnlyWhenTheGameHasNotMovedIt(PoseChange change, bool read)
    {
        GameObject crowd = new("crowd");
        GameObject unit = Unit("u", new Vector3(1f, 0.35f, 2f));
        unit.Transform.SetParent(crowd.Transform, worldPositionStays: true);
        Rigidbody body = unit.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(2f, 0f, 0f);
        // Five steps at 2 take the unit from x = 1 to about 1.2 and leave its transform in line
        // with its body, which is the state TryReadPose can answer from.
        Step(5);
        switch (change)
        {
            case PoseChange.OBJECT_MOVED:
                // The transform is now ahead of the body, and bringing them together is a change
                // that a read from any thread must not make; hence the refusal.
                unit.Transform.Position = new Vector3(9f, 0.35f, 9f);
                break;
            case PoseChange.PARENT_MOVED:
                // The unit's own local pose is untouched, yet its world pose has changed, so
                // checking the object alone would miss this.
                crowd.Transform.Position = new Vector3(0f, 0f, 5f);
                break;
            case PoseChange.PARENT_MOVED_AND_READ:
                // Reading the parent works its matrix out again: only its new version tells.
                crowd.Transform.Position = new Vector3(0f, 0f, 5f);
                Assert.Equal(5f, crowd.Transform.Position.Z);
                break;
            case PoseChange.OUT_OF_WORLD:
                unit.SetActive(false);
                break;
        }

        // False means the caller has to use GetPose on the game's thread instead; the out values
        // are compared only when the read succeeded.
        Assert.Equal(read, body.TryReadPose(out Vector3 position, out Quaternion rotation));
        if (read)
        {
            // The quick read must give the same values as the ordinary one, bit for bit.
            body.GetPose(out Vector3 expected, out Quaternion expectedRotation);
            Assert.Equal(expected, position);
            Assert.Equal(expectedRotation, rotation);
            Assert.True(position.X > 1.1f, $"the body ran to {position}");
        }
    }

    [Fact]
    public void WhereTheGameMovesAnObjectItsBodyIsAtOnce()
    {
        GameObject user = Box("user", new Vector3(0f, 0.5f, 0f), Vector3.One, Layers.USER);
        user.AddComponent<Rigidbody>().IsKinematic = true;
        GameObject unit = Unit("u", new Vector3(20f, 0.5f, 0f));
        // Puts both bodies into a stepped world first, so the moves below have to replace poses
        // that the world already holds.
        Step(1);
        user.Transform.Position = new Vector3(30f, 0.5f, 0f);
        unit.Transform.Position = new Vector3(-30f, 0.5f, 0f);

        // No step lies between the move and this search, so the query itself has to bring moved
        // transforms into the world.
        Assert.Equal(new[] { "user" }, Near(new Vector3(30f, 0.5f, 0f), 1f, Layers.USER));
        Assert.Equal(new Vector3(-30f, 0.5f, 0f), unit.GetComponent<Rigidbody>()!.Position);
        // The step must start from the new place and not write the old body pose back over the
        // transform; the unit has to be gone from x = 20.
        Step(1);
        Assert.Equal(new[] { "u" }, Near(new Vector3(-30f, 0.5f, 0f), 1f, Layers.UNIT));
        Assert.Empty(Near(new Vector3(20f, 0.5f, 0f), 1f, Layers.UNIT));
    }

    [Fact]
    public void AnInactiveObjectHasNoBodyAndComesBackAsItLeft()
    {
        GameObject unit = Unit("u", new Vector3(0f, 0.5f, 0f));
        Step(1);
        // Counted relative to the number before, so the check does not depend on what else is in
        // the world.
        int live = Engine.Physics.Physics.ActiveColliderCount;
        unit.SetActive(false);
        Assert.Equal(live - 1, Engine.Physics.Physics.ActiveColliderCount);
        Assert.Empty(Near(Vector3.Zero, 2f, Layers.UNIT));
        // Moved while it has no body; on activation the body must take this pose, not the one it
        // left with.
        unit.Transform.Position = new Vector3(5f, 0.5f, 0f);
        unit.SetActive(true);
        Assert.Equal(new[] { "u" }, Near(new Vector3(5f, 0.5f, 0f), 1f, Layers.UNIT));
    }

    [Fact]
    public void AStaticColliderOnAChildMovesWithItsParent()
    {
        GameObject house = new("house");
        // The collider sits on the child and has no Rigidbody; nothing is set on the child itself
        // after this.
        Box("body", new Vector3(0f, 1.5f, 0f), new Vector3(3f, 3f, 3f), Layers.TOWER, house.Transform);
        Step(1);
        // Only the parent moves, and no step follows, so the search has to notice a change further
        // up the hierarchy.
        house.Transform.Position = new Vector3(40f, 0f, 0f);
        Assert.Equal(new[] { "body" }, Near(new Vector3(40f, 0.5f, 0f), 1f, Layers.TOWER));
        Assert.Empty(Near(new Vector3(0f, 0.5f, 0f), 1f, Layers.TOWER));
    }

    [Fact]
    public void BothSidesOfAContactHearOfItAndATriggerReportsAsOne()
    {
        GameObject a = Unit("a", new Vector3(0f, 0.5f, 0f));
        GameObject b = Unit("b", new Vector3(2f, 0.5f, 0f));
        GameObject t = Unit("t", new Vector3(-2f, 0.5f, 0f));
        t.GetComponent<SphereCollider>()!.IsTrigger = true;
        ContactRecorder ra = a.AddComponent<ContactRecorder>();
        ContactRecorder rb = b.AddComponent<ContactRecorder>();
        ContactRecorder rt = t.AddComponent<ContactRecorder>();
        a.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 0f);
        // At 30 a body covers 0.6 a step. Two spheres of radius 0.35 overlap over a stretch of
        // 1.4, so neither b nor t can jump across a between two steps.
        b.GetComponent<Rigidbody>()!.Velocity = new Vector3(-30f, 0f, 0f);
        t.GetComponent<Rigidbody>()!.Velocity = new Vector3(30f, 0f, 0f);
        Step(10);
        // Contains, not an exact list, because t passes through and may meet b as well; what
        // matters here is that each pair reports to both sides, and as a trigger when one of the
        // two is one.
        Assert.Contains("hit b", ra.seen);
        Assert.Contains("hit a", rb.seen);
        Assert.Contains("trigger t", ra.seen);
        Assert.Contains("trigger a", rt.seen);
    }

    [Fact]
    public void TheSmallLayerSearchFindsWhatTheWorldsSearchFindsInTheSameOrder()
    {
        List<GameObject> boxes = new();
        for (int i = 0; i < 12; i++)
        {
            // Four columns and three rows, 7 apart, with widths from 1 to 4.3 and a further 17
            // degrees of turn each, so the two searches have to agree on turned boxes of different
            // sizes.
            GameObject user = Box("user" + i, new Vector3((i % 4) * 7f, 0.5f, (i / 4) * 7f), new Vector3(1f + i * 0.3f, 1f, 1f), Layers.USER);
            user.AddComponent<Rigidbody>().IsKinematic = true;
            user.Transform.EulerAngles = new Vector3(0f, i * 17f, 0f);
            boxes.Add(user);
        }
        // Stands on another layer inside the searched area, so a search that ignored the layer
        // would return it.
        Unit("u", new Vector3(7f, 0.5f, 7f));
        Step(1);
        List<PhysicsBody> world = new();
        List<Collider> ours = new();
        // Twelve radii from 0.5 to 28, from reaching no box to reaching all of them; the farthest
        // centre is about 14.4 away.
        for (float r = 0.5f; r < 30f; r += 2.5f)
        {
            Vector3 c = new(9f, 0.5f, 6f);
            Engine.Physics.Physics.World.OverlapSphere(c, r, Layers.USER, world);
            Engine.Physics.Physics.OverlapSphere(c, r, Layers.USER, ours);
            // Lists of names are compared in order, so finding the same boxes in a different
            // sequence fails too.
            Assert.Equal(world.ConvertAll(b => b.Collider!.GameObject.Name), ours.ConvertAll(h => h.GameObject.Name));
        }
    }

    /// <summary>
    /// Accepts colliders by name, and only if the user data handed to the filter is the very object
    /// on the collider. Stale or mixed-up data makes it refuse, and the test then sees a different
    /// first collider.
    /// </summary>
    private readonly struct NamedIn(HashSet<string> names) : IColliderFilter
    {
        public bool Accepts(Collider collider, object? userData) =>
            names.Contains(collider.GameObject.Name) && userData == collider.UserData;
    }

    [Fact]
    public void TheFirstOverlappingIsTheFirstAcceptedColliderOfTheQuery()
    {
        // Units made from the far end of the rows back, so that the grid's order is not the bodies' order; a box
        // among them, found through the tree; users on a small layer, searched one by one.
        List<string> all = new();
        List<GameObject> units = new();
        for (int i = 0; i < 48; i++)
        {
            // Eight to a row from x = 7 down to 0.7, rows 0.9 apart; u10 stands at (5.2, 0.9).
            units.Add(Unit("u" + i, new Vector3(7f - (i % 8) * 0.9f, 0.5f, (i / 8) * 0.9f)));
            all.Add(units[i].Name);
        }
        GameObject block = Box("block", new Vector3(3f, 0.5f, 2f), Vector3.One, Layers.UNIT);
        block.AddComponent<Rigidbody>().IsKinematic = true;
        all.Add(block.Name);
        // Data hung on colliders before and after their bodies were made reaches the filter with them.
        for (int i = 0; i < units.Count; i += 2)
        {
            // These units are already active, so the data has to reach bodies that exist. Units
            // with odd numbers keep null, which the filter compares as well.
            units[i].GetComponent<Collider>()!.UserData = "data of " + units[i].Name;
        }
        // Built by hand and not with Unit, because the user data has to be on the collider before
        // activation makes the body.
        GameObject late = new("u48") { Layer = Layers.UNIT };
        late.SetActive(false);
        late.Transform.Position = new Vector3(2.2f, 0.5f, 2.2f);
        late.AddComponent<Rigidbody>();
        late.AddComponent<SphereCollider>().Radius = 0.35f;
        late.GetComponent<Collider>()!.UserData = "data of u48";
        late.SetActive(true);
        all.Add(late.Name);
        for (int i = 0; i < 6; i++)
        {
            GameObject user = Box("user" + i, new Vector3(6f - i * 2f, 0.5f, 1f), Vector3.One, Layers.USER);
            user.AddComponent<Rigidbody>().IsKinematic = true;
            all.Add(user.Name);
        }
        Step(2);
        // Moved by hand after the grid was built, and its body brought there by reading it: found among the
        // spheres waiting for the next build.
        units[3].Transform.Position = new Vector3(1.5f, 0.5f, 1.5f);
        // This read is part of the setup as well as a check: it moves the body to the new place
        // without a step. Dropping it would leave that to the queries and lose the case.
        Assert.Equal(new Vector3(1.5f, 0.5f, 1.5f), units[3].GetComponent<Rigidbody>()!.Position);

        // Tests the last character, so u3 and user5 are in; block is in too, as 'k' - '0' is 59.
        HashSet<string> odd = new(all.FindAll(n => (n[^1] - '0') % 2 == 1));
        // All names, about half, one moved unit, the unit with early data, one name from each
        // layer, and none, where both sides must come out as null.
        HashSet<string>[] filters = { new(all), odd, new() { "u3" }, new() { "u48" }, new() { "block", "user4" }, new() };
        foreach (int layer in new[] { Layers.UNIT, Layers.USER })
        {
            for (float r = 0.2f; r < 9f; r += 1.1f)
            {
                Vector3 centre = new(2f, 0.5f, 2f);
                List<string> near = Near(centre, r, layer);
                foreach (HashSet<string> names in filters)
                {
                    Collider? first = Engine.Physics.Physics.FirstOverlapping(centre, r, layer, new NamedIn(names));
                    // The plain query, already in index order, is the reference: its first
                    // accepted name must equal the single result, which rules out returning
                    // whichever match the search happens to reach first.
                    Assert.Equal(near.Find(names.Contains), first?.GameObject.Name);
                }
            }
        }
        Assert.Contains("u3", Near(new Vector3(1.5f, 0.5f, 1.5f), 0.1f, Layers.UNIT));
        Assert.Throws<ArgumentException>(() => Engine.Physics.Physics.FirstOverlapping(Vector3.Zero, float.NaN, Layers.UNIT, new NamedIn(odd)));
    }

    [Fact]
    public void AWarmQueryAllocatesNothing()
    {
        for (int i = 0; i < 9; i++)
        {
            Box("user" + i, new Vector3(i * 5f, 0.5f, 0f), Vector3.One, Layers.USER).AddComponent<Rigidbody>().IsKinematic = true;
            Unit("u" + i, new Vector3(i * 5f, 0.5f, 3f));
        }
        Step(2);
        // Room for 32, more than the 18 colliders made here, so the list never grows while bytes
        // are counted.
        List<Collider> hits = new(32);
        // These calls come before the counting so that buffers made on first use do not appear in
        // it.
        Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 20f, Layers.USER, hits);
        Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 20f, Layers.UNIT, hits);
        HashSet<string> names = new() { "u3", "user5" };
        Engine.Physics.Physics.FirstOverlapping(Vector3.Zero, 8f, Layers.UNIT, new NamedIn(names));
        // Each kind of query counted on its own, so that a failure says which one allocated and when.
        long[] bytes = new long[4];
        // Holds the first round in which each kind allocated; it means something only where the
        // byte count is above zero.
        int[] first = new int[4];
        for (int i = 0; i < 100; i++)
        {
            // Walks the centre through x = 0 to 39, so queries with many, few and other results
            // are measured, not one repeated answer.
            Vector3 at = new(i % 40, 0.5f, 0f);
            for (int kind = 0; kind < 4; kind++)
            {
                // Read right before and after a single query, so only its own allocations on this
                // thread count. A filter struct that got boxed on the way would show up here.
                long before = GC.GetAllocatedBytesForCurrentThread();
                _ = kind switch
                {
                    0 => Engine.Physics.Physics.OverlapSphere(at, 20f, Layers.USER, hits),
                    1 => Engine.Physics.Physics.OverlapSphere(at, 8f, Layers.UNIT, hits),
                    2 => Engine.Physics.Physics.FirstOverlapping(at, 8f, Layers.UNIT, new NamedIn(names)) is null ? 0 : 1,
                    _ => Engine.Physics.Physics.FirstOverlapping(at, 20f, Layers.USER, new NamedIn(names)) is null ? 0 : 1,
                };
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                // The total is still zero only until the first allocation, so later rounds do not
                // overwrite the round noted.
                if (made != 0 && bytes[kind] == 0)
                {
                    first[kind] = i;
                }
                bytes[kind] += made;
            }
        }
        string[] kinds = { "users in reach", "units in reach", "first unit", "first user" };
        for (int kind = 0; kind < 4; kind++)
        {
            Assert.True(bytes[kind] == 0, kinds[kind] + ": " + bytes[kind] + " B, first in round " + first[kind]);
        }
    }

    [Theory]
    // A 6 by 1 box turned 30 degrees about y: along its length a point 2.9 from the centre is inside, across it
    // only points within half a unit are.
    [InlineData(2.9f, 0f, 0.05f, true)]
    [InlineData(0f, 0.9f, 0.05f, false)]
    [InlineData(0f, 0.9f, 0.45f, true)]
    [InlineData(3.3f, 0f, 0.25f, false)]
    [InlineData(3.3f, 0f, 0.35f, true)]
    public void QueriesMeetTurnedBoxesWhereTheyAre(float along, float across, float radius, bool hit)
    {
        GameObject box = Box("wall", Vector3.Zero, new Vector3(6f, 1f, 1f), Layers.TOWER);
        box.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        Step(1);
        // The box's own axes turn the test's numbers into world points, so along and across are
        // measured in the box's frame whatever its rotation.
        Vector3 length = box.Transform.Right;
        Vector3 width = box.Transform.Forward;
        Vector3 point = (length * along) + (width * across);
        // Across, 0.9 - 0.05 = 0.85 is outside the half width of 0.5, while 0.9 - 0.45 = 0.45 is
        // inside. Past the end, 3.3 - 0.25 = 3.05 misses the half length of 3 and 3.3 - 0.35 =
        // 2.95 meets it.
        Assert.Equal(hit, Near(point, radius, Layers.TOWER).Count == 1);
        List<PhysicsBody> world = new();
        // The same point goes to the world directly, so the component search and the world's
        // search must both treat the turn alike.
        Assert.Equal(hit, Engine.Physics.Physics.World.OverlapSphere(point, radius, Layers.TOWER, world) == 1);
    }
}
