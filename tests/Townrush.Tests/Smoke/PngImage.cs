/*
 * Turns a PNG file into a plain RGBA array that tests can ask for single pixels. Read walks the
 * chunks, takes size and colour type from the header, joins the compressed data and inflates it.
 * Unfilter then undoes the per-row prediction and widens RGB to RGBA, so Pixel can count on four
 * bytes per pixel. The private constructor leaves Read as the way in from outside, and unsupported
 * files end in an InvalidDataException.
 */
using System;
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;

namespace Townrush.Tests.Smoke;

/// <summary>
/// Reads the 8-bit RGB and RGBA PNG files the game's screenshots are, into RGBA pixels. Enough of the format for
/// tests to look at what was drawn; anything else is refused with the reason.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] SIGNATURE = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes per pixel, rows from the top.</summary>
    public byte[] Rgba { get; }

    /// <summary>
    /// Leaves out alpha. In an image 10 wide, pixel (3, 2) starts at byte (2 * 10 + 3) * 4 = 92. x
    /// must stay below Width, because the index is flat and a larger x lands in a later row.
    /// </summary>
    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public static PngImage Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(SIGNATURE))
        {
            throw new InvalidDataException(path + ": not a PNG file");
        }
        int width = 0;
        int height = 0;
        int channels = 0;
        using MemoryStream compressed = new();
        int at = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, so at least 8
        // bytes must be left to read the next head.
        while (at + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8];
                byte colorType = data[9];
                byte interlace = data[12];
                // Zero channels marks a colour type that is not supported, which the check below
                // refuses.
                channels = colorType switch { 2 => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0)
                {
                    throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA without interlacing is read (depth {depth}, colour type {colorType}, interlace {interlace})");
                }
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks at any byte, so the pieces
                // are joined before anything is inflated.
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            // The 12 covers length, type and checksum; the checksum is skipped without being
            // checked. A header chunk with 13 bytes of data moves the position from 8 to 33.
            at += 12 + length;
        }
        // Both stay zero when no IHDR chunk was met.
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException(path + ": no image header");
        }
        compressed.Position = 0;
        using ZLibStream inflate = new(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row has one extra byte in front that names its filter: 2 by 2 RGB pixels need (6 +
        // 1) * 2 = 14 bytes. ReadExactly throws if the stream holds fewer.
        byte[] raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);
        return new PngImage(width, height, Unfilter(raw, width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        byte[] rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            int src = (y * (stride + 1)) + 1;
            int dst = y * stride;
            for (int x = 0; x < stride; x++)
            {
                // The neighbours to the left, above and above left come from the finished output,
                // not from the raw data, so rows and bytes must be handled in this order. Outside
                // the image they count as 0.
                int a = x >= channels ? rows[dst + x - channels] : 0;
                int b = y > 0 ? rows[dst - stride + x] : 0;
                int c = x >= channels && y > 0 ? rows[dst - stride + x - channels] : 0;
                int value = raw[src + x];
                value += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown PNG row filter " + filter),
                };
                // The cast keeps the low 8 bits, as the filters work modulo 256: 200 + 100 = 300
                // becomes 44.
                rows[dst + x] = (byte)value;
            }
        }
        if (channels == 4)
        {
            return rows;
        }
        byte[] rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < rows.Length; i += 3, j += 4)
        {
            rgba[j] = rows[i];
            rgba[j + 1] = rows[i + 1];
            rgba[j + 2] = rows[i + 2];
            rgba[j + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c; on a tie a wins over b, and b over c. With a = 10,
    /// b = 20, c = 15 the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
