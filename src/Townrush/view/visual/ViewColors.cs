using Townrush.Engine;
using Color = Townrush.Engine.Rendering.Color;

namespace Townrush.View.Visual;

/// <summary>Colours of the game's data (8-bit channels) as the renderer takes them.</summary>
public static class ViewColors
{
    public static Color ToColor(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);
}
