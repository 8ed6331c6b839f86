using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace Desktop.Audio;

/// <summary>
/// A plain 16-bit PCM WAV file read a few samples at a time straight from the file, as float
/// samples the way the window library converts them, so a long clip is never held in memory
/// whole. Any other kind of file (compressed, 8 or 24 bits, floats) is not one of these.
/// </summary>
public sealed class WaveFile : IDisposable
{
    private const int PcmFormat = 1, ExtensibleFormat = 0xFFFE;

    private readonly SafeFileHandle _file;
    private readonly long _dataAt;
    private readonly byte[] _bytes = new byte[8192];

    private WaveFile(SafeFileHandle file, long dataAt, int samples, int channels, int sampleRate)
    {
        _file = file;
        _dataAt = dataAt;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>Samples in the clip, its channels interleaved: whole frames, at least one.</summary>
    public int Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>The file, when it is a plain 16-bit PCM WAV with at least one frame; otherwise none (and nothing left open).</summary>
    public static WaveFile? Open(string path)
    {
        SafeFileHandle file;
        try { file = File.OpenHandle(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        try
        {
            if (Layout(file) is var (dataAt, samples, channels, rate)) return new WaveFile(file, dataAt, samples, channels, rate);
        }
        catch (IOException) { }
        file.Dispose();
        return null;
    }

    /// <summary>Where the samples start, how many whole frames' worth there are, the channels and the rate; none when it is no plain 16-bit PCM WAV.</summary>
    private static (long DataAt, int Samples, int Channels, int Rate)? Layout(SafeFileHandle file)
    {
        var length = RandomAccess.GetLength(file);
        Span<byte> head = stackalloc byte[40];
        if (RandomAccess.Read(file, head[..12], 0) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return null;
        (int Channels, int Rate)? format = null;
        // chunks one after another, each an id, a size and its bytes padded to an even length
        for (long at = 12; at + 8 <= length;)
        {
            if (RandomAccess.Read(file, head[..8], at) != 8) return null;
            var size = BinaryPrimitives.ReadUInt32LittleEndian(head[4..8]);
            var body = at + 8;
            if (head[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || RandomAccess.Read(file, head[..16], body) != 16) return null;
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(head), channels = BinaryPrimitives.ReadUInt16LittleEndian(head[2..]);
                int rate = BinaryPrimitives.ReadInt32LittleEndian(head[4..]), blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(head[12..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(head[14..]);
                // an extensible header names its own format: plain PCM's is its sub-format's first two bytes
                if (tag == ExtensibleFormat && size >= 26 && RandomAccess.Read(file, head[..2], body + 24) == 2) tag = BinaryPrimitives.ReadUInt16LittleEndian(head);
                if (tag != PcmFormat || bits != 16 || channels < 1 || rate <= 0 || blockAlign != 2 * channels) return null;
                format = (channels, rate);
            }
            else if (head[..4].SequenceEqual("data"u8))
            {
                if (format is not var (channels, rate)) return null;
                // a header that claims more than the file holds (a recording cut short) is read as far as the file goes
                var frames = Math.Min(size, length - body) / (2 * channels);
                if (frames <= 0 || frames * channels > int.MaxValue) return null;
                return (body, (int)frames * channels, channels, rate);
            }
            at = body + size + (size & 1);
        }
        return null;
    }

    /// <summary>Fills <paramref name="into"/> with the samples from <paramref name="sample"/> on, which must lie within the clip.</summary>
    public void Read(int sample, Span<float> into)
    {
        while (into.Length > 0)
        {
            var n = Math.Min(into.Length, _bytes.Length / 2);
            var bytes = _bytes.AsSpan(0, 2 * n);
            var read = RandomAccess.Read(_file, bytes, _dataAt + 2L * sample);
            if (read < bytes.Length) bytes[read..].Clear(); // the file cut shorter since it was opened: silence
            for (int i = 0; i < n; i++) into[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(2 * i)..]) / 32768f;
            into = into[n..];
            sample += n;
        }
    }

    public void Dispose() => _file.Dispose();
}
