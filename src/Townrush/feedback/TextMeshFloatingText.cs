using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.Feedback;

/// <summary>The world text of a floating message, facing the camera at its object's position.</summary>
public sealed class TextMeshFloatingText : Component
{
    /// <summary>Font size units per world unit of letter height: size 40 stands one unit tall.</summary>
    public const float FONT_SIZE_PER_UNIT = 40f;

    public WorldText text = null!;

    public void Init(string txt, float fontSize, Color color)
    {
        text.Text = txt;
        text.Size = fontSize / FONT_SIZE_PER_UNIT;
        text.Color = new Color(color.R, color.G, color.B, color.A);
        text.Alpha = 1f;
    }
}
