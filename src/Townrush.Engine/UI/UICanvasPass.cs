using Townrush.Engine.Rendering;

namespace Townrush.Engine.UI;

/// <summary>
/// Puts the UI canvases into the renderer's canvas pass of a window: they are drawn last, over the 3D view and the
/// world overlays, and measured with the window's fonts. Installed by the window host when it opens; headless runs
/// keep the null painter's fixed metric.
/// </summary>
public sealed class UICanvasPass : ICanvasDrawer
{
    /// <summary>The UI draws over tool panels of lower order and under those of higher order.</summary>
    public const int ORDER = 0;

    private PainterAdapter? adapter;

    private UICanvasPass()
    {
    }

    public static UICanvasPass Instance { get; } = new();

    public int CanvasOrder => ORDER;

    /// <summary>Draws and measures the UI with <paramref name="window"/>'s painter and pastes from the system clipboard.</summary>
    public static void Install(Window window)
    {
        UICanvasPass pass = Instance;
        if (pass.adapter == null)
        {
            pass.adapter = new PainterAdapter(window.Painter);
        }
        else
        {
            pass.adapter.Target = window.Painter;
        }
        UISystem.Shared.Painter = pass.adapter;
        InputField.Clipboard = SystemClipboard.Instance;
        Renderer.AddCanvas(pass);
    }

    /// <summary>Back to headless measuring once the window is gone.</summary>
    public static void Uninstall()
    {
        Renderer.RemoveCanvas(Instance);
        if (UISystem.Shared.Painter == Instance.adapter)
        {
            UISystem.Shared.Painter = NullUIPainter.Instance;
        }
        if (InputField.Clipboard == SystemClipboard.Instance)
        {
            InputField.Clipboard = null;
        }
    }

    public void DrawCanvas(Painter painter)
    {
        if (adapter == null)
        {
            return;
        }
        adapter.Target = painter;
        UISystem.Shared.Draw(adapter);
    }
}
