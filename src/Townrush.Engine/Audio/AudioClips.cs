using System;
using System.Collections.Generic;

namespace Townrush.Engine.Audio;

/// <summary>
/// Audio clips by resource path ("Audio/ButtonPress"). The game has no sound files: it makes its clips in
/// code at start and registers them here, where loading by path finds them.
/// </summary>
public static class AudioClips
{
    private static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public static int Count => clips.Count;

    /// <summary>Registers <paramref name="clip"/> under <paramref name="path"/>, replacing an earlier one.</summary>
    public static void Register(string path, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(clip);
        clips[path] = clip;
    }

    public static bool Contains(string path) => clips.ContainsKey(path);

    /// <summary>The clip registered under <paramref name="path"/>, or null when there is none.</summary>
    public static AudioClip? Load(string? path) => path != null && clips.TryGetValue(path, out AudioClip? clip) ? clip : null;

    /// <summary>Forgets every clip (tests, a new application).</summary>
    public static void Reset() => clips.Clear();
}
