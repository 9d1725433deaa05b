using Townrush.Engine.Scene;

namespace Townrush.Engine.Rendering;

/// <summary>Plays a puff burst at its object each time the object is shown; the burst's size follows the object's scale.</summary>
public sealed class PuffEmitter : Component
{
    public Color Color { get; set; } = new(1f, 1f, 1f, 0.9f);

    public int Count { get; set; } = 10;

    protected internal override void OnEnable()
    {
        PuffParticles.Shared.Burst(Transform.Position, Color, Count, Transform.LossyScale.X);
    }
}
