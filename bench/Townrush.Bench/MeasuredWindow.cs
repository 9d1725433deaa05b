using System;

namespace Townrush.Bench;

/// <summary>
/// What the runtime did while a benchmark measured: methods compiled (a later tier of hot code still arriving
/// means the warm-up was too short) and collections of each generation. A run measures steady state only when both
/// stay near zero.
/// </summary>
public readonly struct MeasuredWindow
{
    private readonly long methodsBefore;
    private readonly int gen0Before;
    private readonly int gen1Before;
    private readonly int gen2Before;

    private MeasuredWindow(long methods, int gen0, int gen1, int gen2)
    {
        methodsBefore = methods;
        gen0Before = gen0;
        gen1Before = gen1;
        gen2Before = gen2;
    }

    public static MeasuredWindow Open() =>
        new(System.Runtime.JitInfo.GetCompiledMethodCount(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    public long MethodsCompiled => System.Runtime.JitInfo.GetCompiledMethodCount() - methodsBefore;

    public int Gen0 => GC.CollectionCount(0) - gen0Before;

    public int Gen1 => GC.CollectionCount(1) - gen1Before;

    public int Gen2 => GC.CollectionCount(2) - gen2Before;

    public override string ToString() => $"{MethodsCompiled} methods compiled, collections gen0 {Gen0} gen1 {Gen1} gen2 {Gen2}";

    /// <summary>
    /// Collects and compacts everything before a measurement, so that what earlier measurements in the process left
    /// behind does not decide when collections come or where the new objects lie.
    /// </summary>
    public static void SettleHeap()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
