namespace Townrush.Engine.Loop;

/// <summary>A per-frame service of the platform layer (tweens, UI) run after Update and before LateUpdate.</summary>
public interface IFrameTicker
{
    void Tick(float gameDelta, float realDelta);
}
