using System;
using System.Collections.Generic;
using System.Threading.Tasks;

namespace Townrush.Engine.Audio;

/// <summary>
/// Audio clips by resource path ("Audio/ButtonPress"). The game has no sound files: it makes its clips in
/// code at start (on worker threads, see <see cref="RegisterMaking"/>) and registers them here, where loading by
/// path finds them.
/// </summary>
public static class AudioClips
{
    private static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    // Clips still being made on worker threads; the first load of one waits for it.
    private static readonly Dictionary<string, Task<AudioClip>> making = new(StringComparer.Ordinal);

    public static int Count => clips.Count + making.Count;

    /// <summary>Registers <paramref name="clip"/> under <paramref name="path"/>, replacing an earlier one.</summary>
    public static void Register(string path, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(clip);
        making.Remove(path);
        clips[path] = clip;
    }

    /// <summary>
    /// Registers the clip that <paramref name="make"/> returns under <paramref name="path"/> and starts making it on
    /// a worker thread, so start-up does not wait for it; <see cref="Load"/> waits if it is not ready yet, and
    /// rethrows what making it threw. <paramref name="make"/> must touch no shared state.
    /// </summary>
    public static void RegisterMaking(string path, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(make);
        clips.Remove(path);
        making[path] = Task.Run(make);
    }

    public static bool Contains(string path) => clips.ContainsKey(path) || making.ContainsKey(path);

    /// <summary>The clip registered under <paramref name="path"/>, or null when there is none.</summary>
    public static AudioClip? Load(string? path)
    {
        if (path == null)
        {
            return null;
        }
        if (clips.TryGetValue(path, out AudioClip? clip))
        {
            return clip;
        }
        if (!making.Remove(path, out Task<AudioClip>? task))
        {
            return null;
        }
        clip = task.GetAwaiter().GetResult();
        clips[path] = clip;
        return clip;
    }

    /// <summary>Forgets every clip (tests, a new application); clips still being made are dropped when done.</summary>
    public static void Reset()
    {
        clips.Clear();
        making.Clear();
    }
}
