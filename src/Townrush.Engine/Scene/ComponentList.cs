using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;

namespace Townrush.Engine.Scene;

/// <summary>
/// Components with one hook. Removal leaves a hole that a walk passes over; the holes are closed, keeping order,
/// once they are a good part of the list and no walk is under way. Components added during a walk run from the
/// next walk on.
/// </summary>
internal sealed class ComponentList
{
    private readonly int slot;
    private readonly List<Component?> items = new();
    private int holes;
    private int walking;

    public ComponentList(int slot)
    {
        this.slot = slot;
    }

    public int Count => items.Count - holes;

    public void Add(Component c)
    {
        if (c.slots[slot] >= 0)
        {
            return;
        }
        // Holes are closed before the list would have to grow: a pool's units coming back must not allocate.
        if (walking == 0 && holes > 0 && items.Count == items.Capacity)
        {
            Compact();
        }
        c.slots[slot] = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        int index = c.slots[slot];
        if (index < 0)
        {
            return;
        }
        c.slots[slot] = -1;
        items[index] = null;
        holes++;
    }

    public void Run(Action<Component> hook)
    {
        if (walking == 0 && WorthCompacting)
        {
            Compact();
        }
        int count = items.Count;
        walking++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Component? c = items[i];
                if (c != null)
                {
                    try
                    {
                        hook(c);
                    }
                    catch (Exception e)
                    {
                        // One failing component must not stop the others or the loop; the failure is reported.
                        Loop.Application.ReportException(c, e);
                    }
                }
            }
        }
        finally
        {
            walking--;
            if (walking == 0 && WorthCompacting)
            {
                Compact();
            }
        }
    }

    // Thousands of pooled units leave and come back in a few steps: closing the holes at every walk moved most of
    // the list each step, while a walk passes over a hole for next to nothing.
    private bool WorthCompacting => holes > 0 && holes * 4 >= items.Count;

    private void Compact()
    {
        Span<Component?> span = CollectionsMarshal.AsSpan(items);
        int write = 0;
        for (int read = 0; read < span.Length; read++)
        {
            Component? c = span[read];
            if (c == null)
            {
                continue;
            }
            if (write != read)
            {
                span[write] = c;
                c.slots[slot] = write;
            }
            write++;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }
}
