using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Physics;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tests.Physics;

/// <summary>
/// The scene's work in a scene big enough to be shared out among the physics workers: the game's queries from its
/// batches, and the bodies following what the game moved among hundreds that it did not.
/// </summary>
public sealed class SharedSceneWorkTests : IDisposable
{
    private const float RADIUS = 0.35f;

    private readonly Application app;
    private readonly List<GameObject> units = new();

    public SharedSceneWorkTests()
    {
        app = new Application(new HeadlessHost());
        app.Open();
        Engine.Physics.Physics.Install(app, threadCount: 4);
        // 400 units: well past the size at which the scene shares its syncing out.
        for (int i = 0; i < 400; i++)
        {
            units.Add(Unit("unit " + i, new Vector3((i % 20) * 1.2f, RADIUS, (i / 20) * 1.2f)));
        }
    }

    public void Dispose()
    {
        app.Shutdown();
        Engine.Physics.Physics.ThreadCount = null;
    }

    private static GameObject Unit(string name, Vector3 at, bool kinematic = false)
    {
        GameObject go = new(name) { Layer = Layers.UNIT };
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = kinematic;
        go.AddComponent<SphereCollider>().Radius = RADIUS;
        return go;
    }

    private static GameObject House(string name, Vector3 at, Transform? parent = null)
    {
        GameObject go = new(name) { Layer = Layers.TOWER };
        if (parent != null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 3f);
        return go;
    }

