using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.Feedback;

/// <summary>A floating message in a plain UI text: markup is shown as written.</summary>
public sealed class TextFloatingText : Component
{
    public Text text = null!;

    public void Init(string txt, float fontSize, Color color)
    {
        text.RichText = false;
        text.Content = txt;
        text.FontSize = fontSize;
        text.Color = color;
    }
}
