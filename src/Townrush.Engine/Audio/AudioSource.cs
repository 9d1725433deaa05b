using System;
using System.Collections.Generic;
using Raylib_cs;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Audio;

/// <summary>
/// Plays one clip (looping or not) and any number of overlapping one-shots. Whether it is playing follows the
/// clips' lengths on the real-time clock, with or without a device, so logic that waits for a source to fall
/// silent behaves the same in a window, headless and in tests.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots heard at once on one source; a further one replaces the oldest.</summary>
    public const int MAX_ONE_SHOTS = 32;
    public const float MIN_PITCH = 0.1f;
    public const float MAX_PITCH = 4f;

    private enum VoiceState
    {
        STOPPED,
        PLAYING,
        PAUSED,
    }

    // A voice's position is in clip seconds, valid at real time `stamp`; playing voices advance at the pitch.
    private sealed class Voice
    {
        public AudioClip? clip;
        public VoiceState state;
        public float position;
        public float stamp;
        public float startTime;
        public float volumeScale = 1f;
        public AudioClip? aliasClip;
        public Sound alias;
        public bool hasAlias;
    }

    private readonly Voice main = new();
    private readonly List<Voice> oneShots = new();
    private AudioClip? clip;
    private Music music;
    private AudioClip? musicClip;
    private bool hasMusic;
    private bool loop;
    private bool mute;
    private float volume = 1f;
    private float pitch = 1f;

    private static float Now => Time.UnscaledTime;

    /// <summary>The clip of <see cref="Play"/>; changing it stops that clip (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value)
            {
                return;
            }
            StopMain();
            clip = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value)
            {
                return;
            }
            if (!value && main.state != VoiceState.STOPPED && main.clip != null)
            {
                // The current pass is the last one.
                float now = Now;
                main.position = PositionOf(main, now) % main.clip.Length;
                main.stamp = now;
            }
            loop = value;
            if (hasMusic)
            {
                music.Looping = value;
            }
        }
    }

    /// <summary>0 to 1; one-shots play at this times their own scale.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyAll();
        }
    }

    /// <summary>Playback speed as set; the sound itself is held to <see cref="MIN_PITCH"/>..<see cref="MAX_PITCH"/>.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            float now = Now;
            Rebase(main, now);
            for (int i = 0; i < oneShots.Count; i++)
            {
                Rebase(oneShots[i], now);
            }
            pitch = value;
            ApplyAll();
        }
    }

    /// <summary>Silences the source without stopping it: muted clips still run their course.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyAll();
        }
    }

    /// <summary>True while the clip or any one-shot is playing (not paused).</summary>
    public bool IsPlaying
    {
        get
        {
            float now = Now;
            if (IsVoicePlaying(main, now, loop))
            {
                return true;
            }
            for (int i = 0; i < oneShots.Count; i++)
            {
                if (IsVoicePlaying(oneShots[i], now, false))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>One-shots still playing or paused on this source.</summary>
    public int ActiveOneShots
    {
        get
        {
            float now = Now;
            int count = 0;
            for (int i = 0; i < oneShots.Count; i++)
            {
                IsVoicePlaying(oneShots[i], now, false);
                if (oneShots[i].state != VoiceState.STOPPED)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>Voices the device is actually playing, for tests of the device path.</summary>
    internal int DeviceVoicesPlaying
    {
        get
        {
            int count = hasMusic && Raylib.IsMusicStreamPlaying(music) ? 1 : 0;
            for (int i = 0; i < oneShots.Count; i++)
            {
                if (oneShots[i].hasAlias && Raylib.IsSoundPlaying(oneShots[i].alias))
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>Device voices held for one-shots (each an alias of its clip's sound).</summary>
    internal int DeviceAliases
    {
        get
        {
            int count = 0;
            for (int i = 0; i < oneShots.Count; i++)
            {
                if (oneShots[i].hasAlias)
                {
                    count++;
                }
            }
            return count;
        }
    }

    private float EffectivePitch => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MIN_PITCH, MAX_PITCH);

    /// <summary>Starts <see cref="Clip"/> from its beginning; does nothing without a valid clip or while inactive.</summary>
    public void Play()
    {
        if (clip == null || !clip.IsValid || !IsActiveAndEnabled)
        {
            return;
        }
        float now = Now;
        main.clip = clip;
        main.state = VoiceState.PLAYING;
        main.position = 0f;
        main.stamp = now;
        main.startTime = now;
        if (!AudioDevice.IsReady)
        {
            return;
        }
        if (musicClip != clip)
        {
            UnloadMusic();
            if (clip.TryLoadMusic(out music))
            {
                hasMusic = true;
                musicClip = clip;
                AudioDevice.Track(this);
            }
        }
        if (hasMusic)
        {
            Raylib.StopMusicStream(music);
            music.Looping = loop;
            ApplyMusic();
            Raylib.PlayMusicStream(music);
        }
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!oneShot.IsValid || !IsActiveAndEnabled)
        {
            return;
        }
        float now = Now;
        Voice voice = FreeVoice(oneShot, now);
        voice.clip = oneShot;
        voice.state = VoiceState.PLAYING;
        voice.position = 0f;
        voice.stamp = now;
        voice.startTime = now;
        voice.volumeScale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        if (!oneShot.TryGetSound(out Sound sound))
        {
            return;
        }
        if (voice.hasAlias && voice.aliasClip != oneShot)
        {
            Raylib.UnloadSoundAlias(voice.alias);
            voice.hasAlias = false;
        }
        if (!voice.hasAlias)
        {
            // TryGetSound checked the sound is valid: an alias of an invalid sound would crash the device layer.
            voice.alias = Raylib.LoadSoundAlias(sound);
            voice.aliasClip = oneShot;
            voice.hasAlias = true;
            AudioDevice.Track(this);
        }
        ApplyVoice(voice);
        Raylib.PlaySound(voice.alias);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = 0; i < oneShots.Count; i++)
        {
            Voice v = oneShots[i];
            v.state = VoiceState.STOPPED;
            if (v.hasAlias)
            {
                Raylib.StopSound(v.alias);
            }
        }
    }

    /// <summary>Holds the clip and the one-shots where they are, until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        float now = Now;
        if (IsVoicePlaying(main, now, loop))
        {
            main.position = PositionOf(main, now);
            main.state = VoiceState.PAUSED;
            if (hasMusic)
            {
                Raylib.PauseMusicStream(music);
            }
        }
        for (int i = 0; i < oneShots.Count; i++)
        {
            Voice v = oneShots[i];
            if (IsVoicePlaying(v, now, false))
            {
                v.position = PositionOf(v, now);
                v.state = VoiceState.PAUSED;
                if (v.hasAlias)
                {
                    Raylib.PauseSound(v.alias);
                }
            }
        }
    }

    public void UnPause()
    {
        float now = Now;
        if (main.state == VoiceState.PAUSED)
        {
            main.state = VoiceState.PLAYING;
            main.stamp = now;
            if (hasMusic)
            {
                Raylib.ResumeMusicStream(music);
            }
        }
        for (int i = 0; i < oneShots.Count; i++)
        {
            Voice v = oneShots[i];
            if (v.state == VoiceState.PAUSED)
            {
                v.state = VoiceState.PLAYING;
                v.stamp = now;
                if (v.hasAlias)
                {
                    Raylib.ResumeSound(v.alias);
                }
            }
        }
    }

    protected internal override void Update()
    {
        // A stream is fed from the main thread; a frame late is still inside the device's buffer.
        if (hasMusic && main.state == VoiceState.PLAYING)
        {
            Raylib.UpdateMusicStream(music);
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        ReleaseDeviceResources();
        AudioDevice.Untrack(this);
    }

    internal void ReleaseDeviceResources()
    {
        UnloadMusic();
        for (int i = 0; i < oneShots.Count; i++)
        {
            Voice v = oneShots[i];
            if (v.hasAlias)
            {
                Raylib.UnloadSoundAlias(v.alias);
                v.hasAlias = false;
                v.aliasClip = null;
                v.alias = default;
            }
        }
    }

    private void UnloadMusic()
    {
        if (hasMusic)
        {
            Raylib.UnloadMusicStream(music);
        }
        hasMusic = false;
        musicClip = null;
        music = default;
    }

    private void StopMain()
    {
        main.state = VoiceState.STOPPED;
        if (hasMusic)
        {
            Raylib.StopMusicStream(music);
        }
    }

    // A stopped voice with the same clip keeps its alias; else any stopped voice; else a new one; else the oldest.
    private Voice FreeVoice(AudioClip wanted, float now)
    {
        Voice? anyFree = null;
        Voice? oldest = null;
        for (int i = 0; i < oneShots.Count; i++)
        {
            Voice v = oneShots[i];
            IsVoicePlaying(v, now, false);
            if (v.state == VoiceState.STOPPED)
            {
                if (v.aliasClip == wanted)
                {
                    return v;
                }
                anyFree ??= v;
            }
            else if (oldest == null || v.startTime < oldest.startTime)
            {
                oldest = v;
            }
        }
        if (anyFree != null)
        {
            return anyFree;
        }
        if (oneShots.Count < MAX_ONE_SHOTS || oldest == null)
        {
            Voice created = new();
            oneShots.Add(created);
            return created;
        }
        if (oldest.hasAlias)
        {
            Raylib.StopSound(oldest.alias);
        }
        return oldest;
    }

    private bool IsVoicePlaying(Voice v, float now, bool looping)
    {
        if (v.state != VoiceState.PLAYING)
        {
            return false;
        }
        if (!looping && v.clip != null && PositionOf(v, now) >= v.clip.Length)
        {
            v.state = VoiceState.STOPPED;
            return false;
        }
        return true;
    }

    private float PositionOf(Voice v, float now)
    {
        if (v.state != VoiceState.PLAYING)
        {
            return v.position;
        }
        return v.position + Math.Max(0f, now - v.stamp) * EffectivePitch;
    }

    private void Rebase(Voice v, float now)
    {
        if (v.state == VoiceState.PLAYING)
        {
            v.position = PositionOf(v, now);
            v.stamp = now;
        }
    }

    private void ApplyAll()
    {
        ApplyMusic();
        for (int i = 0; i < oneShots.Count; i++)
        {
            ApplyVoice(oneShots[i]);
        }
    }

    private void ApplyMusic()
    {
        if (hasMusic)
        {
            Raylib.SetMusicVolume(music, mute ? 0f : volume);
            Raylib.SetMusicPitch(music, EffectivePitch);
        }
    }

    private void ApplyVoice(Voice v)
    {
        if (v.hasAlias)
        {
            Raylib.SetSoundVolume(v.alias, mute ? 0f : volume * v.volumeScale);
            Raylib.SetSoundPitch(v.alias, EffectivePitch);
        }
    }
}
