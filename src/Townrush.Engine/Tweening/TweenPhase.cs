namespace Townrush.Engine.Tweening;

internal enum TweenPhase
{
    /// <summary>In the pool, not in use.</summary>
    FREE,

    /// <summary>Waiting for its delay or playing.</summary>
    ACTIVE,

    COMPLETED,

    KILLED,
}
