using System;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// Keeps a one-line text within its own box (or a given width): when the content at its full size would be wider,
/// the font shrinks just enough, never below <see cref="MIN_SHARE"/> of it. The scale of the text's object counts, so a
/// message shown large for a moment fits too. It measures only when the content, the box or the scale changes.
/// </summary>
public sealed class TextFit : Component
{
    /// <summary>The smallest share of the full size a text shrinks to (below it, words would stop being legible).</summary>
    public const float MIN_SHARE = 0.3f;

    public Text text = null!;
    public float fullSize;

    /// <summary>Width to fit in canvas units; 0 fits the text's own box.</summary>
    public float width;

    /// <summary>When above 0: fit the canvas's width less this much on each side too (the narrower of the two counts).</summary>
    public float canvasMargin;

    private Text? fitted;
    private int fittedVersion = -1;
    private float fittedWidth = -1f;
    private float fittedScale = -1f;

    public static TextFit Attach(Text text, float width = 0f, float canvasMargin = 0f)
    {
        TextFit fit = text.GameObject.AddComponent<TextFit>();
        fit.text = text;
        fit.fullSize = text.FontSize;
        fit.width = width;
        fit.canvasMargin = canvasMargin;
        fit.Refit();
        return fit;
    }

    /// <summary>The width the text must stay within, in canvas units before its scale.</summary>
    public float Available
    {
        get
        {
            float own = width > 0f ? width : text.RectTransform.Size.X;
            return canvasMargin > 0f && MenuManager.Exists ? MathF.Min(own, MenuManager.Instance.CanvasSize.X - (2f * canvasMargin)) : own;
        }
    }

    public void Refit()
    {
        if (text == null)
        {
            return;
        }
        float available = Available;
        float scale = MathF.Abs(text.Transform.LossyScale.X);
        // By the content's version: reading Content would make a string of characters set without one.
        if (fitted == text && fittedVersion == text.ContentVersion && available == fittedWidth && scale == fittedScale)
        {
            return;
        }
        fitted = text;
        fittedVersion = text.ContentVersion;
        fittedWidth = available;
        fittedScale = scale;
        text.FontSize = fullSize;
        float needed = text.PreferredWidth * scale;
        if (needed > available && needed > 0f)
        {
            text.FontSize = fullSize * MathF.Max(MIN_SHARE, available / needed);
        }
    }

    protected override void LateUpdate() => Refit();
}
