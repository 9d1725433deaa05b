/*
 * Steps an AudioSource through simulated time and checks when it reports that it is playing. The
 * constructor opens an Application on a headless host and Dispose shuts it down; xUnit makes a new
 * instance for each test case, so no source carries over. Clips are silent arrays whose length
 * alone matters, and Advance runs the frames that move the clock. Expected times sit about one
 * frame to either side of a clip's end, so rounding in the clock does not decide a result.
 */
using System;
using Townrush.Engine.Audio;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tests.Audio;

/// <summary>Without a device a source is silent but keeps time by its clips, as game logic expects.</summary>
public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// At 1000 samples per second, one sample is one millisecond of clip.
    /// </summary>
    private const int RATE = 1000;
    private readonly Application app;
    private readonly AudioSource source;

    public AudioSourceTests()
    {
        // The timings here are those of a source without a device, so a device left open by
        // another test must fail at once.
        Assert.False(AudioDevice.IsReady);
        app = new Application(new HeadlessHost());
        app.Open();
        source = new GameObject("speaker").AddComponent<AudioSource>();
    }

    public void Dispose() => app.Shutdown();

    private static AudioClip Clip(float seconds) => AudioClip.FromSamples("tone", new float[(int)(seconds * RATE)], RATE);

    /// <summary>
    /// Rounds to the nearest whole number of frames, so 0.95 s is 19 frames; a plain cast could
    /// drop one when the division lands just under a whole number.
    /// </summary>
    private void Advance(float seconds)
    {
        // Whole frames of 0.05 s keep the clock exact enough for these lengths.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.05f); i++)
        {
            app.RunFrame(0.05f);
        }
    }

    /// <summary>
    /// A 1 s clip ends at 1 / pitch: 1 s, 0.5 s and 2 s. Each row checks 0.05 s before and after
    /// that end.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.95f, 1.05f)]
    [InlineData(2f, 0.45f, 0.55f)]
    [InlineData(0.5f, 1.95f, 2.05f)]
    public void OneShotPlaysForItsLengthDividedByPitch(float pitch, float stillPlayingAt, float silentAt)
    {
        source.Pitch = pitch;
        source.PlayOneShot(Clip(1f), 1f);
        Advance(stillPlayingAt);
        Assert.True(source.IsPlaying);
        Advance(silentAt - stillPlayingAt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShotsOverlapOnOneSourceAndFreeVoicesAreReused()
    {
        AudioClip shortClip = Clip(0.5f);
        source.PlayOneShot(shortClip, 1f);
        Advance(0.2f);
        source.PlayOneShot(shortClip, 0.5f);
        Assert.Equal(2, source.ActiveOneShots);
        // At 0.6 s the first one-shot, due to end at 0.5 s, is over, while the second, started at
        // 0.2 s, runs until 0.7 s.
        Advance(0.4f);
        Assert.Equal(1, source.ActiveOneShots);
        Assert.True(source.IsPlaying);
        Advance(0.2f);
        Assert.False(source.IsPlaying);

        // Requests past the limit must not raise the number of active voices above MAX_ONE_SHOTS.
        for (int i = 0; i < AudioSource.MAX_ONE_SHOTS + 5; i++)
        {
            source.PlayOneShot(shortClip, 1f);
        }
        Assert.Equal(AudioSource.MAX_ONE_SHOTS, source.ActiveOneShots);
    }

    [Fact]
    public void OneShotsAndPlayingChecksAllocateNothingOnceVoicesExist()
    {
        AudioClip shortClip = Clip(0.1f);
        // Warm-up: eight overlapping one-shots create the voices, and the advance below lets their
        // 0.1 s run out so they are free for the measured loop.
        for (int i = 0; i < 8; i++)
        {
            source.PlayOneShot(shortClip, 1f);
        }
        Advance(0.2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            source.PlayOneShot(shortClip, 1f);
            source.Pitch = 1f + (i % 8);
            _ = source.IsPlaying;
            // Stopping after every eighth one-shot keeps the overlap within the eight voices made
            // above, so the loop has no need of a new one.
            if (i % 8 == 7)
            {
                source.Stop();
            }
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void PauseHoldsPositionAndUnPauseResumesTheRest()
    {
        source.Clip = Clip(1f);
        source.Play();
        source.PlayOneShot(Clip(0.5f), 1f);
        Advance(0.4f);
        source.Pause();
        Advance(3f);
        Assert.False(source.IsPlaying);
        // Paused one-shots still count as active, though IsPlaying is false; 0.1 s of this one and
        // 0.6 s of the main clip remain.
        Assert.Equal(1, source.ActiveOneShots);
        source.UnPause();
        Assert.True(source.IsPlaying);
        Advance(0.2f);
        Assert.Equal(0, source.ActiveOneShots);
        Assert.True(source.IsPlaying);
        // Played time is now 0.4 + 0.2 + 0.45 = 1.05 s, just past the 1 s clip; the 3 s spent
        // paused do not count.
        Advance(0.45f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void LoopingClipRunsUntilStoppedOrUntilTheEndOfThePassAfterLoopIsCleared()
    {
        source.Clip = Clip(1f);
        source.Loop = true;
        source.Play();
        // Leaves the source 0.3 s into its sixth pass, so after Loop is cleared the pass has 0.7 s
        // to go: still playing at 0.9 s, over at 1.1 s.
        Advance(5.3f);
        Assert.True(source.IsPlaying);
        source.Loop = false;
        Advance(0.6f);
        Assert.True(source.IsPlaying);
        Advance(0.2f);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip(1f), 1f);
        // Stop ends the one-shots as well as the looping clip.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.ActiveOneShots);
    }

    [Fact]
    public void MutedSourceStillRunsItsClipsAndNothingPlaysWithoutAValidClipOrWhileInactive()
    {
        source.Mute = true;
        source.PlayOneShot(Clip(1f), 1f);
        Assert.True(source.IsPlaying);
        source.Stop();

        source.Mute = false;
        // No clip has been assigned yet, so Play has nothing to start.
        source.Play();
        Assert.False(source.IsPlaying);
        source.Clip = AudioClip.FromSamples("empty", Array.Empty<float>(), RATE);
        source.Play();
        source.PlayOneShot(source.Clip, 1f);
        Assert.False(source.IsPlaying);

        source.Clip = Clip(1f);
        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // Play on an inactive object is ignored and does not throw.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Throws<ArgumentNullException>(() => source.PlayOneShot(null!, 1f));
    }

    [Fact]
    public void ChangingTheClipStopsThePlayingOneButNotTheOneShots()
    {
        source.Clip = Clip(1f);
        source.Play();
        source.PlayOneShot(Clip(1f), 1f);
        source.Clip = Clip(2f);
        Assert.Equal(1, source.ActiveOneShots);
        // Outlasts the 1 s one-shot but not the new 2 s clip, so silence here shows that assigning
        // a clip does not start it.
        Advance(1.05f);
        Assert.False(source.IsPlaying);
    }
}
