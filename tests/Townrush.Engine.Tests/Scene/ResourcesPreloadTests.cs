/*
 * Checks that preloading an asset changes when it is read but not what a load gives. Files are
 * written to temporary content roots, and Outcome turns each load into text, so that values, nulls
 * and errors can be compared between a plain load and a preloaded one. Resources is static state
 * shared by the process, so UseRoot resets it before a test sets its root, and Dispose restores
 * the former root and deletes the folders.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tests.Scene;

public sealed class ResourcesPreloadTests : IDisposable
{
    // Path under the content root, and its text; null for a file that is not there.
    private static readonly (string path, string? text)[] cases =
    {
        ("Assets/Plain", "{ \"name\": \"plain\", \"count\": 3 }"),
        ("Assets/Commented", "{ // kept\n \"name\": \"c\", \"count\": 1, }"),
        ("Assets/BadSyntax", "{ \"name\": \"x\", "),
        ("Assets/WrongKind", "{ \"name\": \"x\", \"count\": \"three\" }"),
        ("Assets/Null", "null"),
        ("Assets/Missing", null),
        ("Assets/AfterBroken", "{ \"name\": \"after\", \"count\": 9 }"),
    };

    /// <summary>
    /// Read before the test body runs, so it holds the root from before the test changed it.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly List<string> folders = new();

    public void Dispose()
    {
        Resources.Reset();
        Resources.ContentRoot = previousRoot;
        foreach (string folder in folders)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void APreloadedAssetLoadsAsItWouldHaveAndFailsWithTheSameErrorAtItsOwnLoad()
    {
        UseRoot(NewContent(cases));
        Dictionary<string, string> expected = new();
        foreach ((string path, _) in cases)
        {
            expected[path] = Outcome(path);
        }

        // Forgets what the plain loads left behind. Otherwise the second pass would return those
        // assets and not test the preload.
        Resources.Reset();
        string[] paths = Array.ConvertAll(cases, c => c.path);
        // The list includes broken and missing files. Preload itself must not throw for them, and
        // the file after the broken ones must still be read.
        Resources.Preload<Sample>(paths);
        foreach (string path in paths)
        {
            Assert.Equal(expected[path], Outcome(path));
        }
        // Fixed expectations for three cases, since two passes that were wrong in the same way
        // would agree with each other.
        Assert.Equal("plain 3", expected["Assets/Plain"]);
        Assert.StartsWith(typeof(ResourceException).Name, expected["Assets/WrongKind"], StringComparison.Ordinal);
        Assert.Equal("null", expected["Assets/Missing"]);
    }

    [Fact]
    public void APreloadedAssetIsKeptAndAPreloadFromAnotherRootIsReadAgain()
    {
        string first = NewContent(new[] { ("Assets/Plain", (string?)"{ \"name\": \"first\", \"count\": 1 }") });
        string second = NewContent(new[] { ("Assets/Plain", (string?)"{ \"name\": \"second\", \"count\": 2 }") });

        UseRoot(first);
        Resources.Preload<Sample>("Assets/Plain");
        Sample loaded = Resources.Load<Sample>("Assets/Plain")!;
        Assert.Equal("first", loaded.name);
        // A second load gives the same object, not an equal copy.
        Assert.Same(loaded, Resources.Load<Sample>("Assets/Plain"));

        Resources.Reset();
        UseRoot(first);
        Resources.Preload<Sample>("Assets/Plain");
        // The root changes after the preload and without a reset, so the text already read from
        // the first root must not be used.
        Resources.ContentRoot = second;
        Assert.Equal("second", Resources.Load<Sample>("Assets/Plain")!.name);
    }

    /// <summary>What a load gives, as text: the asset's fields, "null", or the exception's type and message.</summary>
    private static string Outcome(string path)
    {
        try
        {
            Sample? sample = Resources.Load<Sample>(path);
            return sample == null ? "null" : sample.name + " " + sample.count;
        }
        catch (Exception e)
        {
            // Includes the message, so a preloaded asset must fail with the same wording and not
            // just the same exception type.
            return e.GetType().Name + ": " + e.Message;
        }
    }

    private void UseRoot(string root)
    {
        Resources.Reset();
        Resources.ContentRoot = root;
    }

    private string NewContent((string path, string? text)[] files)
    {
        string root = Path.Combine(Path.GetTempPath(), "townrush-preload-" + Guid.NewGuid().ToString("N"));
        // Noted before anything is written, so Dispose knows about the folder even if writing
        // fails.
        folders.Add(root);
        foreach ((string path, string? text) in files)
        {
            // A null text writes no file, which makes the missing asset.
            if (text != null)
            {
                string file = Path.Combine(root, path + ".json");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, text);
            }
        }
        return root;
    }

    /// <summary>
    /// The field names are the keys used in the JSON texts.
    /// </summary>
    public sealed class Sample
    {
        public string? name;
        public int count;
    }
}
