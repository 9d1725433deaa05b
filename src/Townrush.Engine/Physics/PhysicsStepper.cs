using Townrush.Engine.Loop;

namespace Townrush.Engine.Physics;

/// <summary>The loop's physics step for the scene's colliders: transforms into the bodies, the step, bodies back.</summary>
internal sealed class PhysicsStepper : IPhysicsStep
{
    public void Step(float dt)
    {
        PhysicsWorld world = Physics.World;
        Physics.BeforeStep();
        world.Step(dt);
        Physics.AfterStep();
    }

    public void DeliverContacts() => Physics.World.DeliverContacts();
}
