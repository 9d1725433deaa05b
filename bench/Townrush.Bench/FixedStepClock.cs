using System;
using System.Diagnostics;
using Townrush.Engine.Loop;

namespace Townrush.Bench;

/// <summary>
/// Times each whole fixed step as the loop runs it, from its beginning (before any FixedUpdate) to the end of the
/// contact delivery, by standing between the loop and the physics world: whatever a step does that the session
/// benchmark's named parts leave out shows as the difference. Allocates nothing.
/// </summary>
public sealed class FixedStepClock : IPhysicsStep
{
    private readonly Application app;
    private readonly IPhysicsStep physics;
    private long begun;

    public FixedStepClock(Application app)
    {
        this.app = app;
        physics = app.Physics ?? throw new InvalidOperationException("The session has no physics world to time.");
        app.RegisterPhysics(this);
    }

    /// <summary>Stopwatch ticks of the last whole fixed step.</summary>
    public long LastTicks { get; private set; }

    public void BeginFixedStep()
    {
        begun = Stopwatch.GetTimestamp();
        physics.BeginFixedStep();
    }

    public void Step(float dt) => physics.Step(dt);

    public void DeliverContacts()
    {
        physics.DeliverContacts();
        LastTicks = Stopwatch.GetTimestamp() - begun;
    }

    /// <summary>Gives the loop its physics world back.</summary>
    public void Remove() => app.RegisterPhysics(physics);
}
