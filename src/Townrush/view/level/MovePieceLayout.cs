using System.Numerics;

namespace Townrush.View.Level;

/// <summary>
/// A moving level piece: a kinematic box driven by `MoveController`. The fields from <see cref="XOffSet"/> to
/// <see cref="RotateSpeed"/> are the controller's authored fields, unchanged (world units, units per second,
/// degrees, degrees per second).
/// </summary>
public sealed record MovePieceLayout
{
    public required MoveMode Mode { get; init; }

    public required BoxLayout Box { get; init; }

    public required float XOffSet { get; init; }

    public required float XSpeed { get; init; }

    public required float YOffSet { get; init; }

    public required float YSpeed { get; init; }

    public required float ZOffSet { get; init; }

    public required float ZSpeed { get; init; }

    public required float YOffsetMin { get; init; }

    public required float YOffsetMax { get; init; }

    /// <summary>Euler angles per second (x, y, z); only y may be non-zero on the plane.</summary>
    public required Vector3 RotateSpeed { get; init; }
}
