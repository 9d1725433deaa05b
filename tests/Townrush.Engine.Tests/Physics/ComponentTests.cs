/*
 * Checks that the component layer carries physics to game objects and back: contacts reach the
 * hooks of components, bodies move transforms, and a transform set by the game moves its body.
 * PhysicsRig supplies the scene, the stepping and a list of errors that should stay empty.
 * ContactRecorder logs each hook with the other object's name and can run a callback, which lets a
 * test note the order or change the scene during delivery.
 */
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
        // One handler on a before its collider, the others after theirs.
        GameObject a = new("a") { Layer = Layers.UNIT };
        a.Transform.Position = new Vector3(0f, WorldBuilder.UNIT_RADIUS, 0f);
        ContactRecorder a1 = a.AddComponent<ContactRecorder>();
        a.AddComponent<Rigidbody>();
        a.AddComponent<SphereCollider>().Radius = WorldBuilder.UNIT_RADIUS;
        GameObject b = rig.Unit("b", 0.6f, 0f);
        // Only b's collider is a trigger, yet both objects must get the trigger hook.
        b.GetComponent<SphereCollider>()!.IsTrigger = trigger;
        ContactRecorder a2 = a.AddComponent<ContactRecorder>();
        ContactRecorder b1 = b.AddComponent<ContactRecorder>();
        ContactRecorder off = b.AddComponent<ContactRecorder>();
        off.Enabled = false;
        List<ContactRecorder> order = new();
        // Both recorders on a write to one list, so their order relative to each other can be
        // checked.
        a1.onContact = a2.onContact = (r, _) => order.Add(r);

        // The pair overlaps from the start. Ten steps must still give a single entry per enabled
        // recorder.
        rig.Steps(10);

        Assert.Equal(new[] { hook + ":b" }, a1.calls);
        Assert.Equal(new[] { hook + ":b" }, a2.calls);
        Assert.Equal(new[] { a1, a2 }, order);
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
        // Ten steps of 0.02 at speed 2 make 0.4.
        Assert.Equal(0.4f, unit.Transform.Position.X, 2);
        Assert.Equal(WorldBuilder.UNIT_RADIUS, unit.Transform.Position.Y);

        // Placed by the game: the body jumps there and runs on from it.
        unit.Transform.Position = new Vector3(10f, WorldBuilder.UNIT_RADIUS, 5f);
        rig.Steps(10);
        Assert.Equal(10.4f, unit.Transform.Position.X, 1);
        Assert.Equal(5f, unit.Transform.Position.Z, 4);

        // Equal X and Z mean a yaw of 45 degrees, which is read after the next step.
        body.MoveLookRotation(new Vector3(1f, 0f, 1f));
        rig.Steps(1);
        Assert.Equal(45f, unit.Transform.EulerAngles.Y, 1);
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
        // Relies on a and b, created first, being reported before c and d. The contact of the
        // second pair is already pending when its objects go.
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
        // Centred between c and d, so either one left in the world would be found.
        Assert.Equal(0, PhysicsApi.OverlapSphere(new Vector3(10.3f, 0f, 0f), 2f, Layers.UNIT, found));
        Assert.Empty(rig.errors);
    }

}
