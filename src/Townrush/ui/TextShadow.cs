using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// A dark copy of a text drawn under it. It follows the text's content (without its colours), alpha, scale, place
/// and shown state, so fades, pulses and slides of the text carry the shadow along. Copies the content only when
/// it changes.
/// </summary>
public sealed class TextShadow : Component
{
    public Text source = null!;
    public Text copy = null!;
    public float alpha = 0.55f;
    public Vector2 offset = new(5f, -5f);

    private string? shownContent;

    public void Sync()
    {
        if (source == null || copy == null)
        {
            return;
        }
        if (!ReferenceEquals(shownContent, source.Content))
        {
            shownContent = source.Content;
            copy.Content = source.RichText ? Stripped(shownContent) : shownContent;
        }
        copy.RichText = false;
        copy.FontSize = source.FontSize;
        copy.Bold = source.Bold;
        copy.Enabled = source.Enabled && source.GameObject.ActiveSelf;
        copy.Color = new Color(0f, 0f, 0f, alpha * source.Color.A);
        RectTransform from = source.RectTransform;
        RectTransform to = copy.RectTransform;
        to.AnchoredPosition = from.AnchoredPosition + offset;
        to.SizeDelta = from.SizeDelta;
        Transform.LocalScale = source.Transform.LocalScale;
        Transform.LocalRotation = source.Transform.LocalRotation;
    }

    protected override void LateUpdate() => Sync();

    // Shadowed lines (the HUD's messages) come back again and again; each is stripped once. Bounded and sized for
    // the bound at once, so filling it never grows it; emptied when full.
    private const int MAX_STRIPPED = 1024;
    private static readonly Dictionary<string, string> stripped = new(MAX_STRIPPED);

    private static string Stripped(string content)
    {
        if (!stripped.TryGetValue(content, out string? plain))
        {
            if (stripped.Count >= MAX_STRIPPED)
            {
                stripped.Clear();
            }
            plain = RichText.Strip(content);
            stripped.Add(content, plain);
        }
        return plain;
    }
}
