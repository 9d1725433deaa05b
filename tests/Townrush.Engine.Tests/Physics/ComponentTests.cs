using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Physics;
using Townrush.Engine.Scene;
using PhysicsApi = Townrush.Engine.Physics.Physics;

namespace Townrush.Engine.Tests.Physics;

public sealed class ComponentTests
{
    [Theory]
    [InlineData(false, "collision")]
    [InlineData(true, "trigger")]
    public void ContactsReachEveryComponentOfBothObjectsOnce(bool trigger, string hook)
    {
        using PhysicsRig rig = new();
        GameObject a = rig.Unit("a", 0f, 0f);
        GameObject b = rig.Unit("b", 0.6f, 0f);
        b.GetComponent<SphereCollider>()!.IsTrigger = trigger;
        ContactRecorder a1 = a.AddComponent<ContactRecorder>();
        ContactRecorder a2 = a.AddComponent<ContactRecorder>();
        ContactRecorder b1 = b.AddComponent<ContactRecorder>();
        ContactRecorder off = b.AddComponent<ContactRecorder>();
        off.Enabled = false;

        rig.Steps(10);

        Assert.Equal(new[] { hook + ":b" }, a1.calls);
        Assert.Equal(new[] { hook + ":b" }, a2.calls);
        Assert.Equal(new[] { hook + ":a" }, b1.calls);
        Assert.Empty(off.calls);
        Assert.Empty(rig.errors);
    }

