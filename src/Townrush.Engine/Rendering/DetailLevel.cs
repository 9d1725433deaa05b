namespace Townrush.Engine.Rendering;

/// <summary>How much of a mesh with detail levels is drawn: the mesh itself, its low-detail stand-in, or an impostor.</summary>
public enum DetailLevel
{
    FULL,
    LOW,
    IMPOSTOR,
}
