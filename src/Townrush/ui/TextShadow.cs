using System;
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
    /// <summary>Characters the shadow has room for from the start: more than any line the HUD shows.</summary>
    public const int CHARACTERS_AHEAD = 256;

    public Text source = null!;
    public Text copy = null!;
    public float alpha = 0.55f;
    public Vector2 offset = new(5f, -5f);

    private Text? shownSource;
    private int shownVersion = -1;
    // The copy's characters with the markup taken out; made with room for the HUD's lines, so play grows it only
    // for a longer one.
    private char[] plain = new char[CHARACTERS_AHEAD];

    public void Sync()
    {
        if (source == null || copy == null)
        {
            return;
        }
        if (shownSource != source || shownVersion != source.ContentVersion)
        {
            shownSource = source;
            shownVersion = source.ContentVersion;
            Follow(source.ContentSpan, source.RichText);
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

    private void Follow(ReadOnlySpan<char> content, bool markup)
    {
        if (!markup)
        {
            copy.SetContent(content);
            return;
        }
        if (plain.Length < content.Length)
        {
            plain = new char[Math.Max(content.Length, plain.Length * 2)];
        }
        int length = RichText.Strip(content, plain);
        copy.SetContent(plain.AsSpan(0, length));
    }
}