    [Fact]
    public void RigidBodiesMoveTheirObjectsAndTheGameCanPlaceThem()
    {
        using PhysicsRig rig = new();
        GameObject unit = rig.Unit("unit", 0f, 0f);
        Rigidbody body = unit.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(2f, 0f, 0f);

        rig.Steps(10);
        Assert.Equal(0.4f, unit.Transform.Position.X, 2);
        Assert.Equal(WorldBuilder.UNIT_RADIUS, unit.Transform.Position.Y);

        // Placed by the game: the body jumps there and runs on from it.
        unit.Transform.Position = new Vector3(10f, WorldBuilder.UNIT_RADIUS, 5f);
        rig.Steps(10);
        Assert.Equal(10.4f, unit.Transform.Position.X, 1);
        Assert.Equal(5f, unit.Transform.Position.Z, 4);

        body.MoveLookRotation(new Vector3(1f, 0f, 1f));
        rig.Steps(1);
        Assert.Equal(45f, unit.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void AKinematicBodyIgnoresItsVelocityUntilItTurnsDynamic()
    {
        using PhysicsRig rig = new();
        GameObject unit = rig.Unit("unit", 0f, 0f);
        Rigidbody body = unit.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        body.Velocity = new Vector3(3f, 0f, 0f);
        GameObject pushed = rig.Unit("pushed", 0.6f, 0f);

        rig.Steps(10);
        Assert.Equal(0f, unit.Transform.Position.X);
        // The overlapping unit was pushed out; the kinematic one stood.
        Assert.True(pushed.Transform.Position.X > 0.65f, $"not pushed out: {pushed.Transform.Position}");

        body.IsKinematic = false;
        body.Velocity = new Vector3(3f, 0f, 0f);
        rig.Steps(10);
        // It pushes the other unit ahead of it, sharing its momentum.
        Assert.True(unit.Transform.Position.X > 0.2f, $"dynamic body did not move: {unit.Transform.Position}");
    }

    [Fact]
    public void AKinematicBodyMovedByMovePositionCarriesItsChildShapesAndPushesUnits()
    {
        using PhysicsRig rig = new();
        // A moving level piece: the rigid body on the root, the shape on a child, as level templates build them.
        GameObject piece = new("piece");
        Rigidbody rigid = piece.AddComponent<Rigidbody>();
        rigid.IsKinematic = true;
        GameObject bar = new("bar");
        bar.Transform.SetParent(piece.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        bar.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 4f);
        GameObject unit = rig.Unit("unit", 1.5f, 0f);
        List<Collider> found = new();

        for (int i = 0; i < 50; i++)
        {
            rigid.MovePosition(rigid.Position + new Vector3(0.06f, 0f, 0f));
            rig.Steps(1);
        }

        Assert.Equal(3f, piece.Transform.Position.X, 3);
        Assert.True(unit.Transform.Position.X > 3.5f + WorldBuilder.UNIT_RADIUS - 0.05f, $"unit at {unit.Transform.Position}");
        Assert.Equal(1, PhysicsApi.OverlapSphere(new Vector3(3f, 0.5f, 1.9f), 0.05f, Layers.DEFAULT, found));
        Assert.Same(bar.GetComponent<BoxCollider>(), found[0]);
    }

    [Fact]
    public void InactiveObjectsLeaveQueriesAndContactsAndComeBackAtRest()
    {
        using PhysicsRig rig = new();
        GameObject unit = rig.Unit("unit", 0f, 0f);
        GameObject other = rig.Unit("other", 3f, 0f);
        ContactRecorder recorder = other.AddComponent<ContactRecorder>();
        List<Collider> found = new();
        unit.GetComponent<Rigidbody>()!.Velocity = new Vector3(5f, 0f, 0f);
        rig.Steps(2);

        unit.SetActive(false);
        unit.Transform.Position = new Vector3(3f, WorldBuilder.UNIT_RADIUS, 0f);
        rig.Steps(5);
        Assert.Equal(1, PhysicsApi.OverlapSphere(new Vector3(3f, 0f, 0f), 1f, Layers.UNIT, found));
        Assert.Same(other.GetComponent<SphereCollider>(), found[0]);
        Assert.Empty(recorder.calls);

        unit.Transform.Position = new Vector3(0f, WorldBuilder.UNIT_RADIUS, 3f);
        unit.SetActive(true);
        Assert.Equal(Vector3.Zero, unit.GetComponent<Rigidbody>()!.Velocity);
        rig.Steps(5);
        Assert.Equal(new Vector3(0f, WorldBuilder.UNIT_RADIUS, 3f), unit.Transform.Position);
        Assert.Equal(2, PhysicsApi.OverlapSphere(new Vector3(1.5f, 0f, 1.5f), 2.5f, Layers.UNIT, found));
    }

    [Fact]
    public void AHandlerMayDeactivateObjectsWhileContactsAreDelivered()
    {
        using PhysicsRig rig = new();
        // Two pairs touch in the same step; the first handler switches off both objects of the second pair.
        GameObject a = rig.Unit("a", 0f, 0f);
        GameObject b = rig.Unit("b", 0.6f, 0f);
        GameObject c = rig.Unit("c", 10f, 0f);
        GameObject d = rig.Unit("d", 10.6f, 0f);
        ContactRecorder ra = a.AddComponent<ContactRecorder>();
        ContactRecorder rc = c.AddComponent<ContactRecorder>();
        ContactRecorder rd = d.AddComponent<ContactRecorder>();
        ra.onContact = (self, other) =>
        {
            c.SetActive(false);
            GameObject.Destroy(d);
        };
        List<Collider> found = new();

        rig.Steps(3);

        Assert.Equal(new[] { "collision:b" }, ra.calls);
        Assert.Empty(rc.calls);
        Assert.Empty(rd.calls);
        Assert.Equal(0, PhysicsApi.OverlapSphere(new Vector3(10.3f, 0f, 0f), 2f, Layers.UNIT, found));
        Assert.Empty(rig.errors);
    }

    [Fact]
    public void CollidersScaleWithTheirObjectAndQueriesUseTheObjectsLayer()
    {
        using PhysicsRig rig = new();
        GameObject house = rig.House("house", new Vector3(10f, 1f, 0f), new Vector3(1f, 1f, 1f));
        house.GetComponent<BoxCollider>()!.Center = new Vector3(0.5f, 0f, 0f);
        house.Transform.LocalScale = new Vector3(3f, 2f, 3f);
        GameObject unit = rig.Unit("unit", 0f, 0f);
        List<Collider> found = new();
        rig.Steps(1);

        // Scaled: the box spans x 10 to 13 (its centre moved 1.5 with the scale).
        Assert.Equal(1, PhysicsApi.OverlapSphere(new Vector3(12.8f, 1f, 0f), 0.1f, Layers.TOWER, found));
        Assert.Equal(0, PhysicsApi.OverlapSphere(new Vector3(9.8f, 1f, 0f), 0.1f, Layers.TOWER, found));

        unit.Layer = Layers.TOWER;
        rig.Steps(1);
        Assert.Equal(2, PhysicsApi.OverlapSphere(new Vector3(5f, 0f, 0f), 8f, Layers.TOWER, found));
        Assert.Equal(0, PhysicsApi.OverlapSphere(new Vector3(5f, 0f, 0f), 8f, Layers.UNIT, found));
    }

    [Fact]
    public void AnInvalidLayerIsReportedOnceAndTheColliderKeepsItsLayer()
    {
        using PhysicsRig rig = new();
        GameObject unit = rig.Unit("unit", 0f, 0f);
        unit.Layer = 40;
        rig.Steps(3);

        Assert.Single(rig.errors);
        Assert.Contains("layer 40", rig.errors[0]);
        List<Collider> found = new();
        Assert.Equal(1, PhysicsApi.OverlapSphere(Vector3.Zero, 1f, Layers.UNIT, found));
    }
}
