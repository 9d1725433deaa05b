/*
 * Tests the audio layer against the real sound library, once with no device and once with a null
 * ALSA device. Each test skips itself where the machine cannot provide its case. Both change
 * process-wide state, namely the open device, the warning callback or the native environment, and
 * put it back in a finally block that also runs on a skip. Sources are driven through an
 * Application on a headless host, one frame at a time.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;
using Townrush.Engine.Audio;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tests.Audio;

public sealed class AudioDeviceTests
{
    [SkippableFact]
    public void MissingDeviceIsReportedOnceAndLeavesEverythingSilentAndSafe()
    {
        List<string> warnings = new();
        Action<string> oldWarn = AudioDevice.Warn;
        // Warn is static, so the old callback is kept and restored; collecting into a list lets
        // the test count the reports.
        AudioDevice.Warn = warnings.Add;
        try
        {
            bool ready = AudioDevice.Initialize();
            Skip.If(ready, "this machine has a sound device");
            // A second attempt fails as well but adds no second warning, which the exact list
            // comparison below verifies.
            Assert.False(AudioDevice.Initialize());
            Assert.Equal(new[] { AudioDevice.NO_DEVICE_WARNING }, warnings);

            Application app = new(new HeadlessHost());
            app.Open();
            AudioSource source = new GameObject("speaker").AddComponent<AudioSource>();
            // 4410 samples at 44100 per second last 0.1 s.
            source.Clip = AudioClip.FromSamples("music", new float[4410], 44100);
            source.Loop = true;
            source.Play();
            source.PlayOneShot(source.Clip, 1f);
            source.Volume = 0.3f;
            source.Pitch = 1.5f;
            source.Pause();
            source.UnPause();
            app.RunFrame(0.05f);
            // The looping clip counts as playing by the source's own clock, although no device
            // voice exists for it.
            Assert.True(source.IsPlaying);
            Assert.Equal(0, source.DeviceVoicesPlaying);
            app.Shutdown();
        }
        finally
        {
            AudioDevice.Close();
            AudioDevice.Warn = oldWarn;
        }
    }

    // An ALSA null sink lets the device open on a machine without a sound card.
    [SkippableFact]
    public void NullDevicePlaysOverlappingOneShotsAndLoopingMusic()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the null sink is an ALSA device");
        string config = Path.Combine(Path.GetTempPath(), $"townrush-null-{Environment.ProcessId}.conf");
        File.WriteAllText(config, "pcm.!default { type null }\n");
        string? oldConfig = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH");
        // The device may still be open from earlier use; it has to be closed so that the next
        // Initialize opens it under the new configuration.
        AudioDevice.Close();
        // The sound library reads the native environment, which Environment.SetEnvironmentVariable does not change.
        SetEnv("ALSA_CONFIG_PATH", config, 1);
        try
        {
            Skip.IfNot(AudioDevice.Initialize(), "no audio device opens, even on an ALSA null sink");
            Application app = new(new HeadlessHost());
            app.Open();
            AudioSource source = new GameObject("speaker").AddComponent<AudioSource>();
            // The tone lasts 1 s; the second clip lasts 0.2 s and has a different sample rate.
            AudioClip tone = AudioClip.FromSamples("tone", Sine(22050, 440f, 11025), 22050);
            AudioClip other = AudioClip.FromSamples("other", Sine(2205, 880f, 11025), 11025);
            source.Clip = tone;
            source.Loop = true;
            source.Play();
            Assert.Equal(1, source.DeviceVoicesPlaying);
            // The null sink drains voices as fast as it can, so only the fed music stream is sure to be playing.
            source.PlayOneShot(tone, 0.5f);
            source.PlayOneShot(tone, 0.5f);
            // Two overlapping one-shots of the same clip need two aliases; the music started by
            // Play is not counted here.
            Assert.Equal(2, source.DeviceAliases);
            app.RunFrame(0.05f);
            Assert.True(source.IsPlaying);
            source.Stop();
            Assert.Equal(0, source.DeviceVoicesPlaying);
            source.PlayOneShot(other, 1f);
            source.Pitch = 1.3f;
            // The count is still 2 after a Stop and a one-shot of another clip.
            Assert.Equal(2, source.DeviceAliases);
            // Deactivating the object must silence the device voices, including the one-shot just
            // started.
            source.GameObject.SetActive(false);
            Assert.Equal(0, source.DeviceVoicesPlaying);
            app.Shutdown();
        }
        finally
        {
            AudioDevice.Close();
            // Null means the variable was not set before, so it is removed instead of being set to
            // some value.
            if (oldConfig == null)
            {
                UnsetEnv("ALSA_CONFIG_PATH");
            }
            else
            {
                SetEnv("ALSA_CONFIG_PATH", oldConfig, 1);
            }
            // Deleted last, once the device is closed and the environment no longer points at the
            // file.
            File.Delete(config);
        }
    }

    /// <summary>
    /// Fills a buffer with a sine at half of full scale; the length in seconds is count / rate.
    /// </summary>
    private static float[] Sine(int count, float frequency, int rate)
    {
        float[] samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * frequency * i / rate);
        }
        return samples;
    }

    /// <summary>
    /// Sets the variable in the process's native environment; a non-zero overwrite replaces an
    /// existing value.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
