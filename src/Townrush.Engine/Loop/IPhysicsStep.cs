namespace Townrush.Engine.Loop;

/// <summary>The physics world as the loop sees it: one step, then the contacts of that step.</summary>
public interface IPhysicsStep
{
    /// <summary>A fixed step begins: its game rules run next, then <see cref="Step"/>.</summary>
    void BeginFixedStep()
    {
    }

    void Step(float dt);

    void DeliverContacts();
}
