using System;
using System.Collections.Generic;

namespace Townrush.Engine.Physics;

/// <summary>Contacts of a step delivered on the calling thread, and removals that wait for the end of the delivery.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> pendingRemovals = new(16);

    /// <summary>
    /// Tells both sides of every pair that began touching since the last delivery, ordered by body index. A body
    /// removed by a listener gets no further contacts; its library body leaves after the last listener.
    /// </summary>
    public void DeliverContacts()
    {
        ThrowIfDisposed();
        if (delivering)
        {
            throw new InvalidOperationException("Contact delivery cannot start again from inside a contact listener.");
        }
        delivering = true;
        try
        {
            int count = contacts.Sort();
            for (int i = 0; i < count; i++)
            {
                ContactEvent e = contacts.InOrder(i);
                Deliver(e.A, e.B, e.Trigger);
                Deliver(e.B, e.A, e.Trigger);
            }
        }
        finally
        {
            delivering = false;
            contacts.Clear();
            FlushRemovals();
        }
    }

    private static void Deliver(PhysicsBody self, PhysicsBody other, bool trigger)
    {
        if (self.InWorld)
        {
            self.ContactListener?.OnContactEnter(self, other, trigger);
        }
    }

    private void FlushRemovals()
    {
        for (int i = 0; i < pendingRemovals.Count; i++)
        {
            PhysicsBody body = pendingRemovals[i];
            if (!body.InWorld)
            {
                Detach(body);
            }
        }
        pendingRemovals.Clear();
    }
}
