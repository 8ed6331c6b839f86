/*
 * Turns rows of RGBA bytes, top row first, into a PNG, in memory or on disk. Encode writes the
 * signature and then the header, data and end chunks, an order the format requires. Pixels pass
 * through Filter, then Compress, before WriteChunk frames them with length, type and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace IconGen;

/// <summary>Minimal PNG writer: 8-bit RGBA, non-interlaced, every row Paeth-filtered.</summary>
internal static class Png
{
    public static void Write(string path, int width, int height, byte[] rgba) =>
        File.WriteAllBytes(path, Encode(width, height, rgba));

    /// <summary>The whole PNG file in memory, for containers that hold PNGs (.ico, .icns).</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        // Filter indexes by width and height alone, so surplus bytes would otherwise be dropped
        // unnoticed.
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        WriteChunk(file, "IHDR"u8, header);
        WriteChunk(file, "IDAT"u8, Compress(Filter(width, height, rgba)));
        WriteChunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    /// <summary>Prefixes each row with filter type 4 (Paeth), which suits flat shapes with soft edges.</summary>
    private static byte[] Filter(int width, int height, byte[] rgba)
    {
        int stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            int row = y * stride;
            int outRow = y * (stride + 1);
            raw[outRow] = 4;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are the same channel one pixel left, above and above-left, read from
                // unfiltered pixels; outside the image they count as 0.
                int a = i >= 4 ? rgba[row + i - 4] : 0;
                int b = y > 0 ? rgba[row - stride + i] : 0;
                int c = i >= 4 && y > 0 ? rgba[row - stride + i - 4] : 0;
                // The difference wraps modulo 256: 3 - 5 is stored as 254, and a decoder adding 5
                // gets 3 back.
                raw[outRow + 1 + i] = (byte)(rgba[row + i] - Paeth(a, b, c));
            }
        }
        return raw;
    }

    /// <summary>
    /// For a = 10, b = 20, c = 10, p is 20 and b wins. Ties must favour a, then b, as decoders do.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] raw)
    {
        using var buffer = new MemoryStream();
        // Disposing the stream writes out its final data, so this must happen before ToArray.
        using (var zlib = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
            zlib.Write(raw);
        return buffer.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);

        // The checksum covers type and data but not the length, so those two are joined.
        var typed = new byte[4 + data.Length];
        type.CopyTo(typed);
        data.CopyTo(typed.AsSpan(4));
        output.Write(typed);

        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(typed));
        output.Write(word);
    }
}
