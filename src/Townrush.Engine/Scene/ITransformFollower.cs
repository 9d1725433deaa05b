namespace Townrush.Engine.Scene;

/// <summary>Something that keeps itself where a transform is (a physics body): told when the transform or an ancestor moves.</summary>
internal interface ITransformFollower
{
    /// <summary>The transform's world pose may have changed; on the main thread.</summary>
    void TransformMoved();
}
