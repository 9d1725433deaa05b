namespace Townrush.Engine.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    RESTART,

    /// <summary>Loops alternate forwards and backwards.</summary>
    YOYO,
}
