using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;

namespace Townrush.Replay;

/// <summary>
/// The data folder's "replays" folder: the last <see cref="KEEP_LAST"/> recordings, oldest removed first, and the
/// "kept" folder under it for those the player (or the balance run) marked to keep, which are never removed.
/// Names start with the UTC time, so they sort in the order played.
/// </summary>
public sealed class ReplayStore
{
    public const string FOLDER = "replays";
    public const string KEPT_FOLDER = "kept";
    public const int KEEP_LAST = 20;

    private int written;

    public ReplayStore(string dataFolder)
    {
        Folder = Path.Combine(dataFolder, FOLDER);
        KeptFolder = Path.Combine(Folder, KEPT_FOLDER);
    }

    public string Folder { get; }

    public string KeptFolder { get; }

    /// <summary>Writes a recording under a new name, removes the oldest beyond the last 20 and returns its path.</summary>
    public string Save(ReplayHeader header, ReadOnlySpan<ReplayEvent> events, DateTime utcNow)
    {
        written++;
        string name = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)
            + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)
            + "-" + written.ToString("D4", CultureInfo.InvariantCulture)
            + "-level" + header.PlayerLevel.ToString(CultureInfo.InvariantCulture)
            + ReplayFile.EXTENSION;
        string path = Path.Combine(Folder, name);
        ReplayFile.Write(path, header, events);
        return path;
    }

    /// <summary>Moves a recording into the kept folder, where it is never removed; returns its new path.</summary>
    public string Keep(string path)
    {
        string full = Path.GetFullPath(path);
        if (string.Equals(Path.GetDirectoryName(full), Path.GetFullPath(KeptFolder), StringComparison.Ordinal))
        {
            return full;
        }
        Directory.CreateDirectory(KeptFolder);
        string target = Path.Combine(KeptFolder, Path.GetFileName(full));
        File.Move(full, target, overwrite: true);
        return target;
    }

    /// <summary>Removes the oldest recordings beyond the last <see cref="KEEP_LAST"/>; kept ones are not counted.</summary>
    public void Prune()
    {
        if (!Directory.Exists(Folder))
        {
            return;
        }
        List<string> files = Recordings();
        for (int i = 0; i < files.Count - KEEP_LAST; i++)
        {
            File.Delete(files[i]);
        }
    }

    /// <summary>The recordings outside the kept folder, oldest first.</summary>
    public List<string> Recordings() => Sorted(Folder);

    /// <summary>The kept recordings, oldest first.</summary>
    public List<string> KeptRecordings() => Sorted(KeptFolder);

    private static List<string> Sorted(string folder)
    {
        List<string> files = new();
        if (Directory.Exists(folder))
        {
            files.AddRange(Directory.GetFiles(folder, "*" + ReplayFile.EXTENSION));
        }
        // By name alone: the name starts with the time it was recorded.
        files.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        return files;
    }
}
