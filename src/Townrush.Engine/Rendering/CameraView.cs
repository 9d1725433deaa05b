using System;
using System.Numerics;

namespace Townrush.Engine.Rendering;

/// <summary>
/// Where the 3D view is seen from: a position, a rotation (the camera looks along its +z, up is its +y), a
/// vertical field of view and clip distances. The world is left-handed as the game's rules are written: seen
/// along +z with y up, +x is on the right. raylib is right-handed, so the projection mirrors x.
/// </summary>
public struct CameraView
{
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;

    public float Near;
    public float Far;

    public CameraView(Vector3 position, Quaternion rotation, float fieldOfView = 30f, float near = 0.3f, float far = 1000f)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
        Near = near;
        Far = far;
    }

    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>World to view space (System.Numerics layout: row vectors, v * M).</summary>
    public readonly Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Position, Position + Forward, Up);

    /// <summary>
    /// OpenGL-style perspective (clip z from -w at the near plane to +w at the far one), with x mirrored so the
    /// left-handed world shows +x on the right. System.Numerics layout.
    /// </summary>
    public readonly Matrix4x4 ProjectionMatrix(float aspect)
    {
        float fov = Math.Clamp(FieldOfView, 0.1f, 179f) * (MathF.PI / 180f);
        float near = Near > 0f ? Near : 0.01f;
        float far = Far > near ? Far : near + 1f;
        float f = 1f / MathF.Tan(fov * 0.5f);
        aspect = aspect > 0f ? aspect : 1f;
        return new Matrix4x4(
            -f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>
    /// The screen position in pixels (origin top left) of a world point, and whether it lies in front of the
    /// camera; points behind it give a meaningless position and false.
    /// </summary>
    public readonly bool WorldToScreen(Vector3 world, float width, float height, out Vector2 screen)
    {
        Matrix4x4 viewProjection = ViewMatrix * ProjectionMatrix(width / height);
        return Project(viewProjection, world, width, height, out screen);
    }

    /// <summary><see cref="WorldToScreen"/> with a view-projection computed once for many points.</summary>
    public static bool Project(in Matrix4x4 viewProjection, Vector3 world, float width, float height, out Vector2 screen)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f)
        {
            screen = new Vector2(float.NaN, float.NaN);
            return false;
        }
        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        screen = new Vector2((x + 1f) * 0.5f * width, (1f - y) * 0.5f * height);
        return true;
    }

    /// <summary>The world-space ray through a screen point (pixels, origin top left).</summary>
    public readonly void ScreenToRay(Vector2 screen, float width, float height, out Vector3 origin, out Vector3 direction)
    {
        Matrix4x4 viewProjection = ViewMatrix * ProjectionMatrix(width / height);
        Matrix4x4.Invert(viewProjection, out Matrix4x4 inverse);
        float x = screen.X / width * 2f - 1f;
        float y = 1f - screen.Y / height * 2f;
        Vector4 near = Vector4.Transform(new Vector4(x, y, -1f, 1f), inverse);
        Vector4 far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverse);
        Vector3 a = new Vector3(near.X, near.Y, near.Z) / near.W;
        Vector3 b = new Vector3(far.X, far.Y, far.Z) / far.W;
        origin = a;
        direction = Vector3.Normalize(b - a);
    }
}
