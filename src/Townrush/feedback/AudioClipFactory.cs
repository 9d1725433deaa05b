using System;
using Townrush.Data;
using Townrush.Engine.Audio;
using static Townrush.Feedback.Synth;

namespace Townrush.Feedback;

/// <summary>
/// The game's own sounds, made in code at start; the two music loops are most of the work (see the
/// audio-synthesis benchmark). Each clip is named after the resource path it is registered under, so a
/// player's clip name is a key the audio service accepts.
/// </summary>
public static class AudioClipFactory
{
    public const int SAMPLE_RATE = RATE;

    public const float MENU_MUSIC_SECONDS = 12f;
    public const float PLAY_MUSIC_SECONDS = 8f;

    private const float EFFECT_PEAK = 0.85f;
    private const float MUSIC_PEAK = 0.7f;

    private static readonly Partial[] pure = { new(1f, 1f, 1f) };
    private static readonly Partial[] bright = { new(1f, 1f, 1f), new(2f, 0.35f, 2.5f), new(3f, 0.12f, 4f) };
    private static readonly Partial[] bell = { new(1f, 1f, 1f), new(2.76f, 0.3f, 2.5f), new(5.4f, 0.1f, 4f) };
    private static readonly Partial[] soft = { new(1f, 1f, 1f), new(2f, 0.22f, 1.5f), new(3f, 0.08f, 2f) };
    private static readonly Partial[] pluck = { new(1f, 1f, 1f), new(2f, 0.3f, 2f), new(3f, 0.12f, 3f) };
    private static readonly Partial[] bass = { new(1f, 1f, 1f), new(2f, 0.45f, 1.5f), new(3f, 0.2f, 2f) };

    /// <summary>A short pop: a falling blip with a tick of noise at its front.</summary>
    public static AudioClip ButtonPress()
    {
        float[] s = new float[SampleCount(0.09f)];
        uint seed = 0x2545F491u;
        Sweep(s, 0f, 1400f, 420f, 0.07f, 0.8f, 0.022f);
        Noise(s, 0f, 0.008f, 0.35f, 0.003f, 0.3f, ref seed);
        return Finish(Constants.Audio.BUTTON_PRESSED, s, EFFECT_PEAK);
    }

    /// <summary>Two bright tones a fourth apart, the second ringing on.</summary>
    public static AudioClip Coin()
    {
        float[] s = new float[SampleCount(0.5f)];
        Note(s, 0f, Midi(83), 0.09f, 0.6f, 0.002f, 0.06f, bright);
        Note(s, 0.075f, Midi(88), 0.425f, 0.7f, 0.002f, 0.13f, bright);
        return Finish(Constants.Audio.COIN_EARN, s, EFFECT_PEAK);
    }

    /// <summary>A rising chime of bell tones up a major chord, for a house taken.</summary>
    public static AudioClip Capture()
    {
        float[] s = new float[SampleCount(0.7f)];
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
        {
            Note(s, i * 0.07f, Midi(notes[i]), 0.7f - (i * 0.07f), 0.55f, 0.003f, 0.17f, bell);
        }
        return Finish(GameAudio.TOWER_CAPTURED, s, EFFECT_PEAK);
    }

    /// <summary>A major arpeggio up to a ringing chord.</summary>
    public static AudioClip WinJingle()
    {
        float[] s = new float[SampleCount(1.4f)];
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
        {
            Note(s, i * 0.12f, Midi(notes[i]), 0.35f, 0.5f, 0.004f, 0.16f, soft);
        }
        int[] chord = { 72, 76, 79, 84 };
        for (int i = 0; i < chord.Length; i++)
        {
            Note(s, 0.48f, Midi(chord[i]), 0.92f, 0.32f, 0.01f, 0.42f, soft);
        }
        return Finish(Constants.Audio.GAME_WIN, s, EFFECT_PEAK);
    }

    /// <summary>A slow fall down a minor line onto a low minor chord.</summary>
    public static AudioClip LoseJingle()
    {
        float[] s = new float[SampleCount(1.45f)];
        int[] notes = { 67, 63, 62 };
        for (int i = 0; i < notes.Length; i++)
        {
            Note(s, i * 0.22f, Midi(notes[i]), 0.3f, 0.5f, 0.008f, 0.18f, soft);
        }
        int[] chord = { 60, 51, 48 };
        for (int i = 0; i < chord.Length; i++)
        {
            Note(s, 0.66f, Midi(chord[i]), 0.79f, i == 0 ? 0.5f : 0.28f, 0.012f, 0.32f, soft);
        }
        return Finish(Constants.Audio.GAME_OVER, s, EFFECT_PEAK);
    }

