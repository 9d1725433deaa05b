/*
 * Holds the material names as compile-time strings, plus an ordered palette built from five of
 * them. The palette is a single array shared by its readers through a read-only interface.
 */
using System.Collections.Generic;

namespace Townrush.Data;

public static partial class Constants
{
    /// <summary>Names of the colour materials under "Materials/".</summary>
    public static class Colors
    {
        public const string BLUE = "Blue";
        public const string GREEN = "Green";
        public const string GREY = "Grey";
        public const string ORANGE = "Orange";
        public const string PINK = "Pink";
        public const string PURPLE = "Purple";
        public const string RED = "Red";
        public const string WHITE = "White";
        public const string YELLOW = "Yellow";
        /// <summary>
        /// Has a second capital inside, so capitalising only the first letter of the constant's
        /// name would miss it.
        /// </summary>
        public const string LIGHTBLUE = "LightBlue";
        /// <summary>
        /// Not an entry of COLOR_LIST, which holds plain colours.
        /// </summary>
        public const string COLORFUL = "Colorful";
        public const string COLORLESS = "Colorless";

        /// <summary>The palette the "Colorful" material snaps through, in this order.</summary>
        public static readonly IReadOnlyList<string> COLOR_LIST = new[] { BLUE, YELLOW, RED, PURPLE, ORANGE };
    }
}
