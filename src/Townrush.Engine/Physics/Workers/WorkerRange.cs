namespace Townrush.Engine.Physics;

/// <summary>Items [Start, End) of a run shared out by <see cref="WorkerPool"/>, batch number Index of the run.</summary>
internal readonly record struct WorkerRange(int Start, int End, int Index);