    /// <summary>A calm loop at 80 beats a minute: soft pads over four chords and a slow arpeggio, seamless at the seam.</summary>
    public static AudioClip MenuMusic()
    {
        const float beat = 0.75f;
        const float bar = beat * 4f;
        float[] s = new float[SampleCount(MENU_MUSIC_SECONDS)];
        int[][] chords =
        {
            new[] { 60, 64, 67, 71 },
            new[] { 57, 60, 64, 67 },
            new[] { 53, 57, 60, 64 },
            new[] { 55, 59, 62, 67 },
        };
        int[] roots = { 48, 45, 41, 43 };
        int[] arpeggio = { 0, 1, 2, 3, 2, 1, 2, 3 };
        for (int c = 0; c < chords.Length; c++)
        {
            float at = c * bar;
            for (int n = 0; n < chords[c].Length; n++)
            {
                Pad(s, at, Midi(chords[c][n]), bar + 0.6f, 0.12f, 0.8f, 1.0f, wrap: true);
            }
            Pad(s, at, Midi(roots[c]), bar + 0.6f, 0.2f, 0.5f, 1.0f, wrap: true);
            for (int step = 0; step < 8; step++)
            {
                int note = chords[c][arpeggio[step]] + 12;
                Note(s, at + (step * beat * 0.5f), Midi(note), 0.9f, 0.15f, 0.005f, 0.35f, pure, wrap: true);
            }
        }
        return Finish(Constants.Audio.MENU_BACKGROUND_MUSIC_1, s, MUSIC_PEAK);
    }

    /// <summary>A livelier loop at 120 beats a minute: kick, hats, a snare, bass eighths and a sixteenth arpeggio.</summary>
    public static AudioClip PlayMusic()
    {
        const float beat = 0.5f;
        const float bar = beat * 4f;
        float[] s = new float[SampleCount(PLAY_MUSIC_SECONDS)];
        uint seed = 0x9E3779B9u;
        int[][] chords =
        {
            new[] { 60, 64, 67, 72 },
            new[] { 55, 59, 62, 67 },
            new[] { 57, 60, 64, 69 },
            new[] { 53, 57, 60, 65 },
        };
        int[] bassSteps = { 0, 0, 12, 0, 0, 12, 7, 12 };
        int[] arpeggio = { 0, 1, 2, 3, 2, 1, 2, 1 };
        for (int c = 0; c < chords.Length; c++)
        {
            float at = c * bar;
            int root = chords[c][0] - 24;
            for (int n = 0; n < 3; n++)
            {
                Pad(s, at, Midi(chords[c][n]), bar + 0.3f, 0.05f, 0.2f, 0.4f, wrap: true);
            }
            for (int b = 0; b < 4; b++)
            {
                float t = at + (b * beat);
                Sweep(s, t, 150f, 45f, 0.2f, 0.75f, 0.07f, wrap: true);
                Noise(s, t + (beat * 0.5f), 0.05f, 0.14f, 0.014f, 0.95f, ref seed, wrap: true);
                if (b % 2 == 1)
                {
                    Noise(s, t, 0.16f, 0.3f, 0.05f, 0.5f, ref seed, wrap: true);
                    Note(s, t, 190f, 0.08f, 0.15f, 0.001f, 0.03f, pure, wrap: true);
                }
            }
            for (int e = 0; e < 8; e++)
            {
                Note(s, at + (e * beat * 0.5f), Midi(root + bassSteps[e]), 0.23f, 0.32f, 0.004f, 0.12f, bass, wrap: true);
            }
            for (int q = 0; q < 16; q++)
            {
                int note = chords[c][arpeggio[q % 8]] + 12;
                Note(s, at + (q * beat * 0.25f), Midi(note), 0.2f, 0.11f, 0.003f, 0.07f, pluck, wrap: true);
            }
        }
        return Finish(Constants.Audio.BACKGROUND_MUSIC_1, s, MUSIC_PEAK);
    }

    /// <summary>Registers every clip not yet in <see cref="AudioClips"/> under its name and starts making it on a worker.</summary>
    public static void FillRegistry()
    {
        Register(Constants.Audio.BUTTON_PRESSED, ButtonPress);
        Register(Constants.Audio.COIN_EARN, Coin);
        Register(GameAudio.TOWER_CAPTURED, Capture);
        Register(Constants.Audio.GAME_WIN, WinJingle);
        Register(Constants.Audio.GAME_OVER, LoseJingle);
        Register(Constants.Audio.MENU_BACKGROUND_MUSIC_1, MenuMusic);
        Register(Constants.Audio.BACKGROUND_MUSIC_1, PlayMusic);
    }

    private static void Register(string path, Func<AudioClip> make)
    {
        if (!AudioClips.Contains(path))
        {
            // Made on a worker while the window opens; the first use waits for what is not ready.
            AudioClips.RegisterMaking(path, make);
        }
    }

    private static AudioClip Finish(string name, float[] samples, float peak)
    {
        Normalize(samples, peak);
        return AudioClip.FromSamples(name, samples, RATE);
    }
}
