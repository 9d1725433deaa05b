namespace Townrush.Engine.Tweening;

/// <summary>What a tween writes; the runner switches on it so that built-in tweens need no delegates.</summary>
internal enum TweenKind
{
    INTERVAL,
    SEQUENCE,
    SCALE,
    POSITION,
    LOCAL_POSITION,
    ANCHORED_POSITION,
    SIZE_DELTA,
    GRAPHIC_COLOR,
    GRAPHIC_ALPHA,
    CANVAS_GROUP_ALPHA,
    FLOAT_PROPERTY,
    FLOAT_CALLBACK,
    COLOR_PROPERTY,
    VECTOR2_PROPERTY,
    VECTOR3_PROPERTY,
}
