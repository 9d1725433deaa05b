namespace Townrush.Engine.Physics;

/// <summary>Work split into independent batches of indices, for <see cref="PhysicsWorld.RunInBatches"/>.</summary>
internal interface IBatchWork
{
    /// <summary>Does indices [<paramref name="start"/>, <paramref name="end"/>); may run on any thread, beside other batches.</summary>
    void Run(int start, int end);
}
