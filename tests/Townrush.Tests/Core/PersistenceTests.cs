/*
 * Checks that Persistence keeps typed values as JSON text in a PreferenceStore, and that a Set
 * reaches prefs.json when its last argument asks for a flush. Each test builds its store over its
 * own TempFolder, so no key leaks from one test to another. A restart is played by building a
 * second Persistence over the same folder, which can see only what is on disk.
 */
using System.IO;
using Townrush.Core;
using Townrush.Engine.Platform;

namespace Townrush.Tests.Core;

public sealed class PersistenceTests
{
    /// <summary>
    /// The expected JSON in ValuesAreEncodedByKind lists these public fields by name and in this
    /// order, so renaming or moving one breaks that test.
    /// </summary>
    private sealed class Profile
    {
        public int level = 1;
        public string name = "";
        public bool hapticsOn;
    }

    [Fact]
    public void AFlushedSwitchIsStoredAsJsonTextAndReadOnTheNextStart()
    {
        using TempFolder folder = new();
        using LogCapture log = new();
        Persistence fresh = new(new PreferenceStore(folder.Path));
        Assert.False(fresh.Get("music_muted", false));
        // The Get above returned its default without creating the key.
        Assert.False(fresh.Has("music_muted"));

        fresh.Set("music_muted", true, true);

        Assert.Equal("true", fresh.Store.GetString("music_muted"));
        // The file holds JSON text inside a JSON string, so the boolean appears in quotes.
        Assert.Contains("\"music_muted\": \"true\"", File.ReadAllText(Path.Combine(folder.Path, "prefs.json")));
        Persistence restarted = new(new PreferenceStore(folder.Path));
        Assert.True(restarted.Get("music_muted", false));
        log.AssertNoProblems();
    }

    [Fact]
    public void WithoutFlushNothingReachesTheDisk()
    {
        using TempFolder folder = new();
        Persistence persistence = new(new PreferenceStore(folder.Path));
        persistence.Set("effects_muted", true, false);
        Assert.True(persistence.Get("effects_muted", false));
        Assert.False(new Persistence(new PreferenceStore(folder.Path)).Has("effects_muted"));
    }

    [Fact]
    public void ValuesAreEncodedByKind()
    {
        using TempFolder folder = new();
        Persistence persistence = new(new PreferenceStore(folder.Path));
        persistence.Set("n", 12, false);
        persistence.Set("f", 0.5f, false);
        persistence.Set("s", "Zoë", false);
        persistence.Set("o", new Profile { level = 4, name = "Ann", hapticsOn = true }, false);

        Assert.Equal("12", persistence.Store.GetString("n"));
        Assert.Equal("0.5", persistence.Store.GetString("f"));
        // The quotes belong to the stored text, and ë is written as an escape.
        Assert.Equal("\"Zo\\u00EB\"", persistence.Store.GetString("s"));
        Assert.Equal("{\"level\":4,\"name\":\"Ann\",\"hapticsOn\":true}", persistence.Store.GetString("o"));
        // The default passed here has level 1 and an empty name, so 4 and Ann can only come from
        // the store.
        Profile back = persistence.Get("o", new Profile());
        Assert.Equal((4, "Ann", true), (back.level, back.name, back.hapticsOn));
        Assert.Equal("Zoë", persistence.Get("s", ""));
    }

    /// <summary>
    /// Each text fails as a boolean in its own way: the first is not JSON, the second is a JSON
    /// string and the third is null.
    /// </summary>
    [Theory]
    [InlineData("yes")]
    [InlineData("\"true\"")]
    [InlineData("null")]
    public void AStoredTextThatIsNotTheTypeGivesTheDefaultWithAWarning(string stored)
    {
        using TempFolder folder = new();
        using LogCapture log = new();
        Persistence persistence = new(new PreferenceStore(folder.Path));
        persistence.Store.SetString("music_muted", stored);

        Assert.True(persistence.Get("music_muted", true));

        (LogLevel level, string text) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.WARNING, level);
        Assert.StartsWith("[Persistence] : Stored value of \"music_muted\"", text);
    }

    [Fact]
    public void RemoveAndRemoveAllDeleteKeys()
    {
        using TempFolder folder = new();
        Persistence persistence = new(new PreferenceStore(folder.Path));
        persistence.Set("a", 1, false);
        persistence.Set("b", 2, false);
        persistence.Remove("a");
        Assert.False(persistence.Has("a"));
        Assert.True(persistence.Has("b"));
        persistence.RemoveAll();
        Assert.False(persistence.Has("b"));
        Assert.Equal(7, persistence.Get("b", 7));
    }
}
