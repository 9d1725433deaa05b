/*
 * Compares the engine's row-vector matrices and mirrored camera with raylib's column-vector,
 * right-handed math. The first tests cover the conversion by Interop and the instance matrix that
 * also carries a tint. The later ones compare CameraView's view, projection and screen points with
 * raylib's, where the one expected difference is a flip from left to right. Two AssertClose
 * helpers absorb float error; tests that only move elements around compare exactly.
 */
using System;
using System.Numerics;
using Raylib_cs;
using Townrush.Engine.Rendering;

namespace Townrush.Engine.Tests.Rendering;

/// <summary>Our matrices and projections against raylib's own math (pure functions, no window needed).</summary>
public sealed class InteropTests
{
    /// <summary>
    /// Scale, turn and offset are combined so that a transposed or wrongly ordered matrix cannot
    /// pass by symmetry.
    /// </summary>
    private static readonly Matrix4x4 WORLD =
        Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(4f, -2f, 9f);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 2f, 3f)]
    [InlineData(-5f, 0.5f, 12f)]
    public void ConvertedMatrixMovesPointsWhereRaylibExpects(float x, float y, float z)
    {
        Vector3 p = new(x, y, z);
        Matrix4x4 raylib = Interop.ToRaylib(WORLD);
        AssertClose(Vector3.Transform(p, WORLD), Raymath.Vector3Transform(p, raylib));
        // Exact equality holds because converting there and back only rearranges elements.
        Assert.Equal(WORLD, Interop.FromRaylib(raylib));
    }

    [Fact]
    public void RaylibTranslationLandsInOurTranslation()
    {
        // MatrixMultiply applies its left argument first, so the turn happens before the move and
        // leaves the offset at (3, 4, 5).
        Matrix4x4 ours = Interop.FromRaylib(Raymath.MatrixMultiply(Raymath.MatrixRotateY(0.5f), Raymath.MatrixTranslate(3f, 4f, 5f)));
        Assert.Equal(new Vector3(3f, 4f, 5f), ours.Translation);
    }

    [Fact]
    public void InstanceMatrixKeepsTheTransformAndCarriesTheTintInItsBottomRow()
    {
        // For a plain transform, the bottom row in raylib's layout is the constant 0, 0, 0, 1,
        // which leaves four floats free for the tint. Whoever reads the matrix must put that row
        // back before using it as a transform.
        Interop.ToRaylibInstance(WORLD, new Vector4(0.1f, 0.2f, 0.3f, 0.4f), out Matrix4x4 instance);
        Matrix4x4 plain = Interop.ToRaylib(WORLD);
        Assert.Equal(new Vector4(plain.M11, plain.M12, plain.M13, plain.M14), new Vector4(instance.M11, instance.M12, instance.M13, instance.M14));
        Assert.Equal(new Vector4(plain.M21, plain.M22, plain.M23, plain.M24), new Vector4(instance.M21, instance.M22, instance.M23, instance.M24));
        Assert.Equal(new Vector4(plain.M31, plain.M32, plain.M33, plain.M34), new Vector4(instance.M31, instance.M32, instance.M33, instance.M34));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), new Vector4(instance.M41, instance.M42, instance.M43, instance.M44));
        // The shader reads column-major floats: the tint sits at elements 3, 7, 11 and 15.
        Float16 floats = Raymath.MatrixToFloatV(instance);
        unsafe
        {
            Assert.Equal(0.1f, floats.v[3]);
            Assert.Equal(0.2f, floats.v[7]);
            Assert.Equal(0.3f, floats.v[11]);
            Assert.Equal(0.4f, floats.v[15]);
            // The x offset, 4, lies at element 12, directly after the first three columns, and is
            // untouched by the tint.
            Assert.Equal(WORLD.M41, floats.v[12]);
        }
    }

    [Fact]
    public void ViewAndProjectionMatchRaylibsLookAtAndMirroredPerspective()
    {
        CameraView view = new(new Vector3(3f, 60f, -50f), Quaternion.CreateFromYawPitchRoll(0.2f, 51f * MathF.PI / 180f, 0f), 30f, 0.3f, 500f);
        Matrix4x4 lookAt = Raymath.MatrixLookAt(view.Position, view.Position + view.Forward, view.Up);
        AssertClose(lookAt, Interop.ToRaylib(view.ViewMatrix));

        float aspect = 540f / 960f;
        Matrix4x4 perspective = Raymath.MatrixPerspective(30.0 * Math.PI / 180.0, aspect, 0.3, 500.0);
        Matrix4x4 mirrored = Interop.FromRaylib(perspective);
        // Negating M11 flips clip-space x and nothing else. Looking along +Z, raylib would show +X
        // on the left; the engine shows it on the right.
        mirrored.M11 = -mirrored.M11;
        AssertClose(mirrored, view.ProjectionMatrix(aspect));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(6f, 0f, 10f)]
    [InlineData(-8f, 2f, -12f)]
    public void WorldToScreenIsRaylibsProjectionMirroredLeftToRight(float x, float y, float z)
    {
        CameraView view = new(new Vector3(0f, 60f, -50f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 51f * MathF.PI / 180f), 30f);
        Camera3D camera = new(view.Position, view.Position + view.Forward, view.Up, 30f, CameraProjection.Perspective);
        Vector3 p = new(x, y, z);
        Vector2 raylib = Raylib.GetWorldToScreenEx(p, camera, 540, 960);
        Assert.True(view.WorldToScreen(p, 540f, 960f, out Vector2 ours));
        // Mirroring in pixels is width minus x, so a point at 200 for raylib is at 340 here; y is
        // the same in both.
        Assert.Equal(540f - raylib.X, ours.X, 1);
        Assert.Equal(raylib.Y, ours.Y, 1);
    }

    [Fact]
    public void PositiveXIsOnTheRightAndPointsBehindAreRejected()
    {
        CameraView view = new(new Vector3(0f, 60f, -50f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 51f * MathF.PI / 180f), 30f);
        view.WorldToScreen(new Vector3(5f, 0f, 0f), 540f, 960f, out Vector2 right);
        view.WorldToScreen(Vector3.Zero, 540f, 960f, out Vector2 centre);
        Assert.True(right.X > centre.X + 10f);
        // This point is 30 units behind the camera along Z. The return value is the only sign of
        // that, so callers must check it before using the output.
        Assert.False(view.WorldToScreen(new Vector3(0f, 60f, -80f), 540f, 960f, out _));

        view.ScreenToRay(centre, 540f, 960f, out Vector3 origin, out Vector3 direction);
        // Solves origin.Y + t * direction.Y = 0 to meet the ground plane. The camera looks down,
        // so direction.Y is negative and t positive.
        float t = -origin.Y / direction.Y;
        // The tolerance is looser because the ray's small angular error grows over about 78 units.
        AssertClose(Vector3.Zero, origin + direction * t, 1e-2f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // The tolerance grows with the expected length but never drops below its plain value, so
        // an expected zero vector still has some room.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-3f, $"[{r},{c}] expected {expected[r, c]}, got {actual[r, c]}");
            }
        }
    }
}
