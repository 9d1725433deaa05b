/*
 * Exercises the preference store against real files in a temporary folder: saving and reopening,
 * interrupted saves, leftover temporary files and unreadable content. Tests open stores through
 * Open, which picks the direct constructor or the worker route according to OnWorker, and collect
 * what the store complains of in a shared list. The derived class overrides OnWorker, so the
 * inherited tests run again on the worker route. There the reading is only settled at the first
 * use of a store, so tests touch the store before they look at warnings or at files that opening
 * changes.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading;
using Townrush.Engine.Platform;

namespace Townrush.Engine.Tests.Platform;

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case a folder
    /// of its own, which Dispose deletes.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "townrush-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = new();

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    private string PrefsFile => Path.Combine(folder, PreferenceStore.FILE_NAME);

    /// <summary>True where the store reads its file on a worker (<see cref="PreferenceStore.Open(string, Action{string}?)"/>).</summary>
    protected virtual bool OnWorker => false;

    private PreferenceStore Open(Func<DateTime>? clock = null) => OnWorker ? PreferenceStore.Open(folder, warnings.Add, clock) : new(folder, warnings.Add, clock);

    [Fact]
    public void AByteOrderMarkBeforeTheJsonIsRead()
    {
        // The three bytes are the UTF-8 byte order mark. They are put in by hand because GetBytes
        // does not write one.
        File.WriteAllBytes(PrefsFile, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes("{\"music_muted\":\"1\"}")).ToArray());

        PreferenceStore store = Open();

        Assert.Equal("1", store.GetString("music_muted"));
        Assert.Empty(warnings);
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }

    [Fact]
    public void ValuesSurviveSaveAndReopen()
    {
        PreferenceStore store = Open();
        store.SetString("music_muted", "true");
        // The value is itself JSON, with quotes, backslashes and a non-ASCII letter, so it
        // survives only if escaping on save and unescaping on load match.
        store.SetString("save_game", "{\"level\":3,\"name\":\"Zoë \\\"Z\\\"\"}");
        store.SetString("gone", "x");
        store.Delete("gone");
        Assert.True(store.Save());

        PreferenceStore reopened = Open();
        Assert.Equal("true", reopened.GetString("music_muted"));
        Assert.Equal("{\"level\":3,\"name\":\"Zoë \\\"Z\\\"\"}", reopened.GetString("save_game"));
        Assert.False(reopened.Has("gone"));
        Assert.Null(reopened.GetString("gone"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void ChangesAreNotOnDiskUntilSaved()
    {
        PreferenceStore store = Open();
        store.SetString("a", "1");
        Assert.False(File.Exists(PrefsFile));
        store.Save();
        // Clears the store in memory only. A second store opened now still finds the key on disk,
        // and it takes the next save to empty the file.
        store.DeleteAll();
        Assert.False(store.Has("a"));
        Assert.True(Open().Has("a"));
        store.Save();
        Assert.Equal(0, Open().Count);
    }

    [Fact]
    public void MissingFolderIsCreatedOnSave()
    {
        string nested = Path.Combine(folder, "deeper", "still");
        // Calls the constructor directly because Open is tied to the fixture's folder, so this
        // case does not take the worker route in the derived class either.
        PreferenceStore store = new(nested, warnings.Add);
        store.SetString("k", "v");
        Assert.True(store.Save());
        Assert.Equal("v", new PreferenceStore(nested, warnings.Add).GetString("k"));
    }

    [Fact]
    public void CrashBeforeTheRenameKeepsTheOldFile()
    {
        PreferenceStore store = Open();
        store.SetString("coins", "old");
        store.Save();

        store.SetString("coins", "new");
        // The hook throws once the temporary file is written but before it takes the real file's
        // place. Save turns the exception into a false result and one warning, and leaves the
        // temporary file behind as a crash would.
        store.beforeRename = () => throw new IOException("power cut");
        Assert.False(store.Save());
        Assert.Single(warnings);
        Assert.Contains("power cut", warnings[0]);
        Assert.True(File.Exists(PrefsFile + PreferenceStore.TEMP_SUFFIX));

        warnings.Clear();
        PreferenceStore afterRestart = Open();
        // Reading a value comes before the check for the temporary file: on the worker route it
        // makes sure that opening, which removes the leftover, has finished.
        Assert.Equal("old", afterRestart.GetString("coins"));
        Assert.False(File.Exists(PrefsFile + PreferenceStore.TEMP_SUFFIX));
        Assert.Empty(warnings);
    }

    /// <summary>
    /// The leftovers are a cut-off file, an empty one and a complete valid one. Even the complete
    /// one loses, since a save counts only once its file has been renamed.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\":\"ne")]
    [InlineData("")]
    [InlineData("{\"coins\":\"new\"}")]
    public void LeftoverTemporaryFileDoesNotReplaceTheRealOne(string leftover)
    {
        File.WriteAllText(PrefsFile, "{\"coins\":\"old\"}");
        File.WriteAllText(PrefsFile + PreferenceStore.TEMP_SUFFIX, leftover);

        PreferenceStore store = Open();

        Assert.Equal("old", store.GetString("coins"));
        Assert.Empty(warnings);
        store.SetString("level", "2");
        // Saving again must work although a temporary file was lying there at the start.
        Assert.True(store.Save());
        Assert.Equal("old", Open().GetString("coins"));
        Assert.Equal("2", Open().GetString("level"));
    }

    /// <summary>
    /// Not all of these are broken JSON: an array and a boolean value parse well but are not an
    /// object of strings. The last two hold half of a surrogate pair, once in a value and once in a
    /// key, which is no valid text.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\":\"12")]
    [InlineData("")]
    [InlineData("[\"coins\"]")]
    [InlineData("{\"music_muted\":true}")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"save_game\":\"\\ud800\"}")]
    [InlineData("{\"\\udc00\":\"x\"}")]
    public void UnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(PrefsFile, content);
        // A fixed clock makes the name of the kept file predictable: 09:05:07 UTC on this day
        // becomes 20261223T090507Z.
        DateTime when = new(2026, 12, 23, 9, 5, 7, DateTimeKind.Utc);

        PreferenceStore store = Open(() => when);

        Assert.Equal(0, store.Count);
        string aside = PrefsFile + ".corrupt-20261223T090507Z";
        Assert.True(File.Exists(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(PrefsFile));
        string warning = Assert.Single(warnings);
        Assert.Contains(PrefsFile, warning);
        Assert.Contains(aside, warning);

        store.SetString("fresh", "yes");
        Assert.True(store.Save());
        Assert.Equal("yes", Open().GetString("fresh"));
    }

    [Fact]
    public void SecondCorruptionInTheSameSecondDoesNotOverwriteTheFirst()
    {
        DateTime when = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.WriteAllText(PrefsFile, "first");
        // Reading Count uses the store, so that on the worker route the first file has been moved
        // aside and its warning given before the second is written.
        _ = Open(() => when).Count;
        File.WriteAllText(PrefsFile, "second");
        _ = Open(() => when).Count;

        string stamp = PrefsFile + ".corrupt-20260102T030405Z";
        Assert.Equal("first", File.ReadAllText(stamp));
        // The stamp has only whole seconds, so the second file would get the same name; a counter
        // is added to keep both.
        Assert.Equal("second", File.ReadAllText(stamp + "-1"));
        Assert.Equal(2, warnings.Count);
    }
}

/// <summary>The same cases with the file read on a worker, and what that adds: warnings wait for the first use, on its thread.</summary>
public sealed class PreferenceStoreOnWorkerTests : PreferenceStoreTests
{
    protected override bool OnWorker => true;

    [Fact]
    public void WarningsOfTheReadingComeAtTheFirstUseOnItsThread()
    {
        // Has its own folder and list because the callback must also record the thread on which
        // each message arrives.
        string folder = Path.Combine(Path.GetTempPath(), "townrush-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, PreferenceStore.FILE_NAME), "{broken");
            List<(string message, int thread)> said = new();
            PreferenceStore store = PreferenceStore.Open(folder, message => said.Add((message, Environment.CurrentManagedThreadId)));
            // Gives the worker time to meet the broken file, so that the empty list shows a
            // warning held back rather than one not yet raised.
            Thread.Sleep(50);
            Assert.Empty(said);

            // This first use hands over the held warning on the calling thread, and the unreadable
            // file leaves no value to return.
            Assert.Null(store.GetString("save_game"));

            (string message, int thread) warning = Assert.Single(said);
            Assert.Contains("could not be read", warning.message);
            Assert.Equal(Environment.CurrentManagedThreadId, warning.thread);
            store.SetString("fresh", "yes");
            Assert.True(store.Save());
            // Later uses and a save do not repeat the warning.
            Assert.Single(said);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
