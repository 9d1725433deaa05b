using Townrush.Engine;
using Townrush.Engine.Rendering;

namespace Townrush.UI;

/// <summary>
/// The interface colours. Accents are the team table's interface colours (blue is the player's team), so buttons,
/// badges and leaderboard rows read as one palette; each has a darker shade for the raised edge of buttons.
/// </summary>
public static class UIPalette
{
    public static readonly Color BLUE = Hex("3B82F6");
    public static readonly Color BLUE_DARK = Hex("1D4ED8");
    public static readonly Color GREEN = Hex("22C55E");
    public static readonly Color GREEN_DARK = Hex("15803D");
    public static readonly Color YELLOW = Hex("FACC15");
    public static readonly Color YELLOW_DARK = Hex("CA8A04");
    public static readonly Color ORANGE = Hex("FB923C");
    public static readonly Color ORANGE_DARK = Hex("C2410C");
    public static readonly Color PURPLE = Hex("A062F0");
    public static readonly Color PURPLE_DARK = Hex("6D28D9");
    public static readonly Color RED = Hex("EF4444");
    public static readonly Color RED_DARK = Hex("B91C1C");
    public static readonly Color GREY = Hex("B0B0B0");
    public static readonly Color PURE_RED = new(1f, 0f, 0f, 1f);
    public static readonly Color GREY_DARK = Hex("6B7280");

    /// <summary>Cards and bars: a deep slate, mostly opaque, that keeps white text legible over the arena.</summary>
    public static readonly Color PANEL = Hex("1E293BEB");
    public static readonly Color PANEL_SOLID = Hex("1E293B");
    public static readonly Color PANEL_LIGHT = Hex("334155");
    public static readonly Color PANEL_LINE = Hex("475569");
    public static readonly Color SCRIM = Hex("0F172AA6");
    public static readonly Color SHADOW = Hex("00000066");
    public static readonly Color TEXT = Color.White;
    public static readonly Color TEXT_MUTED = Hex("CBD5E1");
    public static readonly Color TEXT_DARK = Hex("1F2937");
    public static readonly Color GOLD_TEXT = Hex("FDE68A");

    public static Color From(Color32 color) => color;

    /// <summary>A shade of <paramref name="color"/>: factor below 1 darkens, above 1 lightens towards white.</summary>
    public static Color Shade(Color color, float factor)
    {
        if (factor <= 1f)
        {
            return new Color(color.R * factor, color.G * factor, color.B * factor, color.A);
        }
        float t = factor - 1f;
        return new Color(color.R + (1f - color.R) * t, color.G + (1f - color.G) * t, color.B + (1f - color.B) * t, color.A);
    }

    /// <summary>The least contrast white text must keep against what it is written on.</summary>
    public const float MIN_TEXT_CONTRAST = 4.5f;

    /// <summary>
    /// A pill of <paramref name="color"/> at <paramref name="alpha"/> that white text reads on even over a white
    /// ground: the team's colour darkened (its hue kept) until the contrast reaches <see cref="MIN_TEXT_CONTRAST"/>.
    /// </summary>
    public static Color PillUnderWhiteText(Color color, float alpha)
    {
        Color pill = new(color.R, color.G, color.B, alpha);
        for (int i = 0; i < 60 && ContrastWithWhite(OverWhite(pill)) < MIN_TEXT_CONTRAST; i++)
        {
            pill = new Color(pill.R * 0.95f, pill.G * 0.95f, pill.B * 0.95f, alpha);
        }
        return pill;
    }

    /// <summary>What a colour with its alpha looks like laid over white.</summary>
    public static Color OverWhite(Color c) => new(c.R * c.A + (1f - c.A), c.G * c.A + (1f - c.A), c.B * c.A + (1f - c.A), 1f);

    /// <summary>The contrast ratio of white against an opaque colour, from 1 to 21.</summary>
    public static float ContrastWithWhite(Color c) => 1.05f / (RelativeLuminance(c) + 0.05f);

    public static float RelativeLuminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    private static float Linear(float v)
    {
        v = v < 0f ? 0f : v > 1f ? 1f : v;
        return v <= 0.04045f ? v / 12.92f : System.MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    private static Color Hex(string hex) => Color.TryParseHex(hex, out Color color) ? color : Color.White;
}
