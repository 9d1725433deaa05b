/*
 * Checks the moving pieces of a level: sliding between limits, turning freely or swinging, and
 * going back to the start. Piece builds each one in a new scene, and the tests then call Step with
 * the fixed physics step, without an application or frame loop. Limits and the start pose are
 * taken when the piece wakes, whereas the speeds to restore are recorded only by Init, so the
 * order of these calls matters.
 */
using System;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Physics;
using Townrush.Engine.Scene;
using Townrush.View.Level;

namespace Townrush.Tests.View;

public sealed class MoveControllerTests
{
    private const float DT = Time.FIXED_STEP;

    /// <summary>A piece at (10, 1, 0) woken with the fields <paramref name="author"/> sets, as a level template builds it.</summary>
    private static MoveController Piece(Action<MoveController> author, bool withBody = true)
    {
        Scene.Current = new Scene();
        GameObject go = new("Piece");
        // Switched off while it is put together, so that it wakes only at SetActive(true) below.
        // Waking earlier would take the limits from the origin and from fields not yet set.
        go.SetActive(false);
        go.Transform.Position = new Vector3(10f, 1f, 0f);
        if (withBody)
        {
            go.AddComponent<Rigidbody>().IsKinematic = true;
        }
        MoveController move = go.AddComponent<MoveController>();
        // Full yaw limits mean free turning. They are set before author runs, so a test can still
        // narrow them.
        move.yOffsetMin = -180f;
        move.yOffsetMax = 180f;
        author(move);
        go.SetActive(true);
        return move;
    }

    /// <summary>
    /// Maps the yaw from 0 to 360 onto -180 to 180, so that 350 reads as -10 and can be compared
    /// with signed limits.
    /// </summary>
    private static float Yaw(MoveController m)
    {
        float yaw = m.Transform.EulerAngles.Y;
        return yaw > 180f ? yaw - 360f : yaw;
    }

    [Fact]
    public void LimitsAreTakenFromThePoseWhenThePieceWakes()
    {
        MoveController m = Piece(p => { p.xOffSet = 4f; p.zOffSet = 2f; });
        // The offsets count to both sides of the pose at waking: 10 + 4 and 10 - 4 on x, 0 + 2 and
        // 0 - 2 on z.
        Assert.Equal((14f, 6f), (m.xThresholdRight, m.xThresholdLeft));
        Assert.Equal((2f, -2f), (m.zThresholdUp, m.zThresholdDown));
        Assert.Equal(new Vector3(10f, 1f, 0f), m.initialPos);
        Assert.NotNull(m.rigid);
    }

    [Fact]
    public void ASliderBouncesBetweenItsLimits()
    {
        MoveController m = Piece(p => { p.xOffSet = 2f; p.xSpeed = 5f; });
        float min = float.MaxValue;
        float max = float.MinValue;
        for (int i = 0; i < 400; i++)
        {
            m.Step(DT);
            min = MathF.Min(min, m.Transform.Position.X);
            max = MathF.Max(max, m.Transform.Position.X);
        }
        // The piece turns only once it has reached or passed its limit, so it may overshoot by one
        // step; the 1e-4 allows for rounding.
        Assert.InRange(max, 12f, 12f + 5f * DT + 1e-4f);
        Assert.InRange(min, 8f - 5f * DT - 1e-4f, 8f);
        Assert.Equal(1f, m.Transform.Position.Y);
    }

    /// <summary>
    /// The limit is at 12 and the piece starts at 20, so it is still outside after five steps.
    /// Flipping the speed on every step outside would alternate between 3 and -3 and never bring it
    /// back; the speed must point inward and stay so.
    /// </summary>
    [Fact]
    public void APiecePushedOutsideReturnsWithoutOscillating()
    {
        MoveController m = Piece(p => { p.xOffSet = 2f; p.xSpeed = 3f; });
        m.Transform.Position = new Vector3(20f, 1f, 0f);
        for (int i = 0; i < 5; i++)
        {
            m.Step(DT);
            Assert.Equal(-3f, m.xSpeed);
        }
        Assert.True(m.Transform.Position.X < 20f);
    }

