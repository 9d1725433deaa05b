using System.Collections.Generic;
using Townrush.Engine.Physics;

namespace Townrush.Engine.Tests.Physics;

/// <summary>Records every contact a body is told about, as (self, other, trigger) by body index.</summary>
internal sealed class ContactLog : IContactListener
{
    public readonly List<(int self, int other, bool trigger)> entries = new();

    public void OnContactEnter(PhysicsBody self, PhysicsBody other, bool trigger) => entries.Add((self.Index, other.Index, trigger));

    public void Listen(params PhysicsBody[] bodies)
    {
        foreach (PhysicsBody body in bodies)
        {
            body.ContactListener = this;
        }
    }
}
