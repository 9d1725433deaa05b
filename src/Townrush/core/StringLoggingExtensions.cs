/*
 * Wraps text in rich-text tags. Each method returns a new string, so calls can be chained, and the
 * last call in the chain supplies the outermost tag.
 */
using System.Globalization;

namespace Townrush.Core;

/// <summary>Rich-text markup for log lines and texts.</summary>
public static class StringLoggingExtensions
{
    /// <summary>
    /// The format supplies the # sign, so colorCode must come without one.
    /// </summary>
    public static string Colored(this string message, string colorCode) => string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", colorCode, message);

    public static string Sized(this string message, int size) => string.Format(CultureInfo.InvariantCulture, "<size={0}>{1}</size>", size, message);

    public static string Bold(this string message) => string.Format(CultureInfo.InvariantCulture, "<b>{0}</b>", message);

    public static string Italics(this string message) => string.Format(CultureInfo.InvariantCulture, "<i>{0}</i>", message);
}
