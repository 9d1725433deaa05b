namespace Townrush.Engine.Rendering;

/// <summary>Something kept in a <see cref="Registry{T}"/>; the slot makes removal O(1).</summary>
internal interface IRegistryItem
{
    int RegistrySlot { get; set; }
}
