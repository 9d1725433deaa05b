using System;

namespace Townrush.Replay;

/// <summary>A replay file that cannot be played: its path and what is wrong with it, in one line.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string path, string problem)
        : base(path + ": " + problem)
    {
        Path = path;
        Problem = problem;
    }

    public ReplayFileException(string path, string problem, Exception inner)
        : base(path + ": " + problem, inner)
    {
        Path = path;
        Problem = problem;
    }

    public string Path { get; }

    public string Problem { get; }
}