    /// <summary>
    /// The first two rows have an offset too close to zero, one of them negative; the third has a
    /// fair offset but a speed too low to count.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 50f)]
    [InlineData(-0.005f, 50f)]
    [InlineData(1f, 0.04f)]
    public void TooSmallAnAxisOrAStepMovesNothing(float offset, float speed)
    {
        MoveController m = Piece(p => { p.xOffSet = offset; p.xSpeed = speed; });
        // Outside its range: a bounce test would flip the speed if it ran.
        m.Transform.Position = new Vector3(30f, 1f, 0f);
        m.Step(DT);
        Assert.Equal(30f, m.Transform.Position.X);
        Assert.Equal(speed, m.xSpeed);
    }

    [Fact]
    public void FullYawLimitsLetAPieceSpinFreely()
    {
        MoveController m = Piece(p => p.rotateSpeed = new Vector3(0f, 90f, 0f));
        float turned = 0f;
        float last = Yaw(m);
        for (int i = 0; i < 300; i++)
        {
            m.Step(DT);
            float now = Yaw(m);
            float delta = now - last;
            // Where the yaw jumps from 180 to -180, the raw difference is almost -360; adding 360
            // gives the small turn really made, for example from 179 to -179 is 2 degrees and not
            // -358.
            turned += delta < -180f ? delta + 360f : delta;
            last = now;
        }
        Assert.Equal(new Vector3(0f, 90f, 0f), m.rotateSpeed);
        // One and a half turns in 300 steps, so the piece has passed the 180 mark without turning
        // back.
        Assert.Equal(540f, turned, 1);
    }

    [Fact]
    public void ASwingTurnsBackAtItsLimitsAndDropsItsOtherAxes()
    {
        MoveController m = Piece(p =>
        {
            p.yOffsetMin = -30f;
            p.yOffsetMax = 30f;
            p.rotateSpeed = new Vector3(0f, 60f, 0f);
        });
        // Set after waking, so the x and z speeds are present when stepping begins and it must be
        // Step that clears them.
        m.rotateSpeed = new Vector3(1f, 60f, 1f);
        float lowest = 0f;
        float highest = 0f;
        for (int i = 0; i < 200; i++)
        {
            m.Step(DT);
            lowest = MathF.Min(lowest, Yaw(m));
            highest = MathF.Max(highest, Yaw(m));
        }
        Assert.Equal(0f, m.rotateSpeed.X);
        Assert.Equal(0f, m.rotateSpeed.Z);
        Assert.Equal(60f, MathF.Abs(m.rotateSpeed.Y));
        // Half a step more than the single step of overshoot, as a margin for the rounding of
        // angles.
        Assert.InRange(highest, 30f, 30f + 60f * DT * 1.5f);
        Assert.InRange(lowest, -30f - 60f * DT * 1.5f, -30f);
    }

    [Fact]
    public void ResetRestoresThePoseAndTheSpeedsInitRecorded()
    {
        MoveController recorded = Piece(p => { p.xOffSet = 2f; p.xSpeed = 3f; p.rotateSpeed = new Vector3(0f, 10f, 0f); });
        // Records the speeds, so it must run before the steps, which may reverse them. The second
        // piece leaves it out on purpose.
        recorded.Init();
        MoveController never = Piece(p => { p.xOffSet = 2f; p.xSpeed = 3f; });
        for (int i = 0; i < 100; i++)
        {
            recorded.Step(DT);
            never.Step(DT);
        }
        recorded.OnReset();
        never.OnReset();
        Assert.Equal(new Vector3(10f, 1f, 0f), recorded.Transform.Position);
        Assert.Equal((3f, new Vector3(0f, 10f, 0f)), (recorded.xSpeed, recorded.rotateSpeed));
        Assert.Equal(0f, Yaw(recorded), 3);
        // Init never ran: the recorded speeds are the defaults.
        Assert.Equal((0f, Vector3.Zero), (never.xSpeed, never.rotateSpeed));
        // The pose comes back even without Init, because it was recorded at waking.
        Assert.Equal(new Vector3(10f, 1f, 0f), never.Transform.Position);
    }

    /// <summary>
    /// Step moves and turns a piece through its Rigidbody, so without one the speeds have no
    /// effect, and no exception may be thrown.
    /// </summary>
    [Fact]
    public void WithoutABodyAPieceNeitherMovesNorTurns()
    {
        MoveController m = Piece(p => { p.xOffSet = 2f; p.xSpeed = 3f; p.rotateSpeed = new Vector3(0f, 45f, 0f); }, withBody: false);
        m.Step(DT);
        Assert.Equal(new Vector3(10f, 1f, 0f), m.Transform.Position);
        Assert.Equal(0f, Yaw(m), 3);
    }
}
