using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Threading.Tasks;

namespace Townrush.Engine.Scene;

/// <summary>
/// Content by resource path: object templates registered in code (or resolved from layout files by a prefix)
/// and JSON data assets under the content folder. A path that does not exist gives null; a file that exists
/// but is malformed throws <see cref="ResourceException"/>.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);
    private static readonly List<(string prefix, Func<string, ObjectTemplate?> resolve)> resolvers = new();
    private static readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);

    // Assets being read on a worker since Preload; the first Load of one takes it, waiting for the rest if need be.
    private static readonly Dictionary<string, PendingAsset> pending = new(StringComparer.Ordinal);

    public static readonly JsonSerializerOptions JSON_OPTIONS = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Puts compiled JSON metadata (a source-generated context) ahead of the reflection that reads every other
    /// type, so the first read of its types does not build their readers at run time (about 20 ms of the start).
    /// It takes effect only before the first read or write with <see cref="JSON_OPTIONS"/>; after that the
    /// options are fixed and the call changes nothing, as the same types are then read by reflection alike.
    /// </summary>
    public static void AddJsonMetadata(IJsonTypeInfoResolver resolver) => AddJsonMetadata(JSON_OPTIONS, resolver);

    /// <summary>The same for options of one's own.</summary>
    public static void AddJsonMetadata(JsonSerializerOptions options, IJsonTypeInfoResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(resolver);
        if (options.IsReadOnly || options.TypeInfoResolverChain.Contains(resolver))
        {
            return;
        }
        if (options.TypeInfoResolverChain.Count == 0)
        {
            options.TypeInfoResolverChain.Add(new DefaultJsonTypeInfoResolver());
        }
        options.TypeInfoResolverChain.Insert(0, resolver);
    }

    /// <summary>The folder that holds authored content; next to the executable by default.</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static void RegisterTemplate(string path, Func<GameObject> build)
    {
        templates[path] = new ObjectTemplate(path, build);
    }

    /// <summary>Paths starting with <paramref name="prefix"/> are turned into templates on first use (level layouts).</summary>
    public static void RegisterTemplateResolver(string prefix, Func<string, ObjectTemplate?> resolve)
    {
        resolvers.Add((prefix, resolve));
    }

    public static ObjectTemplate? LoadTemplate(string path)
    {
        if (templates.TryGetValue(path, out ObjectTemplate? template))
        {
            return template;
        }
        for (int i = 0; i < resolvers.Count; i++)
        {
            if (path.StartsWith(resolvers[i].prefix, StringComparison.Ordinal))
            {
                ObjectTemplate? resolved = resolvers[i].resolve(path);
                if (resolved != null)
                {
                    templates[path] = resolved;
                }
                return resolved;
            }
        }
        return null;
    }

    /// <summary>The full file name of a content path, with the extension given.</summary>
    public static string FileOf(string path, string extension = ".json") => Path.Combine(ContentRoot, path + extension);

    /// <summary>The text of a content file, or null when there is none.</summary>
    public static string? LoadText(string path, string extension = ".json")
    {
        string file = FileOf(path, extension);
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    /// <summary>
    /// Starts reading the data assets at <paramref name="paths"/> as T on a worker thread, one after the other, so
    /// that their first <see cref="Load{T}"/> finds them read, or waits for the rest. What reading one throws is
    /// thrown by its Load, as without the preload. Paths already read or being read are left alone; a path whose
    /// content root changed before its Load is read again there. Call it after <see cref="AddJsonMetadata"/>.
    /// </summary>
    public static void Preload<T>(params string[] paths) where T : class
    {
        List<string> files = new(paths.Length);
        List<PendingAsset> entries = new(paths.Length);
        for (int i = 0; i < paths.Length; i++)
        {
            if (assets.ContainsKey(paths[i]) || pending.ContainsKey(paths[i]))
            {
                continue;
            }
            PendingAsset entry = new(typeof(T), FileOf(paths[i]), files.Count);
            files.Add(entry.File);
            entries.Add(entry);
            pending[paths[i]] = entry;
        }
        if (files.Count == 0)
        {
            return;
        }
        string[] toRead = files.ToArray();
        Task<object?[]> reading = Task.Run(() => ReadAll<T>(toRead));
        for (int i = 0; i < entries.Count; i++)
        {
            entries[i].Reading = reading;
        }
    }

    /// <summary>A JSON data asset read once and kept; null when the file does not exist.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (assets.TryGetValue(path, out object? cached))
        {
            return cached as T;
        }
        if (pending.Remove(path, out PendingAsset? entry) && entry.Type == typeof(T) && entry.File == FileOf(path))
        {
            object? read = entry.Take();
            if (read != null)
            {
                assets[path] = read;
            }
            return read as T;
        }
        string? text = LoadText(path);
        if (text == null)
        {
            return null;
        }
        T asset = Parse<T>(text, FileOf(path));
        assets[path] = asset;
        return asset;
    }

    /// <summary>Reads JSON text into a T, naming the file and field on failure.</summary>
    public static T Parse<T>(string text, string fileName) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, JSON_OPTIONS)
                ?? throw new ResourceException(fileName, "$", $"a JSON object for {typeof(T).Name}, found null");
        }
        catch (JsonException e)
        {
            string field = string.IsNullOrEmpty(e.Path) ? "$" : e.Path;
            throw new ResourceException(fileName, field, $"valid JSON for {typeof(T).Name} ({FirstSentence(e.Message)})", e);
        }
    }

    /// <summary>Each file read as a T: the asset, null for a missing file, or what reading it threw.</summary>
    private static object?[] ReadAll<T>(string[] files) where T : class
    {
        object?[] read = new object?[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            try
            {
                read[i] = File.Exists(files[i]) ? Parse<T>(File.ReadAllText(files[i]), files[i]) : null;
            }
            catch (Exception e)
            {
                read[i] = ExceptionDispatchInfo.Capture(e);
            }
        }
        return read;
    }

    private static string FirstSentence(string message)
    {
        int stop = message.IndexOf(". ", StringComparison.Ordinal);
        return stop > 0 ? message[..stop] : message.TrimEnd('.');
    }

    /// <summary>Forgets cached assets and registered templates (tests, a new application).</summary>
    public static void Reset()
    {
        templates.Clear();
        resolvers.Clear();
        assets.Clear();
        pending.Clear();
    }

    /// <summary>One preloaded asset: what it is read as, from which file, and its place in its worker's results.</summary>
    private sealed class PendingAsset
    {
        public PendingAsset(Type type, string file, int index)
        {
            Type = type;
            File = file;
            Index = index;
        }

        public Type Type { get; }

        public string File { get; }

        public int Index { get; }

        public Task<object?[]>? Reading { get; set; }

        /// <summary>The asset (null for a missing file), waiting for the worker if need be; rethrows its failure.</summary>
        public object? Take()
        {
            object? read = Reading!.GetAwaiter().GetResult()[Index];
            if (read is ExceptionDispatchInfo failure)
            {
                failure.Throw();
            }
            return read;
        }
    }
}
