namespace Townrush.Engine.Physics;

/// <summary>One pair that began touching, ordered by the bodies' creation indices so delivery is reproducible.</summary>
internal readonly struct ContactEvent
{
    public ContactEvent(PhysicsBody a, PhysicsBody b, bool trigger)
    {
        if (b.Index < a.Index)
        {
            (a, b) = (b, a);
        }
        A = a;
        B = b;
        Trigger = trigger;
        Key = PairKey(a.Index, b.Index);
    }

    /// <summary>The body with the lower index.</summary>
    public PhysicsBody A { get; }

    public PhysicsBody B { get; }

    public bool Trigger { get; }

    public ulong Key { get; }

    public static ulong PairKey(int lower, int higher) => ((ulong)(uint)lower << 32) | (uint)higher;

    public static bool Involves(ulong key, int index) => (int)(key >> 32) == index || (int)(uint)key == index;

    /// <summary>
    /// The delivery order as one number: by pair, then solid contacts before trigger overlaps of the same pair.
    /// Indices are below 2^31, so the key has its top bit free for the shift.
    /// </summary>
    public static ulong SortKey(in ContactEvent e) => (e.Key << 1) | (e.Trigger ? 1UL : 0UL);
}
