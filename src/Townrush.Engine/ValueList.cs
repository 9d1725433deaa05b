using System;

namespace Townrush.Engine;

/// <summary>
/// A growable list of structs, for the engine's own structs on the start path. The framework's list over a struct of
/// ours cannot be precompiled with our assemblies, so each one cost the start a few dozen methods compiled just in
/// time; this one, defined here, is precompiled with them. Clearing keeps the capacity, so a list reused every frame
/// allocates nothing once grown.
/// </summary>
internal sealed class ValueList<T> where T : struct
{
    private T[] items = new T[4];
    private int count;

    public int Count => count;

    /// <summary>The item at <paramref name="index"/>, to read or write in place.</summary>
    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, "Outside the list of " + count + ".");
            }
            return ref items[index];
        }
    }

    public void Add(T item)
    {
        if (count == items.Length)
        {
            T[] bigger = new T[items.Length * 2];
            Array.Copy(items, bigger, count);
            items = bigger;
        }
        items[count++] = item;
    }

    /// <summary>Takes the last item away.</summary>
    public void RemoveLast()
    {
        if (count == 0)
        {
            throw new InvalidOperationException("The list is empty.");
        }
        items[--count] = default;
    }

    /// <summary>The items in a new array of their own.</summary>
    public T[] ToArray()
    {
        T[] copy = new T[count];
        Array.Copy(items, copy, count);
        return copy;
    }

    /// <summary>Empties the list; what the items referred to is let go.</summary>
    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
    }
}
