using System;
using System.Collections.Generic;
using Raylib_cs;
using Townrush.Engine.Loop;

namespace Townrush.Engine.Audio;

/// <summary>
/// The sound card, opened once by the window host. Without a device (a server, a container, the headless host)
/// every source stays silent but keeps its logical state, and the game runs on.
/// </summary>
public static class AudioDevice
{
    public const string NO_DEVICE_WARNING = "[AudioDevice] : no audio device, the game runs without sound";

    private static readonly List<AudioSource> sources = new();
    private static readonly List<AudioClip> clips = new();
    private static bool attempted;

    /// <summary>True once the device is open; clips are uploaded and sources heard only then.</summary>
    public static bool IsReady { get; private set; }

    /// <summary>Where the one line about a missing device goes; the loop's warning sink unless the game says otherwise.</summary>
    public static Action<string> Warn { get; set; } = static message => Application.Warn(message);

    /// <summary>Opens the default device on the first call; later calls only report whether it is open.</summary>
    public static bool Initialize()
    {
        if (attempted)
        {
            return IsReady;
        }
        attempted = true;
        // The sound stack reports a missing card in dozens of lines on standard error; we say it in one.
        int saved = NativeStderr.Silence();
        try
        {
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
        }
        finally
        {
            NativeStderr.Restore(saved);
        }
        if (!IsReady)
        {
            Warn(NO_DEVICE_WARNING);
        }
        return IsReady;
    }

    /// <summary>Releases every uploaded sound and closes the device; a later <see cref="Initialize"/> opens it again.</summary>
    public static void Close()
    {
        // Sources first: their streams read the memory that the clips own.
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            sources[i].ReleaseDeviceResources();
        }
        for (int i = clips.Count - 1; i >= 0; i--)
        {
            clips[i].ReleaseDeviceResources();
        }
        sources.Clear();
        clips.Clear();
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
        IsReady = false;
        attempted = false;
    }

    internal static void Track(AudioSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    internal static void Untrack(AudioSource source) => sources.Remove(source);

    internal static void Track(AudioClip clip)
    {
        if (!clips.Contains(clip))
        {
            clips.Add(clip);
        }
    }
}
