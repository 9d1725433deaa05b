namespace Townrush.Engine.Loop;

/// <summary>The physics world as the loop sees it: one step, then the contacts of that step.</summary>
public interface IPhysicsStep
{
    void Step(float dt);

    void DeliverContacts();
}
