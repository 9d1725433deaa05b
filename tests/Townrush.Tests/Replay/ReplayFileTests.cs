/*
 * Checks the replay file format, the exit codes and messages of a command-line playback, the
 * pruning of the replay folder and the saved state of the general random generator. Header and
 * events supply a valid replay of 120 steps, which the cases write as it is or spoil in one
 * respect. Playbacks go through ReplayRun.Run with string writers for its two outputs, so the text
 * can be compared as well as the exit code. GeneralRandom is static and shared: Header reads its
 * state, and the generator test, which seeds it, has to unseed it afterwards.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Townrush.Core;
using Townrush.Engine.Platform;
using Townrush.Replay;
using Townrush.Tests.Core;

namespace Townrush.Tests.Replay;

/// <summary>Replay files: what a broken one says, what a changed ending says, and which files the folder keeps.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Builds a new header on each call and applies the change last, so it can overwrite any
    /// default: Header(h =&gt; h.Mode = "EASY") differs from a good one in its mode alone. The
    /// player name has a letter outside ASCII, so a round trip also tests the text encoding.
    /// RandomState is the generator's state at the moment of the call.
    /// </summary>
    private static ReplayHeader Header(Action<ReplayHeader>? change = null)
    {
        ReplayHeader h = new()
        {
            GameVersion = ApplicationInfo.Version,
            Mode = "CONTROL",
            Cohort = "Control",
            PlayerLevel = 3,
            TowerLevel = 2,
            UnitLevel = 4,
            PlayerName = "Åsa",
            ScreenWidth = 540,
            ScreenHeight = 960,
            RandomState = GeneralRandom.SaveState(),
            Result = "lost",
            EndStep = 120,
            FinalHash = "0123456789abcdef",
        };
        change?.Invoke(h);
        return h;
    }

    /// <summary>
    /// Steps never go down, though two events may share one (0 and 7 here), and the last stands at
    /// step 120, the header's EndStep. There are seven, so one appended by a test is event 8 when
    /// counted from one. Positions include fractions and a negative value, which have to survive
    /// the round trip unrounded.
    /// </summary>
    private static readonly ReplayEvent[] events =
    {
        new(0, ReplayEventKind.FINGER_DOWN, 100f, 200f),
        new(0, ReplayEventKind.FINGER_HELD, 130.5f, 150f),
        new(7, ReplayEventKind.SCREEN_SIZE, 800f, 600f),
        new(7, ReplayEventKind.FINGER_HELD, 131f, -2f),
        new(9, ReplayEventKind.FINGER_UP),
        new(60, ReplayEventKind.REVIVE),
        new(120, ReplayEventKind.FORCED_END),
    };

    [Fact]
    public void AReplayReadsBackAsWritten()
    {
        using TempFolder folder = new();
        string path = Path.Combine(folder.Path, "a" + ReplayFile.EXTENSION);
        ReplayFile.Write(path, Header(), events);

        Townrush.Replay.Replay read = ReplayFile.Read(path);

        Assert.Equal(events, read.Events);
        Assert.Equal(("Åsa", 4, 120, "0123456789abcdef"), (read.Header.PlayerName, read.Header.UnitLevel, read.Header.EndStep, read.Header.FinalHash));
        // Holds only while nothing draws from the generator between Header() above and this line,
        // as the state is read afresh for the comparison. The arrays are compared element by
        // element.
        Assert.Equal(GeneralRandom.SaveState(), read.Header.RandomState);
        Assert.False(File.Exists(path + ReplayFile.TEMP_SUFFIX));
    }

    /// <summary>
    /// The first string picks the bytes in the test's switch, the second is a piece of the message
    /// expected for them. The kinds here and the arms there must match, or the switch throws.
    /// </summary>
    public static IEnumerable<object[]> BadFiles() => new[]
    {
        new object[] { "missing", "cannot be read" },
        new object[] { "empty", "is not a replay" },
        new object[] { "text", "is not a replay" },
        new object[] { "cut short", "is damaged: its checksum" },
        new object[] { "a changed byte", "is damaged: its checksum" },
        new object[] { "only the marker", "is damaged: it ends before its format version" },
        new object[] { "a newer format", "has replay format 2; this game reads format 1" },
        new object[] { "another game version", "was recorded by version 0.0.1-other of the game; this is version " + ApplicationInfo.Version },
        new object[] { "a bad random state", "is damaged: its random state is not one" },
        new object[] { "an unknown mode", "is damaged: its mode 'EASY' is not a game mode" },
        new object[] { "an event after the end", "is damaged: event 8 (step 121" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileGivesOneLineNamingItAndExitTwo(string kind, string problem)
    {
        using TempFolder folder = new();
        string path = Path.Combine(folder.Path, "bad" + ReplayFile.EXTENSION);
        byte[] good = ReplayFile.Encode(Header(), events);
        // Null stands for a file that is never written. The arms that cut or alter the finished
        // bytes leave a checksum that was made for other content; the last four put the wrong
        // value in before encoding, so they get past the checksum and are refused for what they
        // say. The newer format is patched into finished bytes and must still be reported as a
        // format, not as damage.
        byte[]? bytes = kind switch
        {
            "missing" => null,
            "empty" => Array.Empty<byte>(),
            "text" => Encoding.UTF8.GetBytes("{\"save_game\": 1}\n"),
            "cut short" => good[..^5],
            "a changed byte" => Flip(good, good.Length / 2),
            "only the marker" => good[..16],
            "a newer format" => WithFormat(good, 2),
            "another game version" => ReplayFile.Encode(Header(h => h.GameVersion = "0.0.1-other"), events),
            "a bad random state" => ReplayFile.Encode(Header(h => h.RandomState = new int[5]), events),
            "an unknown mode" => ReplayFile.Encode(Header(h => h.Mode = "EASY"), events),
            "an event after the end" => ReplayFile.Encode(Header(), [.. events, new ReplayEvent(121, ReplayEventKind.FINGER_UP)]),
            _ => throw new ArgumentException(kind),
        };
        if (bytes != null)
        {
            File.WriteAllBytes(path, bytes);
        }
        StringWriter output = new();
        StringWriter errors = new();

        int code = ReplayRun.Run(Options(path), output, errors);

        Assert.Equal(ReplayRun.EXIT_BAD_FILE, code);
        // With the closing line break trimmed, one message splits into exactly one part; a second
        // message or a stack trace would give more and fail here.
        string line = Assert.Single(errors.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("Townrush: " + path + ": ", line);
        Assert.Contains(problem, line);
        Assert.Equal(string.Empty, output.ToString());
    }

    [Fact]
    public void APlaybackThatEndsOtherwiseThanRecordedSaysSoAndExitsOne()
    {
        using TempFolder folder = new();
        using LogCapture log = new();
        string recorded = Assert.Single(ReplayPlaybackTests.Record(folder.Path, threads: 1, sessions: 1, seconds: 6f, seed: 4));
        Townrush.Replay.Replay replay = ReplayFile.Read(recorded);
        string changed = Path.Combine(folder.Path, "changed" + ReplayFile.EXTENSION);
        // The false hash goes in through Write, so the changed file is well formed and plays to
        // its end; only the closing comparison can fail. That is what separates EXIT_MISMATCH from
        // EXIT_BAD_FILE.
        replay.Header.FinalHash = "ffffffffffffffff";
        ReplayFile.Write(changed, replay.Header, replay.Events);
        StringWriter output = new();
        StringWriter errors = new();
        // Taken after both recordings exist and before either playback, so a difference at the end
        // can only come from the playbacks.
        string before = Snapshot(folder.Path);

        // The untouched recording has to match first; otherwise the mismatch below could come from
        // the playback itself rather than from the altered hash.
        Assert.Equal(0, ReplayRun.Run(Options(recorded), output, new StringWriter()));
        Assert.Contains("\"hashMatch\":true", output.ToString());
        // Without this the first run's output would still be in the writer when the second run's
        // is checked.
        output.GetStringBuilder().Clear();
        int code = ReplayRun.Run(Options(changed), output, errors);

        Assert.Equal(ReplayRun.EXIT_MISMATCH, code);
        Assert.Contains("\"hashMatch\":false", output.ToString());
        Assert.Contains("\"recordedHash\":\"ffffffffffffffff\"", output.ToString());
        Assert.Contains(changed + ": the playback does not end as recorded", errors.ToString());
        Assert.Contains("determinism fault", errors.ToString());
        // The playbacks kept to their own folder: the player's profile, settings and log are as they were.
        Assert.Equal(before, Snapshot(folder.Path));
        // The recording and its changed copy, and nothing more: a playback that recorded itself
        // into this folder would make a third.
        Assert.Equal(2, Directory.GetFiles(folder.Path, "*" + ReplayFile.EXTENSION, SearchOption.AllDirectories).Length);
    }

    /// <summary>
    /// Joins the contents of the two files into one string for comparison. A missing file counts as
    /// "(none)", so one that a playback creates shows up as a difference just as an altered one
    /// does.
    /// </summary>
    private static string Snapshot(string dataFolder)
    {
        StringBuilder all = new();
        foreach (string name in new[] { PreferenceStore.FILE_NAME, "analytics.jsonl" })
        {
            string file = Path.Combine(dataFolder, name);
            all.Append(name).Append('=').Append(File.Exists(file) ? File.ReadAllText(file) : "(none)").Append('\n');
        }
        return all.ToString();
    }

    [Fact]
    public void TheFolderKeepsTheLastTwentyAndEveryKeptOne()
    {
        using TempFolder folder = new();
        ReplayStore store = new(folder.Path);
        DateTime start = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);
        List<string> saved = new();
        for (int i = 0; i < ReplayStore.KEEP_LAST + 5; i++)
        {
            // Start times one minute apart give the recordings a definite order, which decides
            // what Prune drops.
            saved.Add(store.Save(Header(), events, start.AddMinutes(i)));
            if (i == 1)
            {
                // Keep returns the recording's new path, which replaces the old one in the list.
                // Index 1 is among the five oldest, so pruning would have removed it had it not
                // been kept.
                saved[1] = store.Keep(saved[1]);
            }
            store.Prune();
        }

        // Of KEEP_LAST + 5 saves, indexes 0 to 4 are gone from the folder: four pruned and index 1
        // moved to the kept ones. The rest must come back in the order they were saved.
        Assert.Equal(saved.GetRange(5, ReplayStore.KEEP_LAST), store.Recordings());
        Assert.Equal(new[] { saved[1] }, store.KeptRecordings());
        Assert.Equal(store.KeptFolder, Path.GetDirectoryName(saved[1]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void TheGeneralGeneratorGivesTheRuntimesSeededNumbersAndResumesFromItsState(int seed)
    {
        try
        {
            GeneralRandom.Seed(seed);
            // The runtime's own generator is the reference. Both sides must make the same three
            // draws in the same order each round, since one extra draw on either side would shift
            // all later numbers.
            Random reference = new(seed);
            int[] midway = Array.Empty<int>();
            List<float> afterMidway = new();
            for (int i = 0; i < 20000; i++)
            {
                // Saved before this round's draws, so the first value after a restore is that of
                // round 10000, the first one put in afterMidway.
                if (i == 10000)
                {
                    midway = GeneralRandom.SaveState();
                }
                float value = GeneralRandom.Value;
                int small = GeneralRandom.Range(-3, 360);
                int wide = GeneralRandom.Range(int.MinValue, int.MaxValue);
                // Next gives 0 to 16777216 inclusive, so Value can reach exactly 1. A float holds
                // each of these integers exactly, which allows a comparison without tolerance.
                Assert.Equal(reference.Next((1 << 24) + 1) / (float)(1 << 24), value);
                Assert.Equal(reference.Next(-3, 360), small);
                Assert.Equal(reference.Next(int.MinValue, int.MaxValue), wide);
                if (i >= 10000)
                {
                    afterMidway.Add(value);
                }
            }
            Assert.True(GeneralRandom.RestoreState(midway));
            for (int i = 0; i < 10; i++)
            {
                Assert.Equal(afterMidway[0], GeneralRandom.Value);
                // The results of these two draws are not needed; they keep the generator in step
                // with the recorded rounds, which drew three numbers each.
                GeneralRandom.Range(-3, 360);
                GeneralRandom.Range(int.MinValue, int.MaxValue);
                afterMidway.RemoveAt(0);
            }
        }
        finally
        {
            // Runs even when an assertion fails, so the seed does not carry over into other tests.
            GeneralRandom.Unseed();
        }
    }

    private static GameOptions Options(string replay) =>
        GameOptions.Parse(new[] { "--replay", replay, "--headless" }, out string error) ?? throw new InvalidOperationException(error);

    /// <summary>
    /// Works on a copy, leaving the good bytes intact. XOR with a value other than zero changes any
    /// byte: 0x00 becomes 0x5A, and 0x5A becomes 0x00.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        byte[] copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// The format version is a four-byte integer at offset 16, directly after the marker that the
    /// "only the marker" case cuts down to. The other bytes, the checksum among them, stay as they
    /// were.
    /// </summary>
    private static byte[] WithFormat(byte[] bytes, int format)
    {
        byte[] copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(format).CopyTo(copy, 16);
        return copy;
    }
}
