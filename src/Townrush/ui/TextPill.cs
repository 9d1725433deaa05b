using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// A dark rounded backing as wide as a text's content, drawn under it: short messages stay legible over a light
/// arena. It follows the text's place, scale and alpha, is hidden while the text is empty, and measures the text
/// again only when its content changes.
/// </summary>
public sealed class TextPill : Component
{
    public Text source = null!;
    public Image pill = null!;
    public float padding = 28f;
    public float alpha = 0.45f;

    private Text? measured;
    private int measuredVersion = -1;
    private float measuredSize = -1f;
    private float width;

    public void Sync()
    {
        if (source == null || pill == null)
        {
            return;
        }
        // A text that shrinks to fit changes its size, not its content.
        if (measured != source || measuredVersion != source.ContentVersion || measuredSize != source.FontSize)
        {
            measured = source;
            measuredVersion = source.ContentVersion;
            measuredSize = source.FontSize;
            width = source.ContentSpan.Length == 0 ? 0f : source.PreferredWidth + 2f * padding;
        }
        bool shown = width > 0f && source.Enabled && source.GameObject.ActiveSelf;
        pill.Enabled = shown;
        RectTransform from = source.RectTransform;
        RectTransform to = pill.RectTransform;
        to.AnchoredPosition = from.AnchoredPosition;
        to.SizeDelta = new Vector2(width, from.SizeDelta.Y);
        Transform.LocalScale = source.Transform.LocalScale;
        Color c = pill.Color;
        pill.Color = new Color(c.R, c.G, c.B, alpha * source.Color.A);
    }

    protected override void LateUpdate() => Sync();
}
