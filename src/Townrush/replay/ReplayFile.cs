/*
 * Turns a recorded session into a compact binary file and back, refusing input it cannot vouch for
 * with a one-line reason. Encode builds the whole file in memory, and Write puts those bytes on
 * disk through a temporary file. Read loads the bytes and passes them to Decode, which checks
 * marker, format version, checksum, header and events in that order, so each step relies on what
 * the earlier ones established. Encode and Decode must agree on field order and widths, so a
 * change to one needs the same change in the other.
 */
using System;
using System.IO;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Townrush.Core;
using Townrush.Engine.Platform;

namespace Townrush.Replay;

/// <summary>
/// The replay file: a marker, the format version, the header as JSON, the events (deflated: the step as a
/// growing count, the kind, and a point for the kinds that have one) and a checksum of everything before it.
/// Written to a temporary file, flushed and renamed over the target, so a crash never leaves half a replay.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Stored as four bytes right after the marker. Raise it when the layout changes, since Decode
    /// refuses any other value.
    /// </summary>
    public const int FORMAT_VERSION = 1;
    public const string EXTENSION = ".replay";
    public const string TEMP_SUFFIX = ".tmp";

    /// <summary>Largest header we read; a real one is well under a kilobyte.</summary>
    private const int MAX_HEADER_BYTES = 1 << 16;

    /// <summary>
    /// Sixteen ASCII bytes, so the format version starts at offset 16 and the header length at
    /// offset 20.
    /// </summary>
    private static readonly byte[] magic = Encoding.ASCII.GetBytes("TOWNRUSH-REPLAY\n");
    private static readonly JsonSerializerOptions json = new() { WriteIndented = false };

    /// <summary>This build of the game: the module id of its code.</summary>
    public static string BuildId { get; } = typeof(ReplayFile).Module.ModuleVersionId.ToString("N")[..12];

    /// <summary>The file's bytes for a header and its events.</summary>
    public static byte[] Encode(ReplayHeader header, ReadOnlySpan<ReplayEvent> events)
    {
        using MemoryStream output = new();
        using (BinaryWriter writer = new(output, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(magic);
            writer.Write(FORMAT_VERSION);
            byte[] head = JsonSerializer.SerializeToUtf8Bytes(header, json);
            writer.Write(head.Length);
            writer.Write(head);
            writer.Write(events.Length);
            // The deflater writes to the same stream, so the header and event count must have
            // reached it before the compressed data follows.
            writer.Flush();
            // Disposing the deflater writes its last block, so this scope has to close before the
            // checksum is taken; leaveOpen keeps the memory stream usable afterwards.
            using (DeflateStream deflate = new(output, CompressionLevel.Optimal, leaveOpen: true))
            using (BinaryWriter body = new(deflate))
            {
                int previous = 0;
                for (int i = 0; i < events.Length; i++)
                {
                    ReplayEvent e = events[i];
                    // Steps are stored as differences, which are mostly small and take one byte
                    // below 128: steps 100, 100, 130 become 100, 0, 30. Events must come in step
                    // order, because ReadEvents refuses a negative difference.
                    body.Write7BitEncodedInt(e.Step - previous);
                    previous = e.Step;
                    body.Write((byte)e.Kind);
                    if (ReplayEvent.HasPoint(e.Kind))
                    {
                        body.Write(e.X);
                        body.Write(e.Y);
                    }
                }
            }
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // it is cut to Length. The sum covers everything before it and becomes the last eight
        // bytes.
        ulong sum = Checksum(output.GetBuffer().AsSpan(0, (int)output.Length));
        output.Write(BitConverter.GetBytes(sum));
        return output.ToArray();
    }

    /// <summary>Writes the replay atomically; IO failures are thrown to the caller.</summary>
    public static void Write(string path, ReplayHeader header, ReadOnlySpan<ReplayEvent> events)
    {
        byte[] bytes = Encode(header, events);
        string? folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // The temporary file lies in the target's folder, so the move is a rename and not a copy
        // between volumes. FileMode.Create overwrites one left by an interrupted write.
        string temp = path + TEMP_SUFFIX;
        using (FileStream stream = new(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        // Runs only after the stream is flushed to disk and closed, so the target name never
        // points at contents still being written.
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads and checks a replay of this game version; anything else is a <see cref="ReplayFileException"/>.</summary>
    public static Replay Read(string path) => Read(path, ApplicationInfo.Version);

    /// <summary>As <see cref="Read(string)"/>, for a game of version <paramref name="gameVersion"/>.</summary>
    public static Replay Read(string path, string gameVersion)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException(path, "cannot be read: " + e.Message, e);
        }
        return Decode(path, bytes, gameVersion);
    }

    /// <summary>Checks and unpacks a replay's bytes; <paramref name="path"/> only names it in errors.</summary>
    public static Replay Decode(string path, byte[] bytes, string gameVersion)
    {
        if (bytes.Length < magic.Length || !bytes.AsSpan(0, magic.Length).SequenceEqual(magic))
        {
            throw new ReplayFileException(path, "is not a replay");
        }
        if (bytes.Length < magic.Length + 4)
        {
            throw new ReplayFileException(path, "is damaged: it ends before its format version");
        }
        int version = BitConverter.ToInt32(bytes, magic.Length);
        // Tested before the checksum, so a file of another format is reported by its version and
        // not as damaged.
        if (version != FORMAT_VERSION)
        {
            throw new ReplayFileException(path, $"has replay format {version}; this game reads format {FORMAT_VERSION}");
        }
        // Marker, version and checksum take 16 + 4 + 8 = 28 bytes. From here on the body is at
        // least 20 bytes long and the reads below stay inside the array.
        if (bytes.Length < magic.Length + 4 + 8)
        {
            throw new ReplayFileException(path, "is damaged: it is cut short");
        }
        int bodyLength = bytes.Length - 8;
        ulong stored = BitConverter.ToUInt64(bytes, bodyLength);
        if (Checksum(bytes.AsSpan(0, bodyLength)) != stored)
        {
            throw new ReplayFileException(path, "is damaged: its checksum does not match its contents (cut short or changed)");
        }

        using MemoryStream input = new(bytes, 0, bodyLength, writable: false);
        using BinaryReader reader = new(input);
        input.Position = magic.Length + 4;
        ReplayHeader header;
        int count;
        try
        {
            int headLength = reader.ReadInt32();
            // Checked before ReadBytes, so a wrong length can neither request a huge buffer nor
            // run into the checksum. The exception thrown here passes the catch below, whose
            // filter does not name it.
            if (headLength <= 0 || headLength > MAX_HEADER_BYTES || headLength > bodyLength - input.Position)
            {
                throw new ReplayFileException(path, $"is damaged: its header length {headLength} does not fit the file");
            }
            header = JsonSerializer.Deserialize<ReplayHeader>(reader.ReadBytes(headLength), json)
                ?? throw new ReplayFileException(path, "is damaged: its header is empty");
            count = reader.ReadInt32();
        }
        catch (Exception e) when (e is JsonException or EndOfStreamException)
        {
            throw new ReplayFileException(path, "is damaged: its header cannot be read (" + e.Message + ")", e);
        }
        // Comes before the header's values are judged, so a recording from another game version
        // gets this message even if its values would fail here.
        if (header.GameVersion != gameVersion)
        {
            throw new ReplayFileException(path, $"was recorded by version {header.GameVersion} of the game; this is version {gameVersion}");
        }
        CheckHeader(path, header);
        // Bounds the array that ReadEvents allocates up front to 524288 events, so a recording has
        // to stay within the default cap to be readable.
        if (count < 0 || count > ReplayEventLog.DEFAULT_CAP)
        {
            throw new ReplayFileException(path, $"is damaged: it claims {count} events");
        }
        // The stream now stands just past the event count, where the compressed events begin.
        return new Replay(path, header, ReadEvents(path, input, count, header.EndStep));
    }

    private static void CheckHeader(string path, ReplayHeader header)
    {
        // Enum.TryParse also accepts digits such as "3", so numeric text is refused separately.
        // ReplayPlayer later parses the mode without a guard.
        if (!Enum.TryParse(header.Mode, ignoreCase: false, out Data.GameMode _) || int.TryParse(header.Mode, out _))
        {
            throw new ReplayFileException(path, $"is damaged: its mode '{header.Mode}' is not a game mode");
        }
        // The state is tried on a throwaway generator, leaving the game's own untouched. JSON can
        // set the array to null despite its default.
        if (header.RandomState == null || header.RandomState.Length != SubtractiveGenerator.STATE_LENGTH || !new SubtractiveGenerator(0).RestoreState(header.RandomState))
        {
            throw new ReplayFileException(path, "is damaged: its random state is not one");
        }
        if (header.EndStep < 0 || header.PlayerLevel < 1 || header.UnitLevel < 1 || header.TowerLevel < 1 || header.ScreenWidth < 1 || header.ScreenHeight < 1)
        {
            throw new ReplayFileException(path, "is damaged: its levels, screen or end step are out of range");
        }
        // ReplayPlayer can also produce "unfinished", but only as a playback's outcome, so it is
        // not accepted here.
        if (header.Result is not ("won" or "lost" or "abandoned" or "quit"))
        {
            throw new ReplayFileException(path, $"is damaged: its result '{header.Result}' is not one of won, lost, abandoned, quit");
        }
    }

    private static ReplayEvent[] ReadEvents(string path, Stream input, int count, int endStep)
    {
        ReplayEvent[] events = new ReplayEvent[count];
        try
        {
            using DeflateStream deflate = new(input, CompressionMode.Decompress, leaveOpen: true);
            using BinaryReader body = new(deflate);
            int step = 0;
            for (int i = 0; i < count; i++)
            {
                int delta = body.Read7BitEncodedInt();
                step += delta;
                byte kind = body.ReadByte();
                // An event may share its predecessor's step or fall on the end step itself, but
                // may not go back or lie beyond the end.
                if (delta < 0 || step > endStep || !Enum.IsDefined((ReplayEventKind)kind))
                {
                    throw new ReplayFileException(path, $"is damaged: event {i + 1} (step {step}, kind {kind}) is not a valid event");
                }
                // Kinds without a point store none and get (0, 0), the same values ReplayRecorder
                // gives them.
                float x = 0f;
                float y = 0f;
                if (ReplayEvent.HasPoint((ReplayEventKind)kind))
                {
                    x = body.ReadSingle();
                    y = body.ReadSingle();
                }
                events[i] = new ReplayEvent(step, (ReplayEventKind)kind, x, y);
            }
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException)
        {
            throw new ReplayFileException(path, $"is damaged: its events end early or cannot be unpacked ({e.Message})", e);
        }
        return events;
    }

    /// <summary>FNV-1a over the bytes.</summary>
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        // The start value and prime are those of 64-bit FNV. The product is meant to wrap at 64
        // bits, and changing either number or the order of the operations would make existing
        // replays fail their check.
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < bytes.Length; i++)
        {
            h = (h ^ bytes[i]) * 1099511628211UL;
        }
        return h;
    }
}
