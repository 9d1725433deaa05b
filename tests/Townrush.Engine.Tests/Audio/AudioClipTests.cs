/*
 * Checks how sound clips are built, encoded and looked up by name. One test builds clips straight
 * from sample arrays, one reads back the bytes WavEncoder produces, and one drives the AudioClips
 * registry with makers that run on another thread. That registry is static and shared, so its test
 * resets it before and after use. Within it, registration starts the making and the first load
 * collects the clip or its exception.
 */
using System;
using System.Buffers.Binary;
using Townrush.Engine.Audio;

namespace Townrush.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void ClipKeepsItsOwnCopyAndRejectsBadArgumentsByName()
    {
        float[] samples = { 0.5f, -0.5f, 0.25f, 0f };
        AudioClip clip = AudioClip.FromSamples("blip", samples, 8);
        // Changing the caller's array after the clip is built must not reach the clip, so sample 0
        // still reads 0.5 below.
        samples[0] = 1f;
        Assert.Equal(0.5f, clip.Samples[0]);
        // Length is in seconds: 4 samples at 8 per second give 0.5.
        Assert.Equal(0.5f, clip.Length);
        Assert.True(clip.IsValid);
        Assert.False(AudioClip.FromSamples("empty", Array.Empty<float>(), 8).IsValid);

        Assert.Equal("sampleRate", Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("blip", samples, 0)).ParamName);
        Assert.Equal("samples", Assert.Throws<ArgumentNullException>(() => AudioClip.FromSamples("blip", null!, 8)).ParamName);
        Assert.Equal("name", Assert.Throws<ArgumentNullException>(() => AudioClip.FromSamples(null!, samples, 8)).ParamName);
    }

    [Fact]
    public void StreamsGetA16BitMonoWaveWithOutOfRangeSamplesHeldToFullScale()
    {
        // The inputs cover silence, both full-scale ends, values beyond them, NaN and a half-scale
        // value.
        byte[] wav = WavEncoder.Encode(new[] { 0f, 1f, -1f, 2f, -3f, float.NaN, 0.5f }, 22050);
        ReadOnlySpan<byte> b = wav;
        // A 44-byte header is followed by 7 samples of 2 bytes each.
        Assert.Equal(44 + 14, wav.Length);
        Assert.True(b[..4].SequenceEqual("RIFF"u8));
        // The RIFF size field leaves out its own 8-byte chunk header, so it reads 58 - 8 = 50.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.Equal(14, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));
        // Full scale is 32767 on both sides, so -1 gives -32767 and not -32768. NaN becomes
        // silence, and 0.5 * 32767 = 16383.5 rounds to 16384.
        short[] expected = { 0, 32767, -32767, 32767, -32767, 0, 16384 };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(b[(44 + (2 * i))..]));
        }
    }

    [Fact]
    public void AClipMadeOnAWorkerIsWaitedForOnFirstLoadAndItsFailureIsRethrownThere()
    {
        AudioClips.Reset();
        try
        {
            using System.Threading.ManualResetEventSlim release = new(false);
            // Holds -1 until the maker runs; the maker then stores its thread id, which the test
            // polls for.
            int makerThread = -1;
            AudioClips.RegisterMaking("Audio/Slow", () =>
            {
                makerThread = Environment.CurrentManagedThreadId;
                // Holds the maker until the test releases it, with a 5 second limit so that a
                // failed assertion cannot leave the worker blocked for good.
                release.Wait(5000);
                return AudioClip.FromSamples("Audio/Slow", new float[16], 8);
            });
            AudioClips.RegisterMaking("Audio/Broken", () => throw new InvalidOperationException("no tune"));
            AudioClips.RegisterMaking("Audio/Replaced", () => AudioClip.FromSamples("made", new float[4], 8));
            // A finished clip registered under the same name replaces the pending one, so the
            // count below is 3 names, not 4.
            AudioClips.Register("Audio/Replaced", AudioClip.FromSamples("given", new float[4], 8));
            Assert.True(AudioClips.Contains("Audio/Slow"));
            Assert.Equal(3, AudioClips.Count);

            // It is being made elsewhere before anyone asks for it.
            Assert.True(System.Threading.SpinWait.SpinUntil(() => System.Threading.Volatile.Read(ref makerThread) != -1, 5000));
            Assert.NotEqual(Environment.CurrentManagedThreadId, makerThread);
            release.Set();
            AudioClip slow = AudioClips.Load("Audio/Slow")!;
            Assert.Equal(2f, slow.Length);
            Assert.Same(slow, AudioClips.Load("Audio/Slow"));
            // The maker's exception surfaces from Load with its own type and message, not from the
            // registration.
            Assert.Equal("no tune", Assert.Throws<InvalidOperationException>(() => AudioClips.Load("Audio/Broken")).Message);
            Assert.Equal("given", AudioClips.Load("Audio/Replaced")!.Name);
            Assert.Null(AudioClips.Load("Audio/Missing"));

            AudioClips.RegisterMaking("Audio/Dropped", () => AudioClip.FromSamples("dropped", new float[4], 8));
            // Reset must also forget a clip whose making may still be under way, so a late result
            // does not bring the name back.
            AudioClips.Reset();
            Assert.False(AudioClips.Contains("Audio/Dropped"));
            Assert.Null(AudioClips.Load("Audio/Dropped"));
        }
        finally
        {
            AudioClips.Reset();
        }
    }
}
