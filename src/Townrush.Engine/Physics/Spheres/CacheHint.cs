using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Townrush.Engine.Physics;

/// <summary>
/// Asks the processor to start fetching a value that a pass will read a few iterations on. The sphere passes go
/// through the spheres in one order and look up each one's data by body index, which lands all over memory; in
/// crowds of thousands those arrays no longer fit the core's cache and each lookup waited for memory in turn.
/// A hint changes no value and never faults; where the processor has no such instruction it does nothing.
/// </summary>
internal static class CacheHint
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch<T>(ref T value)
    {
        if (Sse.IsSupported)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref value));
        }
    }
}
