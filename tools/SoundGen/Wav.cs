/*
 * Builds the whole file in memory, a 44-byte header followed by the samples, and writes it in one
 * call. Every number is stored little-endian explicitly, as the format demands, whatever the
 * host's byte order.
 */
using System.Buffers.Binary;

namespace SoundGen;

/// <summary>Minimal RIFF/WAVE writer: PCM, 16-bit, mono.</summary>
internal static class Wav
{
    public static void WriteMono16(string path, short[] samples, int sampleRate)
    {
        const int channels = 1;
        const int bitsPerSample = 16;
        int blockAlign = channels * bitsPerSample / 8;
        int dataBytes = samples.Length * blockAlign;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();

        "RIFF"u8.CopyTo(span[0..]);
        // The RIFF size leaves out its own tag and size field, 8 bytes: 44 + dataBytes - 8. For
        // 44100 samples, dataBytes is 88200 and this is 88236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);               // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);                // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * blockAlign); // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], bitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], samples[i]);

        // Replaces an existing file; the folder must already exist.
        File.WriteAllBytes(path, bytes);
    }
}
