using System;
using System.Globalization;
using System.IO;
using System.Text;

namespace Townrush.Engine.Platform;

/// <summary>
/// Keeps one copy of the game per data folder: an exclusive OS record lock on "townrush.lock" in the folder, held until
/// disposed. The OS drops the lock when its process dies, so a lock file left by a killed copy never blocks the next
/// start. The file holds the holder's process id so that a refused copy can name it. Opening it also proves the
/// folder can be created, read and written, so a bad folder is refused before the game starts.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "townrush.lock";

    private const long LOCKED_BYTE = 1L << 20;

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the folder for this process, creating it when missing; null when it cannot be had, with
    /// <paramref name="error"/> saying in one line which folder and why.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string error)
    {
        string full = Path.GetFullPath(folder);
        if (File.Exists(full))
        {
            error = $"the data folder {full} is a file, not a folder";
            return null;
        }
        try
        {
            Directory.CreateDirectory(full);
            // Listing proves the folder can be read: a folder without read permission still lets files be made.
            using (var entries = Directory.EnumerateFileSystemEntries(full).GetEnumerator())
            {
                entries.MoveNext();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot use the data folder {full}: {Reason(e)}";
            return null;
        }
        string path = Path.Combine(full, FILE_NAME);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot use the data folder {full}: {Reason(e)}";
            return null;
        }
        try
        {
            // A record lock on a byte past the id, so a refused copy can still read the id; the OS drops it with the
            // process. macOS has no such lock in the runtime: a copy there runs unguarded rather than not at all.
            if (!OperatingSystem.IsMacOS())
            {
                stream.Lock(LOCKED_BYTE, 1);
            }
        }
        catch (IOException)
        {
            string holder = ReadHolder(stream);
            stream.Dispose();
            error = $"the data folder {full} is in use by another copy of the game{holder}; close it or use another --data-dir";
            return null;
        }
        try
        {
            byte[] id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(id);
            stream.Flush(flushToDisk: true);
        }
        catch (IOException e)
        {
            stream.Dispose();
            error = $"cannot write to the data folder {full}: {Reason(e)}";
            return null;
        }
        error = string.Empty;
        return new DataFolderLock(stream, path);
    }

    /// <summary>Releases the lock; the file stays, as an unlocked lock file means nothing.</summary>
    public void Dispose() => stream.Dispose();

    // The runtime's messages end with a full stop; the caller ends the line.
    private static string Reason(Exception e) => e.Message.TrimEnd('.');

    private static string ReadHolder(FileStream stream)
    {
        try
        {
            stream.Position = 0;
            byte[] buffer = new byte[32];
            int read = stream.Read(buffer);
            string text = Encoding.ASCII.GetString(buffer, 0, read).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? $" (process {pid})" : string.Empty;
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }
}
