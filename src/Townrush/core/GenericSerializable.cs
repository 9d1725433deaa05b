using Townrush.Engine.Scene;

namespace Townrush.Core;

/// <summary>Holds one reference on a scene object, for content that needs to carry an arbitrary value.</summary>
public sealed class GenericSerializable : Component
{
    public object? o;
}
