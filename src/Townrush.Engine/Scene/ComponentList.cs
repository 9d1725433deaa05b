using System;
using System.Collections.Generic;

namespace Townrush.Engine.Scene;

/// <summary>
/// Components with one hook. Removal during a walk leaves a hole that is closed after the walk; components added
/// during a walk run from the next walk on.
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
        if (walking == 0 && holes > 0)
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
            if (walking == 0 && holes > 0)
            {
                Compact();
            }
        }
    }

    private void Compact()
    {
        // One pass per walk at most, keeping order.
        int write = 0;
        for (int read = 0; read < items.Count; read++)
        {
            Component? c = items[read];
            if (c == null)
            {
                continue;
            }
            if (write != read)
            {
                items[write] = c;
                c.slots[slot] = write;
            }
            write++;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }
}
