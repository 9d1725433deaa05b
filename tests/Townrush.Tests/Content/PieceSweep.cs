using System;
using System.Numerics;
using Townrush.View.Level;

namespace Townrush.Tests.Content;

/// <summary>
/// A safe over-estimate of the floor a moving piece can cover: its travel rectangle grown by the piece's
/// footprint (a circle of its half diagonal when it turns).
/// </summary>
internal readonly struct PieceSweep
{
    private readonly Vector2 center;
    private readonly Vector2 half;
    private readonly float radius;

    public PieceSweep(MovePieceLayout piece)
    {
        center = piece.Box.Position;
        Vector2 travel = new Vector2(piece.XOffSet, piece.ZOffSet);
        if (piece.RotateSpeed.Y != 0f)
        {
            half = travel;
            radius = MathF.Sqrt(piece.Box.Size.X * piece.Box.Size.X + piece.Box.Size.Z * piece.Box.Size.Z) / 2f;
        }
        else
        {
            float hx = 0f, hz = 0f;
            foreach (Vector2 corner in piece.Box.Corners())
            {
                hx = MathF.Max(hx, MathF.Abs(corner.X - center.X));
                hz = MathF.Max(hz, MathF.Abs(corner.Y - center.Y));
            }
            half = travel + new Vector2(hx, hz);
            radius = 0f;
        }
    }

    public float DistanceTo(Vector2 point)
    {
        float ex = MathF.Max(MathF.Abs(point.X - center.X) - half.X, 0f);
        float ez = MathF.Max(MathF.Abs(point.Y - center.Y) - half.Y, 0f);
        return MathF.Max(MathF.Sqrt(ex * ex + ez * ez) - radius, 0f);
    }

    /// <summary>Distance to a wall's footprint, from points every quarter unit along the wall's outline.</summary>
    public float DistanceTo(BoxLayout wall)
    {
        if (wall.DistanceTo(center) == 0f)
        {
            return 0f;
        }
        float best = float.MaxValue;
        Vector2[] corners = wall.Corners();
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = corners[i];
            Vector2 b = corners[(i + 1) % 4];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 0.25f));
            for (int k = 0; k <= steps; k++)
            {
                best = MathF.Min(best, DistanceTo(Vector2.Lerp(a, b, k / (float)steps)));
            }
        }
        return best;
    }

    public float DistanceTo(PieceSweep other)
    {
        // both are rounded rectangles: separate the rectangles, then take off both radii
        float ex = MathF.Max(MathF.Abs(other.center.X - center.X) - half.X - other.half.X, 0f);
        float ez = MathF.Max(MathF.Abs(other.center.Y - center.Y) - half.Y - other.half.Y, 0f);
        return MathF.Max(MathF.Sqrt(ex * ex + ez * ez) - radius - other.radius, 0f);
    }

    /// <summary>Fastest speed of any point of the piece, units per second.</summary>
    public static float PointSpeed(MovePieceLayout piece)
    {
        float travel = MathF.Sqrt(piece.XSpeed * piece.XSpeed + piece.ZSpeed * piece.ZSpeed);
        float reach = MathF.Sqrt(piece.Box.Size.X * piece.Box.Size.X + piece.Box.Size.Z * piece.Box.Size.Z) / 2f;
        return travel + MathF.Abs(piece.RotateSpeed.Y) * MathF.PI / 180f * reach;
    }
}