    private void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            app.RunFrame(Time.FIXED_STEP);
        }
    }

    /// <summary>One query per index, on the unit and the house layers, each into lists of its own.</summary>
    private sealed class Queries : IBatchWork
    {
        public readonly Vector3[] centres;
        public readonly List<Collider>[] unitHits;
        public readonly List<Collider>[] houseHits;

        public Queries(int count)
        {
            centres = new Vector3[count];
            unitHits = new List<Collider>[count];
            houseHits = new List<Collider>[count];
            for (int i = 0; i < count; i++)
            {
                centres[i] = new Vector3((i % 8) * 3f, 0f, (i / 8) * 3f);
                unitHits[i] = new List<Collider>();
                houseHits[i] = new List<Collider>();
            }
        }

        public void Run(int start, int end)
        {
            for (int i = start; i < end; i++)
            {
                Engine.Physics.Physics.OverlapSphere(centres[i], 2.5f, Layers.UNIT, unitHits[i]);
                Engine.Physics.Physics.OverlapSphere(centres[i], 2.5f, Layers.TOWER, houseHits[i]);
            }
        }
    }

    [Fact]
    public void QueriesFromTheBatchesFindWhatTheCallingThreadFinds()
    {
        GameObject block = Unit("kinematic block", new Vector3(40f, RADIUS, 40f), kinematic: true);
        GameObject house = House("house", new Vector3(6f, 0.5f, 6f));
        GameObject post = new("post") { Layer = Layers.UNIT };
        post.Transform.Position = new Vector3(40f, 0.5f, 0f);
        post.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        Steps(3);
        // Changes since the step that a query would otherwise work out on its way: units born, too many to wait
        // outside the grid, and one put elsewhere by the game; a kinematic block, a fixed post among the units and
        // a house that the game moved.
        for (int i = 0; i < 80; i++)
        {
            units.Add(Unit("newcomer " + i, new Vector3(9.1f + ((i % 10) * 0.8f), RADIUS, 3.1f + ((i / 10) * 0.8f))));
        }
        units[0].Transform.Position = new Vector3(12.2f, RADIUS, 12.1f);
        // Read back through its body, which places the body there at once.
        Assert.Equal(12.2f, units[0].GetComponent<Rigidbody>()!.Position.X);
        block.Transform.Position = new Vector3(3.1f, RADIUS, 9.2f);
        house.Transform.Position = new Vector3(15f, 0.5f, 3f);
        post.Transform.Position = new Vector3(18f, 0.5f, 6f);

        Queries shared = new(64);
        Engine.Physics.Physics.RunInBatches(shared, 64, minBatch: 1, queryLayers: Layers.MaskOf(Layers.UNIT) | Layers.MaskOf(Layers.TOWER));
        List<Collider> here = new();
        int unitsFound = 0;
        int houses = 0;
        for (int i = 0; i < 64; i++)
        {
            Engine.Physics.Physics.OverlapSphere(shared.centres[i], 2.5f, Layers.UNIT, here);
            Assert.Equal(here, shared.unitHits[i]);
            unitsFound += here.Count;
            Engine.Physics.Physics.OverlapSphere(shared.centres[i], 2.5f, Layers.TOWER, here);
            Assert.Equal(here, shared.houseHits[i]);
            houses += here.Count;
        }
        Assert.True(unitsFound > 100, $"{unitsFound} units found");
        Assert.Contains(shared.unitHits[3 + 8 * 1], c => c.GameObject.Name == "newcomer 0");
        Assert.Contains(shared.unitHits[4 + 8 * 4], c => c.GameObject.Name == "unit 0");
        Assert.Contains(shared.houseHits[5 + 8 * 1], c => c.GameObject.Name == "house");
        Assert.Contains(shared.unitHits[6 + 8 * 2], c => c.GameObject.Name == "post");
        Assert.True(houses >= 1);
    }

    [Theory]
    [InlineData(0u, "layer 3")]
    [InlineData(1u << Layers.UNIT, "layer 2")]
    public void BatchesMayQueryOnlyTheLayersTheyWereSharedOutWith(uint queryLayers, string refused)
    {
        Steps(1);
        // The work asks the unit layer, then the house layer.
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => Engine.Physics.Physics.RunInBatches(new Queries(64), 64, minBatch: 1, queryLayers));
        Assert.Contains(refused, e.Message);
        // The refusal leaves nothing behind: the same work with both layers allowed runs.
        Engine.Physics.Physics.RunInBatches(new Queries(64), 64, minBatch: 1, queryLayers: Layers.MaskOf(Layers.UNIT) | Layers.MaskOf(Layers.TOWER));
    }

    [Fact]
    public void BodiesFollowWhatTheGameMovedAmongHundredsOfColliders()
    {
        GameObject holder = new("holder");
        GameObject house = House("house", new Vector3(60f, 0.5f, 0f), holder.Transform);
        GameObject block = Unit("kinematic block", new Vector3(40f, RADIUS, 40f), kinematic: true);
        // A runner carrying a box of its own, and a box that changes parents.
        GameObject runner = Unit("runner", new Vector3(-20f, RADIUS, 40f));
        runner.GetComponent<Rigidbody>()!.Velocity = new Vector3(5f, 0f, 0f);
        GameObject flag = House("flag", new Vector3(-20f, 2f, 40f), runner.Transform);
        GameObject annex = House("annex", new Vector3(80f, 0.5f, 0f));
        Steps(2);

        // Moved by the game: a unit by its own transform, a house by its parent's, a kinematic block over the step,
        // the annex by its new parent.
        units[200].Transform.Position = new Vector3(-30f, RADIUS, -30f);
        holder.Transform.Position = new Vector3(0f, 0f, 20f);
        block.Transform.Position = new Vector3(44f, RADIUS, 40f);
        annex.Transform.SetParent(holder.Transform, worldPositionStays: false);
        Steps(1);

        Assert.Equal(new Vector3(-30f, RADIUS, -30f), units[200].GetComponent<Collider>()!.Body!.Position);
        Assert.Equal(new Vector3(60f, 0.5f, 20f), house.GetComponent<Collider>()!.Body!.Position);
        Assert.Equal(holder.Transform.Position + new Vector3(80f, 0.5f, 0f), annex.GetComponent<Collider>()!.Body!.Position);
        // Then with its new parent.
        holder.Transform.Position = new Vector3(0f, 0f, -20f);
        Steps(1);
        Assert.Equal(new Vector3(80f, 0.5f, -20f), annex.GetComponent<Collider>()!.Body!.Position);
        // Many moved at once, last made first: each body follows its own.
        for (int i = 399; i >= 300; i--)
        {
            units[i].Transform.Position = new Vector3(i * 2f, RADIUS, 100f);
        }
        Steps(1);
        for (int i = 300; i < 400; i++)
        {
            Vector3 at = units[i].GetComponent<Collider>()!.Body!.Position;
            Assert.True(Vector3.Distance(at, new Vector3(i * 2f, RADIUS, 100f)) < 0.1f, $"unit {i} at {at}");
        }
        // The flag rides along, placed before each step where its parent's body left its parent: moved by physics,
        // not by the game.
        Vector3 riderAt = runner.Transform.Position;
        Assert.True(riderAt.X > -19.8f, $"runner at {riderAt}");
        Steps(1);
        Assert.Equal(riderAt + new Vector3(0f, 2f - RADIUS, 0f), flag.GetComponent<Collider>()!.Body!.Position);
        Vector3 blockAt = block.GetComponent<Collider>()!.Body!.Position;
        Assert.True(Vector3.Distance(blockAt, new Vector3(44f, RADIUS, 40f)) < 1e-4f, $"block at {blockAt}");
        // The rest stayed where the step left them.
        Assert.Equal(units[201].Transform.Position, units[201].GetComponent<Collider>()!.Body!.Position);
    }

    [Fact]
    public void EachTransformFollowsItsOwnBodyAfterUnitsLeaveAndComeBack()
    {
        // A unit leaving gives its place in the scene's lists to the last one; one coming back goes last.
        units[10].SetActive(false);
        units[150].SetActive(false);
        units[399].SetActive(false);
        units[150].SetActive(true);
        for (int i = 0; i < units.Count; i++)
        {
            if (units[i].ActiveInHierarchy)
            {
                units[i].GetComponent<Rigidbody>()!.Velocity = new Vector3(1f + (i * 0.01f), 0f, 0f);
            }
        }
        Steps(2);

        for (int i = 0; i < units.Count; i++)
        {
            if (!units[i].ActiveInHierarchy)
            {
                continue;
            }
            Vector3 body = units[i].GetComponent<Collider>()!.Body!.Position;
            Assert.Equal(body, units[i].Transform.Position);
            Assert.True(body.X > ((i % 20) * 1.2f) + 0.01f, $"unit {i} at {body}");
        }
    }
}
