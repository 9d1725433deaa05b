using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.Feedback;

/// <summary>The screen text of a floating message (rich text, so names and numbers can be coloured).</summary>
public sealed class TextMeshFloatingTextUI : Component
{
    public Text text = null!;

    public void Init(string txt, float fontSize, Color color)
    {
        text.Content = txt;
        text.FontSize = fontSize;
        text.Color = color;
    }
}
