/*
 * Checks the sounds that the game computes in code: their length, loudness, endings and loop
 * seams, that a second build gives identical samples, and that they register with the audio
 * service. The makers table leads from an audio key to the factory method that builds its clip, so
 * the theories can name a clip by its constant key. The registration test needs an open
 * application and an empty AudioClips store, and clears that static store again when it ends.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Audio;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Feedback;

namespace Townrush.Tests.Feedback;

public sealed class AudioClipFactoryTests
{
    /// <summary>
    /// Holds the methods and not finished clips, so each lookup and call builds the clip anew. That
    /// is what lets the test compare two separate builds.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> makers = new()
    {
        [Constants.Audio.BUTTON_PRESSED] = AudioClipFactory.ButtonPress,
        [Constants.Audio.COIN_EARN] = AudioClipFactory.Coin,
        [GameAudio.TOWER_CAPTURED] = AudioClipFactory.Capture,
        [Constants.Audio.GAME_WIN] = AudioClipFactory.WinJingle,
        [Constants.Audio.GAME_OVER] = AudioClipFactory.LoseJingle,
        [Constants.Audio.MENU_BACKGROUND_MUSIC_1] = AudioClipFactory.MenuMusic,
        [Constants.Audio.BACKGROUND_MUSIC_1] = AudioClipFactory.PlayMusic,
    };

    [Theory]
    [InlineData(Constants.Audio.BUTTON_PRESSED, 0.05f, 0.15f)]
    [InlineData(Constants.Audio.COIN_EARN, 0.3f, 0.8f)]
    [InlineData(GameAudio.TOWER_CAPTURED, 0.4f, 1f)]
    [InlineData(Constants.Audio.GAME_WIN, 1f, 2f)]
    [InlineData(Constants.Audio.GAME_OVER, 1f, 2f)]
    [InlineData(Constants.Audio.MENU_BACKGROUND_MUSIC_1, 8f, 16f)]
    [InlineData(Constants.Audio.BACKGROUND_MUSIC_1, 8f, 16f)]
    public void EachClipIsNamedByItsKeyAudibleUnclippedAndTheSameOnEveryRun(string key, float minSeconds, float maxSeconds)
    {
        AudioClip clip = makers[key]();
        Assert.Equal(key, clip.Name);
        Assert.Equal(AudioClipFactory.SAMPLE_RATE, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);

        ReadOnlySpan<float> s = clip.Samples;
        double sum = 0;
        float peak = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            Assert.True(float.IsFinite(s[i]));
            peak = Math.Max(peak, Math.Abs(s[i]));
            // Squared and summed as double, since adding up many thousands of small floats would
            // lose precision.
            sum += s[i] * (double)s[i];
        }
        double rms = Math.Sqrt(sum / s.Length);
        // The upper limit keeps the peak clear of full scale at 1. The RMS floor below catches a
        // clip with one loud spike and near silence elsewhere; a steady sine with a peak of 0.7
        // has an RMS of about 0.495 and just fits.
        Assert.InRange(peak, 0.5f, 0.9f);
        Assert.InRange(rms, 0.02, 0.5);

        // A sound ends in silence, not cut off mid-wave.
        if (clip.Length < 4f)
        {
            // The limit of 4 seconds separates the effects and jingles, at most 2 seconds long,
            // from the music loops of at least 8, which run on into their own start.
            Assert.True(Math.Abs(s[^1]) < 0.01f, $"{key} ends at {s[^1]}");
        }
        // Any noise or variation in a clip therefore has to be repeatable from one build to the
        // next.
        Assert.True(s.SequenceEqual(makers[key]().Samples), $"{key} differs between two runs");
    }

    [Theory]
    [InlineData(Constants.Audio.MENU_BACKGROUND_MUSIC_1, AudioClipFactory.MENU_MUSIC_SECONDS)]
    [InlineData(Constants.Audio.BACKGROUND_MUSIC_1, AudioClipFactory.PLAY_MUSIC_SECONDS)]
    public void MusicLoopsLastWholeBarsAndJoinWithoutAJump(string key, float seconds)
    {
        AudioClip clip = makers[key]();
        Assert.Equal((int)(seconds * AudioClipFactory.SAMPLE_RATE), clip.SampleCount);
        ReadOnlySpan<float> s = clip.Samples;
        // Tails that run past the end are written at the start, so the seam is as smooth as any other step.
        float steepest = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            steepest = Math.Max(steepest, Math.Abs(s[i] - s[i - 1]));
        }
        // When the clip loops, the last sample is followed by the first, so that step may be no
        // larger than the steepest one inside the clip.
        Assert.True(Math.Abs(s[0] - s[^1]) <= steepest);
        // The loop never falls silent for a whole beat: music, not a jingle.
        int window = AudioClipFactory.SAMPLE_RATE / 4;
        // Windows of a quarter second are laid end to end. A remainder shorter than a window is
        // not measured.
        for (int start = 0; start + window <= s.Length; start += window)
        {
            double energy = 0;
            for (int i = start; i < start + window; i++)
            {
                energy += s[i] * (double)s[i];
            }
            Assert.True(Math.Sqrt(energy / window) > 0.01, $"{key} is silent at {start / (float)AudioClipFactory.SAMPLE_RATE:F2} s");
        }
    }

    [Fact]
    public void DefaultClipsAreRegisteredUnderTheirKeysAndPlayable()
    {
        // The unique name keeps the stored preferences of this run apart from those of any other.
        string folder = Path.Combine(Path.GetTempPath(), "townrush-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Application app = new(new HeadlessHost());
        app.Open();
        // Clips left in the static store by an earlier test would otherwise be reused in place of
        // newly made ones.
        AudioClips.Reset();
        try
        {
            AudioService service = new(new Persistence(new PreferenceStore(folder)));
            service.OnInit();
            GameAudio.RegisterDefaultClips(service);
            Assert.Equal(GameAudio.DefaultClipKeys.Count, service.audioClips.Count);
            foreach (string key in GameAudio.DefaultClipKeys)
            {
                Assert.Equal(key, service.audioClips[key].Name);
            }
            Assert.Empty(service.audioGroups);
            Assert.True(service.PlayEffect(Constants.Audio.BUTTON_PRESSED, 1f, 1f));
            Assert.True(service.PlayMusic(Constants.Audio.MENU_BACKGROUND_MUSIC_1, 0.6f));
            Assert.Equal(Constants.Audio.MENU_BACKGROUND_MUSIC_1, service.GetMusic());

            // A second registration (another service, the same run) reuses the clips made the first time.
            AudioClip made = AudioClips.Load(Constants.Audio.COIN_EARN)!;
            GameAudio.RegisterDefaultClips(service);
            Assert.Same(made, AudioClips.Load(Constants.Audio.COIN_EARN));
        }
        finally
        {
            // In a finally block so that a failed check leaves neither the application nor the
            // static clips behind for the next test. The folder goes last, once the application
            // has shut down.
            app.Shutdown();
            AudioClips.Reset();
            Directory.Delete(folder, recursive: true);
        }
    }
}
