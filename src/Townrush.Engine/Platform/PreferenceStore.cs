using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using System.Threading.Tasks;

namespace Townrush.Engine.Platform;

/// <summary>
/// The application's key to text store, kept as one JSON object in "prefs.json" in the data folder.
/// Changes live in memory until <see cref="Save"/>, which replaces the file atomically (temporary file,
/// flushed to disk, renamed over the old one), so a crash leaves either the old file or the new one.
/// A file that cannot be read is moved aside as "prefs.json.corrupt-&lt;UTC time&gt;" and the store starts empty.
/// Problems are reported through the warning sink, never thrown: the game runs on with what it has.
/// <see cref="Open"/> reads the file on a worker instead; the first use waits for it and gives its warnings.
/// </summary>
public sealed class PreferenceStore
{
    public const string FILE_NAME = "prefs.json";
    public const string TEMP_SUFFIX = ".tmp";
    public const string CORRUPT_SUFFIX = ".corrupt-";
    public const string CORRUPT_TIME_FORMAT = "yyyyMMdd'T'HHmmss'Z'";

    private static readonly byte[] byteOrderMark = { 0xEF, 0xBB, 0xBF };

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly Action<string> warn;

    // Set while the file is read on a worker: its warnings, given on the caller's thread at the first use.
    private Task<List<string>>? reading;
    private readonly Func<DateTime> utcNow;

    // False when an unreadable file could not be moved aside: saving would destroy it.
    private bool canSave = true;

    /// <summary>Called after the temporary file is complete and before the rename; lets tests simulate a crash there.</summary>
    internal Action? beforeRename;

    /// <param name="warningSink">Receives every problem as one line; standard error when none is given.</param>
    public PreferenceStore(string dataFolder, Action<string>? warningSink = null)
        : this(dataFolder, warningSink, null)
    {
    }

    internal PreferenceStore(string dataFolder, Action<string>? warningSink, Func<DateTime>? utcClock, bool onWorker = false)
    {
        if (string.IsNullOrEmpty(dataFolder))
        {
            throw new ArgumentException("The preference store needs a data folder.", nameof(dataFolder));
        }
        DataFolder = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(DataFolder, FILE_NAME);
        warn = warningSink ?? (message => Console.Error.WriteLine("warning: " + message));
        utcNow = utcClock ?? (() => DateTime.UtcNow);
        if (onWorker)
        {
            reading = Task.Run(() =>
            {
                List<string> said = new();
                Load(said.Add);
                return said;
            });
            return;
        }
        Load(warn);
    }

    /// <summary>
    /// A store whose file is read on a worker while the caller goes on (parsing the first JSON of a process takes
    /// milliseconds); every member but the paths waits for it, and the first use gives what the reading warned.
    /// </summary>
    public static PreferenceStore Open(string dataFolder, Action<string>? warningSink = null) => new(dataFolder, warningSink, null, onWorker: true);

    internal static PreferenceStore Open(string dataFolder, Action<string>? warningSink, Func<DateTime>? utcClock) => new(dataFolder, warningSink, utcClock, onWorker: true);

    private Dictionary<string, string> Values
    {
        get
        {
            if (reading != null)
            {
                Task<List<string>> done = reading;
                reading = null;
                foreach (string message in done.GetAwaiter().GetResult())
                {
                    warn(message);
                }
            }
            return values;
        }
    }

    public string DataFolder { get; }

    public string FilePath { get; }

    public int Count => Values.Count;

    public bool Has(string key) => Values.ContainsKey(key);

    /// <summary>The text stored under <paramref name="key"/>, or null when there is none.</summary>
    public string? GetString(string key) => Values.TryGetValue(key, out string? value) ? value : null;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Values[key] = value;
    }

    public void Delete(string key) => Values.Remove(key);

    public void DeleteAll() => Values.Clear();

    /// <summary>Writes every key to disk; false (with a warning) when the file could not be written.</summary>
    public bool Save()
    {
        Dictionary<string, string> current = Values;
        if (!canSave)
        {
            warn($"Preferences not saved: {FilePath} could not be read or moved aside, and saving would overwrite it.");
            return false;
        }
        string temp = FilePath + TEMP_SUFFIX;
        try
        {
            Directory.CreateDirectory(DataFolder);
            using (FileStream stream = new(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (Utf8JsonWriter writer = new(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                {
                    WriteValues(writer, current);
                }
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"Preferences not saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    private static void WriteValues(Utf8JsonWriter writer, Dictionary<string, string> values)
    {
        // Sorted so the file reads the same after every save.
        List<string> keys = new(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        writer.WriteStartObject();
        foreach (string key in keys)
        {
            writer.WriteString(key, values[key]);
        }
        writer.WriteEndObject();
    }

    private void Load(Action<string> warn)
    {
        // A temporary file is only ever the remains of a save that did not finish; the real file is intact.
        TryDelete(FilePath + TEMP_SUFFIX, warn);
        if (!File.Exists(FilePath))
        {
            return;
        }
        string reason;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            if (TryParse(bytes, out reason))
            {
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        values.Clear();
        KeepAside(reason, warn);
    }

    private bool TryParse(byte[] bytes, out string reason)
    {
        try
        {
            // An editor may have put a UTF-8 byte order mark in front; it is no part of the JSON.
            ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith(byteOrderMark) ? bytes.AsMemory(byteOrderMark.Length) : bytes;
            using JsonDocument document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"expected a JSON object, found {document.RootElement.ValueKind}";
                return false;
            }
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    reason = $"the value of '{property.Name}' is {property.Value.ValueKind}, expected a string";
                    return false;
                }
                values[property.Name] = property.Value.GetString()!;
            }
            reason = string.Empty;
            return true;
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return false;
        }
        catch (InvalidOperationException)
        {
            // A \ud800 escape is valid JSON but half a character: the runtime cannot make a text of it.
            values.Clear();
            reason = "a key or value holds an escape that is no character (a lone surrogate)";
            return false;
        }
    }

    private void KeepAside(string reason, Action<string> warn)
    {
        string stamp = utcNow().ToUniversalTime().ToString(CORRUPT_TIME_FORMAT, CultureInfo.InvariantCulture);
        string aside = FilePath + CORRUPT_SUFFIX + stamp;
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = FilePath + CORRUPT_SUFFIX + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            File.Move(FilePath, aside);
            warn($"Preferences in {FilePath} could not be read ({reason}); kept them as {aside} and started with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            canSave = false;
            warn($"Preferences in {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); starting with empty preferences that will not be saved.");
        }
    }

    private static void TryDelete(string path, Action<string> warn)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"Could not remove the unfinished preference file {path}: {e.Message}");
        }
    }
}
