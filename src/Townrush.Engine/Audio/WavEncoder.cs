/*
 * Turns float samples into a complete WAV image in one pass: a fixed 44-byte header, then two
 * bytes per sample. AudioClip copies the result into native memory for its music stream.
 */
using System;
using System.Buffers.Binary;

namespace Townrush.Engine.Audio;

/// <summary>Mono samples as a 16-bit PCM WAV file in memory, the form the device's stream decoder reads.</summary>
internal static class WavEncoder
{
    private const int HEADER = 44;

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        byte[] bytes = new byte[HEADER + dataBytes];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        // The RIFF size excludes the first eight bytes, hence 36 + data: 3 samples give 6 data
        // bytes, 42 here and a 50-byte array.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = Math.Clamp(samples[i], -1f, 1f);
            // Math.Clamp passes NaN through, so it is turned into silence before the cast to
            // short.
            if (float.IsNaN(s))
            {
                s = 0f;
            }
            // Scaling by 32767 keeps both ends in range: 1 gives 32767 and -1 gives -32767.
            BinaryPrimitives.WriteInt16LittleEndian(b[(HEADER + i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }
        return bytes;
    }
}
