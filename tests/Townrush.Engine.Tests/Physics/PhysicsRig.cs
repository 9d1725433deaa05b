/*
 * Runs a live application with physics so that a test can create objects, advance them with Steps
 * and read back the result. The constructor points the static Application.Error at the errors list
 * and Dispose restores the earlier handler, so rigs whose lifetimes overlap must be disposed in
 * reverse order. ContactRecorder goes on an object under test and logs its hooks in the order they
 * arrive.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Physics;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tests.Physics;

/// <summary>A headless application with the scene's physics installed, stepped one fixed step per frame.</summary>
internal sealed class PhysicsRig : IDisposable
{
    public readonly Application app;
    public readonly List<string> errors = new();
    private readonly Action<string> oldError;

    public PhysicsRig()
    {
        oldError = Application.Error;
        // Set before the application opens, so errors reported through it during opening and
        // installing are collected too.
        Application.Error = errors.Add;
        app = new Application(new HeadlessHost());
        app.Open();
        Engine.Physics.Physics.Install(app, threadCount: 1);
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            app.RunFrame(Time.FIXED_STEP);
        }
    }

    public GameObject Unit(string name, float x, float z)
    {
        GameObject go = new(name) { Layer = Layers.UNIT };
        go.Transform.Position = new Vector3(x, WorldBuilder.UNIT_RADIUS, z);
        go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().Radius = WorldBuilder.UNIT_RADIUS;
        return go;
    }

    public GameObject House(string name, Vector3 centre, Vector3 size)
    {
        GameObject go = new(name) { Layer = Layers.TOWER };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public void Dispose()
    {
        // Shut down first, while errors still collects, and only then give the handler back.
        app.Shutdown();
        Application.Error = oldError;
    }
}

/// <summary>Writes down every contact hook it receives, as "hook:other object".</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<string> calls = new();
    public Action<ContactRecorder, GameObject>? onContact;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        calls.Add("collision:" + collision.GameObject.Name);
        // Called after the entry is added, so a callback already finds this contact in calls.
        onContact?.Invoke(this, collision.GameObject);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        calls.Add("trigger:" + other.GameObject.Name);
        onContact?.Invoke(this, other.GameObject);
    }
}
