namespace Townrush.Data;

/// <summary>How the camera values are chosen; only <see cref="MANUAL"/> lets the debug options edit them.</summary>
public enum CameraMode
{
    MANUAL = 0,
    ZOOM_IN = 1,
    NORMAL = 2,
    ZOOM_OUT = 3,
}
