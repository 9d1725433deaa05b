namespace Townrush.Engine.Rendering;

/// <summary>Something drawn in the 2D canvas pass, after the 3D view and the world overlays (the UI, tool panels).</summary>
public interface ICanvasDrawer
{
    /// <summary>Lower orders draw first; equal orders keep the order they were added in.</summary>
    int CanvasOrder { get; }

    void DrawCanvas(Painter painter);
}
