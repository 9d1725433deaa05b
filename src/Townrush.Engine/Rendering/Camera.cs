using System;
using System.Numerics;
using Townrush.Engine.Platform;

namespace Townrush.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+Z) with +X to the right of the picture and +Y up.
/// Screen points are in pixels with the origin at the top left, as the input reports them; their Z is the depth
/// in front of the camera in world units.
/// </summary>
public sealed class Camera : Scene.Component
{
    private static Camera? main;

    /// <summary>The camera the game draws through: the first one enabled, until another is made main.</summary>
    public static Camera? Main
    {
        get => main != null && main.IsActiveAndEnabled ? main : null;
        set => main = value;
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color32 Background { get; set; } = new(214, 226, 236, 255);

    protected internal override void OnEnable()
    {
        main ??= this;
    }

    protected internal override void OnDisable()
    {
        if (main == this)
        {
            main = null;
        }
    }

    private static float Aspect => Screen.Width / (float)Math.Max(1, Screen.Height);

    private float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out Matrix4x4 toCamera);
        Vector3 p = Vector3.Transform(world, toCamera);
        float depth = p.Z;
        float scale = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = p.X / (scale * TanHalfFov * Aspect);
        float ndcY = p.Y / (scale * TanHalfFov);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (1f - ndcY) * 0.5f * Screen.Height, depth);
    }

    /// <summary>The world point at <paramref name="screen"/>.Z units in front of the camera under a screen pixel.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector3 direction = ScreenPointToRayDirection(new Vector2(screen.X, screen.Y));
        Vector3 forward = Transform.Forward;
        float along = Vector3.Dot(direction, forward);
        return Transform.Position + direction * (screen.Z / Math.Max(along, 1e-6f));
    }

    /// <summary>Unit direction from the camera through a screen pixel.</summary>
    public Vector3 ScreenPointToRayDirection(Vector2 screen)
    {
        float ndcX = screen.X / Screen.Width * 2f - 1f;
        float ndcY = 1f - screen.Y / Screen.Height * 2f;
        Vector3 local = new(ndcX * TanHalfFov * Aspect, ndcY * TanHalfFov, 1f);
        return Vector3.Normalize(Vector3.TransformNormal(local, Transform.LocalToWorldMatrix));
    }
}
