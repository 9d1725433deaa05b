/*
 * Extension methods that create a body, set its layer, motion and position, and only then add it
 * to the world, so that it enters fully placed. Run advances such a world by fixed steps, and the
 * physics tests take their time step and unit radius from here.
 */
using System;
using System.Numerics;
using Townrush.Engine.Physics;

namespace Townrush.Engine.Tests.Physics;

/// <summary>Small helpers to put bodies into a world in one line.</summary>
internal static class WorldBuilder
{
    public const float STEP = 0.02f;
    public const float UNIT_RADIUS = 0.35f;

    public static PhysicsBody Unit(this PhysicsWorld world, float x, float z, BodyMotion motion = BodyMotion.DYNAMIC)
    {
        PhysicsBody body = world.CreateSphere(UNIT_RADIUS);
        body.Layer = Layers.UNIT;
        body.Motion = motion;
        // A height of one radius puts the sphere's lowest point at y = 0.
        body.Position = new Vector3(x, UNIT_RADIUS, z);
        world.Add(body);
        return body;
    }

    public static PhysicsBody Box(this PhysicsWorld world, int layer, Vector3 centre, Vector3 size, BodyMotion motion = BodyMotion.STATIC)
    {
        PhysicsBody body = world.CreateBox(size);
        body.Layer = layer;
        body.Motion = motion;
        body.Position = centre;
        world.Add(body);
        return body;
    }

    public static void Run(this PhysicsWorld world, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // Contacts are delivered after each step and not once at the end, so listeners hear of
            // a step's contacts before the next one begins.
            world.Step(STEP);
            world.DeliverContacts();
        }
    }

    /// <summary>A scene of <paramref name="crowds"/> crowds that run at each other through a ring of houses.</summary>
    public static CrowdScene Crowds(this PhysicsWorld world, int crowds, int unitsPerCrowd, int seed) => new(world, crowds, unitsPerCrowd, seed);

    /// <summary>
    /// Measures the straight distance between the points, not each axis apart. A distance equal to
    /// the tolerance still passes.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            throw new Xunit.Sdk.XunitException($"Expected {expected} within {tolerance}, got {actual}.");
        }
    }
}
