using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.View.Visual;

/// <summary>While its level is shown, the main camera clears to the colour of the ground around the arena.</summary>
public sealed class LevelBackdrop : Component
{
    public Color color = Color.White;

    private Camera? camera;
    private Color previous;

    protected override void OnEnable()
    {
        camera = Camera.Main;
        if (camera != null)
        {
            previous = camera.Background;
            camera.Background = color;
        }
    }

    protected override void OnDisable()
    {
        if (camera != null && camera.Background == color)
        {
            camera.Background = previous;
        }
        camera = null;
    }
}
