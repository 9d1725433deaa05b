using System.Collections.Generic;

namespace Townrush.Engine.Rendering;

/// <summary>
/// The live components of one kind (renderers, cameras, world overlays), in the order they became live;
/// removal swaps the last item into the hole, so a frame's walk is a plain loop over a list.
/// </summary>
internal sealed class Registry<T> where T : class, IRegistryItem
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.RegistrySlot >= 0)
        {
            return;
        }
        item.RegistrySlot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int slot = item.RegistrySlot;
        if (slot < 0)
        {
            return;
        }
        int last = items.Count - 1;
        if (slot != last)
        {
            T moved = items[last];
            items[slot] = moved;
            moved.RegistrySlot = slot;
        }
        items.RemoveAt(last);
        item.RegistrySlot = -1;
    }
}
