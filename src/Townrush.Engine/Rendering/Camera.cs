using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Rendering;

/// <summary>
/// A camera at its object's transform, looking along the object's +z. The first live camera is the main one,
/// which the window draws the scene through.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> liveCameras = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>The colour behind everything.</summary>
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.9f);

    /// <summary>The first camera that became live and still is, or null.</summary>
    public static Camera? Main => liveCameras.Count > 0 ? liveCameras[0] : null;

    public CameraView View => new(Transform.Position, Transform.Rotation, FieldOfView, NearClip, FarClip);

    /// <summary>
    /// Screen pixels (origin top left) of a world point in x and y, and in z its distance in front of the camera
    /// along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        CameraView view = View;
        view.WorldToScreen(world, Screen.Width, Screen.Height, out Vector2 screen);
        float depth = Vector3.Dot(world - view.Position, view.Forward);
        return new Vector3(screen, depth);
    }

    /// <summary>The world point under screen pixel (x, y) at distance z in front of the camera (along forward).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        CameraView view = View;
        view.ScreenToRay(new Vector2(screen.X, screen.Y), Screen.Width, Screen.Height, out Vector3 origin, out Vector3 direction);
        float along = Vector3.Dot(direction, view.Forward);
        float t = along > 1e-6f ? (screen.Z - Vector3.Dot(origin - view.Position, view.Forward)) / along : 0f;
        return origin + direction * t;
    }

    /// <summary>The ray from the camera through a screen pixel (origin top left).</summary>
    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        View.ScreenToRay(screen, Screen.Width, Screen.Height, out origin, out direction);
    }

    protected internal override void OnEnable()
    {
        if (!liveCameras.Contains(this))
        {
            liveCameras.Add(this);
        }
    }

    protected internal override void OnDisable() => liveCameras.Remove(this);
}
