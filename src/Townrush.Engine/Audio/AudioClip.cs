using System;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Townrush.Engine.Audio;

/// <summary>
/// A mono sound held as PCM samples in [-1, 1]. It is uploaded to the device on first use once the device is
/// open; without a device it still has a name and a length, so sources keep their logical timing.
/// </summary>
public sealed unsafe class AudioClip
{
    private readonly float[] samples;
    private Sound sound;
    private bool hasSound;
    private byte* wav;
    private int wavLength;

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Length = samples.Length / (float)sampleRate;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int SampleCount => samples.Length;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>False for a clip without samples: sources ignore it.</summary>
    public bool IsValid => samples.Length > 0;

    /// <summary>The clip's samples as given (a copy was taken).</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>A clip from mono samples; the array is copied, so the caller may reuse it.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"The sample rate of the clip '{name}' must be positive.");
        }
        return new AudioClip(name, (float[])samples.Clone(), sampleRate);
    }

    /// <summary>The clip's sound on the device, uploaded on first use; false without a device.</summary>
    internal bool TryGetSound(out Sound result)
    {
        if (!hasSound && AudioDevice.IsReady && IsValid)
        {
            fixed (float* data = samples)
            {
                Wave wave = new()
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = (uint)SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = data,
                };
                // The device copies and converts the samples here; the pin ends with the call.
                sound = Raylib.LoadSoundFromWave(wave);
            }
            hasSound = Raylib.IsSoundValid(sound);
            AudioDevice.Track(this);
        }
        result = sound;
        return hasSound;
    }

    /// <summary>A fresh stream of the clip for looping playback; false without a device.</summary>
    internal bool TryLoadMusic(out Music music)
    {
        music = default;
        if (!AudioDevice.IsReady || !IsValid)
        {
            return false;
        }
        if (wav == null)
        {
            // A stream decodes from this memory for as long as it lives, so it stays put until the device closes.
            byte[] bytes = WavEncoder.Encode(samples, SampleRate);
            wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(wav, bytes.Length));
            wavLength = bytes.Length;
            AudioDevice.Track(this);
        }
        fixed (byte* type = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, wav, wavLength);
        }
        if (!Raylib.IsMusicValid(music))
        {
            music = default;
            return false;
        }
        return true;
    }

    internal void ReleaseDeviceResources()
    {
        if (hasSound)
        {
            Raylib.UnloadSound(sound);
            hasSound = false;
        }
        sound = default;
        if (wav != null)
        {
            NativeMemory.Free(wav);
            wav = null;
            wavLength = 0;
        }
    }

    public override string ToString() => Name;
}
