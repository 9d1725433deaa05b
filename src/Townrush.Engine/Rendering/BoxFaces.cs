using System;

namespace Townrush.Engine.Rendering;

/// <summary>Which faces of a box to build; hidden faces are left out to save triangles.</summary>
[Flags]
public enum BoxFaces
{
    NONE = 0,
    RIGHT = 1,
    LEFT = 2,
    TOP = 4,
    BOTTOM = 8,
    FRONT = 16,
    BACK = 32,
    SIDES = RIGHT | LEFT | FRONT | BACK,
    ALL = SIDES | TOP | BOTTOM,
}
