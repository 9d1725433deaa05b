/*
 * Plays sound by string key through audio sources that all sit on one game object, which OnInit
 * creates. Clips and groups are registered separately, and a play request passes the mute check
 * and then the key lookup before it touches a source. Music has a single source, while effects
 * share a list of sources that grows when differing pitches overlap. OnInit must run before
 * playback or mute changes, since it reads the saved mute flags and builds the sources;
 * registration and GetMusic do not depend on it.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Townrush.Core;
using Townrush.Engine.Audio;
using Townrush.Engine.Scene;

namespace Townrush.Feedback;

/// <summary>
/// One looping music track and any number of overlapping effects, by clip key. The two mute flags live in
/// persistence and survive restarts; a muted request is refused (with a log line) rather than played quietly.
/// </summary>
public sealed class AudioService : IAudioService, IService
{
    /// <summary>
    /// These strings are the saved keys, so changing one makes OnInit miss the player's stored
    /// choice and fall back to unmuted.
    /// </summary>
    public const string PERSISTENCY__MUSIC_MUTED = "music_muted";
    public const string PERSISTENCY__EFFECTS_MUTED = "effects_muted";
    public const string AUDIO_PLAYER_NAME = "Audio Player";

    public const string MUSIC_MUTED_REFUSAL = "Music is muted but you are still trying to play it";
    public const string MISSING_CLIP_REFUSAL = "Audio Clips does not contain a clip with the key : ";
    public const string EFFECTS_MUTED_REFUSAL = "Effects are muted but you are still trying to play it";
    public const string GROUP_EFFECTS_MUTED_REFUSAL = "Effects are muted but you are still trying to play one with from the group : ";
    public const string MISSING_GROUP_REFUSAL = "Audio Groups does not contain a group with the key : ";

    /// <summary>
    /// Kept apart from the resolved field below, which stays null until OnInit and so lets the
    /// Persistence property detect early use.
    /// </summary>
    private readonly IPersistence? givenPersistence;
    private IPersistence? persistence;

    public readonly Dictionary<string, AudioClip> audioClips = new();
    public Dictionary<string, List<string>> audioGroups = new();
    public AudioSource? musicAudioSource;
    public List<AudioSource> effectAudioSources = new();
    public GameObject? audioPlayerGO;
    public bool isMusicMuted;
    public bool isEffectsMuted;

    /// <param name="persistence">Where the mute flags are kept; the registered <see cref="Persistence"/> service when none is given.</param>
    public AudioService(IPersistence? persistence = null)
    {
        givenPersistence = persistence;
    }

    public void OnInit()
    {
        Dbg.Log("Initialization of Audio Service", LogColor.WHITE);
        // The service lookup waits until here instead of the constructor, so Persistence needs to
        // be registered only by the time OnInit runs, and not at all when one was passed in.
        persistence = givenPersistence ?? ServiceLocator.GetService<Persistence>();
        isMusicMuted = persistence.Get(PERSISTENCY__MUSIC_MUTED, false);
        isEffectsMuted = persistence.Get(PERSISTENCY__EFFECTS_MUTED, false);
        audioPlayerGO = new GameObject(AUDIO_PLAYER_NAME);
        // Keeps the player object across scene loads; the source fields would otherwise point at
        // destroyed components.
        GameObject.DontDestroyOnLoad(audioPlayerGO);
        musicAudioSource = audioPlayerGO.AddComponent<AudioSource>();
        effectAudioSources = new List<AudioSource> { audioPlayerGO.AddComponent<AudioSource>() };
    }

    public void OnDestroy()
    {
    }

    /// <summary>Adds every path that loads as a clip (once per path); the groups become the given dictionary, or none.</summary>
    public void RegisterAudios(IReadOnlyList<string>? audioList, Dictionary<string, List<string>>? audioGroupDictionary)
    {
        if (audioList != null)
        {
            for (int i = 0; i < audioList.Count; i++)
            {
                string path = audioList[i];
                // The null test comes first because a dictionary throws on a null key. Skipping
                // known paths keeps the loaded clip and avoids the exception Add throws for a
                // duplicate.
                if (path == null || audioClips.ContainsKey(path))
                {
                    continue;
                }
                AudioClip? clip = AudioClips.Load(path);
                // A path that does not load is left out without a log line here; it shows up later
                // as the missing clip refusal when played, and another registration tries it
                // again.
                if (clip != null)
                {
                    audioClips.Add(path, clip);
                }
            }
        }
        // Clips add up over calls but groups are replaced, so a second call with null groups keeps
        // the clips and drops all groups. The caller's dictionary is held, not copied, so later
        // changes to it take effect here.
        audioGroups = audioGroupDictionary ?? new Dictionary<string, List<string>>();
    }

    public bool PlayMusic(string i_clipKey, float i_volume)
    {
        // The mute test precedes the lookup, so an unknown key requested while muted logs the mute
        // refusal, not the missing clip.
        if (isMusicMuted)
        {
            return Refuse(MUSIC_MUTED_REFUSAL);
        }
        if (!TryGetClip(i_clipKey, out AudioClip? clip))
        {
            return Refuse(MISSING_CLIP_REFUSAL + i_clipKey);
        }
        AudioSource music = Music;
        music.Clip = clip;
        music.Volume = i_volume;
        music.Loop = true;
        music.Play();
        return true;
    }

    public bool StopMusic()
    {
        Music.Stop();
        return true;
    }

    public bool PauseMusic()
    {
        Music.Pause();
        return true;
    }

    public bool UnPauseMusic()
    {
        Music.UnPause();
        return true;
    }

    /// <summary>The name of the music player's clip (its key), or null when it has none.</summary>
    public string? GetMusic() => musicAudioSource?.Clip?.Name;

    /// <summary>
    /// Silences the source without stopping it or clearing its clip, so GetMusic still reports the
    /// track. MusicDirector relies on that: after unmuting it starts a track only if the reported
    /// key differs from the wanted one, as when music was muted from the start and no clip was set.
    /// </summary>
    public bool MuteMusic(bool i_isMuted)
    {
        isMusicMuted = i_isMuted;
        Persistence.Set(PERSISTENCY__MUSIC_MUTED, i_isMuted, true);
        Music.Mute = i_isMuted;
        return true;
    }

    public bool IsMusicMuted() => isMusicMuted;

    public bool IsEffectsMuted() => isEffectsMuted;

    public bool PlayEffect(string i_clipKey, float i_volume, float i_pitch)
    {
        if (isEffectsMuted)
        {
            return Refuse(EFFECTS_MUTED_REFUSAL);
        }
        if (!TryGetClip(i_clipKey, out AudioClip? clip))
        {
            return Refuse(MISSING_CLIP_REFUSAL + i_clipKey);
        }
        // The source is chosen by pitch before its pitch is set, so the assignment never changes
        // the pitch of a source that is still playing at another one.
        AudioSource source = EffectSourceFor(i_pitch);
        source.Pitch = i_pitch;
        source.PlayOneShot(clip, i_volume);
        return true;
    }

    public bool PlayRandomEffectFromGroup(string i_groupKey, float i_volume, float i_pitch)
    {
        if (!TryGetGroup(i_groupKey, out List<string>? group))
        {
            return false;
        }
        // An empty group plays nothing and still returns true; the result tells that the group was
        // found, not that a clip sounded.
        if (group.Count > 0)
        {
            PlayEffect(group[GeneralRandom.Range(0, group.Count)], i_volume, i_pitch);
        }
        return true;
    }

    public bool PlayEffectFromGroup(string i_groupKey, int i_clipIndex, float i_volume, float i_pitch)
    {
        if (!TryGetGroup(i_groupKey, out List<string>? group))
        {
            return false;
        }
        // For a group of 3, indexes 0 to 2 pass; -1 or 3 only logs a warning and returns true.
        if (i_clipIndex < 0 || i_clipIndex >= group.Count)
        {
            Dbg.LogWarning($"Audio Group {i_groupKey} has no clip at index {i_clipIndex}; it holds {group.Count}");
            return true;
        }
        PlayEffect(group[i_clipIndex], i_volume, i_pitch);
        return true;
    }

    public bool MuteEffects(bool i_isMuted)
    {
        isEffectsMuted = i_isMuted;
        Persistence.Set(PERSISTENCY__EFFECTS_MUTED, i_isMuted, true);
        // Reaches effects already sounding, which the flag alone would not, since PlayEffect tests
        // it only when a request starts.
        for (int i = 0; i < effectAudioSources.Count; i++)
        {
            effectAudioSources[i].Mute = i_isMuted;
        }
        return true;
    }

    private const string BEFORE_INIT = "AudioService is used before its OnInit.";

    private IPersistence Persistence => persistence ?? throw new InvalidOperationException(BEFORE_INIT);

    private AudioSource Music => musicAudioSource ?? throw new InvalidOperationException(BEFORE_INIT);

    // The first player that is silent or already at this pitch; else a new one. The list never shrinks.
    private AudioSource EffectSourceFor(float pitch)
    {
        for (int i = 0; i < effectAudioSources.Count; i++)
        {
            AudioSource source = effectAudioSources[i];
            if (!source.IsPlaying || source.Pitch == pitch)
            {
                return source;
            }
        }
        GameObject player = audioPlayerGO ?? throw new InvalidOperationException(BEFORE_INIT);
        AudioSource added = player.AddComponent<AudioSource>();
        effectAudioSources.Add(added);
        return added;
    }

    private bool TryGetClip(string key, [NotNullWhen(true)] out AudioClip? clip)
    {
        clip = null;
        return key != null && audioClips.TryGetValue(key, out clip);
    }

    private bool TryGetGroup(string key, [NotNullWhen(true)] out List<string>? group)
    {
        group = null;
        if (isEffectsMuted)
        {
            Refuse(GROUP_EFFECTS_MUTED_REFUSAL + key);
            return false;
        }
        if (key == null || !audioGroups.TryGetValue(key, out group))
        {
            Refuse(MISSING_GROUP_REFUSAL + key);
            return false;
        }
        return true;
    }

    private static bool Refuse(string message)
    {
        Dbg.Log(message, LogColor.YELLOW);
        return false;
    }
}
