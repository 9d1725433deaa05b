namespace Townrush.Engine.Physics;

/// <summary>Which bodies a search for the first overlapping one may return; asked from any thread, it only reads.</summary>
internal interface IBodyFilter
{
    bool Accepts(PhysicsBody body);
}
