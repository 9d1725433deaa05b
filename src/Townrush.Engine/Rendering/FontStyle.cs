/*
 * Style bits that combine into 0..3, which FontLibrary uses as array indices.
 */
using System;

namespace Townrush.Engine.Rendering;

[Flags]
public enum FontStyle
{
    REGULAR = 0,
    BOLD = 1,
    ITALIC = 2,
    BOLD_ITALIC = BOLD | ITALIC,
}
