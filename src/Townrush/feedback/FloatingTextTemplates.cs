using System;
using System.Globalization;
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.UI;

namespace Townrush.Feedback;

/// <summary>
/// The floating text templates under "FloatingText/": the screen text, its indexed styles (a colour each) and the
/// world text. Screen texts are bold, centred and carry a soft shadow so they read over the arena.
/// </summary>
public static class FloatingTextTemplates
{
    public const string UI_TEXT = "FloatingText/TextFloatingTextUI";
    public const string WORLD_TEXT = "FloatingText/TextFloatingText";

    /// <summary>Tints of the indexed screen styles, by index; an index past the end uses the last.</summary>
    private static readonly Color[] STYLE_TINTS =
    {
        Color.White,
        UIPalette.GOLD_TEXT,
        UIPalette.GREEN,
        UIPalette.RED,
    };

    public static void Register()
    {
        Resources.RegisterTemplate(UI_TEXT, () => BuildUIText(Color.White));
        Resources.RegisterTemplate(WORLD_TEXT, BuildWorldText);
        Resources.RegisterTemplateResolver(UI_TEXT, ResolveIndexed);
    }

    private static ObjectTemplate? ResolveIndexed(string path)
    {
        ReadOnlySpan<char> suffix = path.AsSpan(UI_TEXT.Length);
        if (!int.TryParse(suffix, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            return null;
        }
        Color tint = STYLE_TINTS[Math.Min(index, STYLE_TINTS.Length - 1)];
        return new ObjectTemplate(path, () => BuildUIText(tint));
    }

    private static GameObject BuildUIText(Color tint)
    {
        GameObject go = new("FloatingTextUI");
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(1000f, 220f);
        Text text = UIFactory.FillLabel("Text", go.Transform, string.Empty, 80f, tint, TextAnchor.MIDDLE_CENTER, bold: true);
        UIFactory.Shadow(text, 6f, 0.5f);
        go.AddComponent<TextMeshFloatingTextUI>().text = text;
        return go;
    }

    private static GameObject BuildWorldText()
    {
        GameObject go = new("FloatingText");
        WorldText text = go.AddComponent<WorldText>();
        text.Style = FontStyle.BOLD;
        text.Shadow = true;
        text.SortOrder = 100;
        go.AddComponent<TextMeshFloatingText>().text = text;
        return go;
    }
}
