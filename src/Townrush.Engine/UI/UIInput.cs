using Townrush.Engine.Scene;

namespace Townrush.Engine.UI;

/// <summary>Pointer questions the game asks of the UI, such as whether a finger should steer or is on a button.</summary>
public static class UIInput
{
    /// <summary>True when the pointer is over a graphic that catches it (a raycast target, not passed through).</summary>
    public static bool IsPointerOverUI => UISystem.Shared.IsPointerOverUI(Townrush.Engine.Input.Input.PointerPosition);

    /// <summary>The object whose graphic is topmost under a screen point (pixels, top left origin), or null.</summary>
    public static GameObject? ObjectAt(System.Numerics.Vector2 screenPoint) => UISystem.Shared.Raycast(screenPoint)?.GameObject;
}
