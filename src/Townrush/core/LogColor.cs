/*
 * Names the colours that callers pass to Dbg.Log. The codes carry no leading '#', while LogMarkup
 * accepts a colour tag only with one, so whatever builds the tag has to add it.
 */
namespace Townrush.Core;

/// <summary>Colour codes for log lines, six hexadecimal digits RRGGBB each.</summary>
public static class LogColor
{
    public const string WHITE = "FFFFFF";
    public const string RED = "FF0000";
    public const string CRIMSON = "DC143C";
    public const string MAROON = "800000";
    public const string DARK_ORANGE = "FF8C00";
    public const string ORANGE = "FFA500";
    public const string YELLOW = "FFFF00";
    public const string GOLD = "FFD700";
    /// <summary>
    /// Darker than full green, 00FF00: its green part is CD, 205 of 255.
    /// </summary>
    public const string GREEN = "00CD00";

    // Shares its code with YELLOW.
    public const string LIME = "FFFF00";
    public const string CYAN = "00FFFF";
    public const string TEAL = "008080";
    public const string DEEP_SKY_BLUE = "00BFFF";
    public const string BLUE = "0000FF";
    public const string MAGENTA = "FF00FF";
    public const string PINK = "FFC0CB";
    public const string PURPLE = "800080";
    public const string DEEP_PINK = "FF1493";
    public const string SILVER = "C0C0C0";
    public const string BLACK = "000000";
}
