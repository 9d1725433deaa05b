namespace Townrush.Engine.Physics;

/// <summary>Receives the contacts of a body, on the main thread after the physics step.</summary>
public interface IContactListener
{
    /// <summary>
    /// <paramref name="self"/> began touching <paramref name="other"/> during the last step. <paramref name="trigger"/>
    /// is set when either of the two is a trigger (the pair overlaps without pushing).
    /// </summary>
    void OnContactEnter(PhysicsBody self, PhysicsBody other, bool trigger);
}
