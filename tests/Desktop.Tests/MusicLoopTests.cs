using System.Buffers.Binary;
using Desktop.Audio;
using Engine.Hosting;

namespace Desktop.Tests;

/// <summary>The music is fed to the sound device in blocks across its loop's seam without a pause or a jump.</summary>
public class MusicLoopTests
{
    private static readonly string Music = Path.Combine(ContentFolder.Find() ?? throw new InvalidOperationException("no content folder"), "Sound", "BGM.wav");

    /// <summary>Blocks of the stream's own size and of an odd size that meets the seam at another place in each block.</summary>
    [Theory]
    [InlineData(LoopStream.BlockFrames)]
    [InlineData(1777)]
    public void Three_times_round_the_loop_the_seam_has_no_silence_and_no_step_above_the_tune_own(int block)
    {
        var (feed, rate) = LoopFeed.Read(Music) ?? throw new InvalidOperationException("the music cannot be read");
        using var _ = feed;
        Assert.Equal(1, feed.Channels);
        int loop = feed.Frames;
        // what the device gets: three loops and a bit, block by block
        var heard = new float[(3 * loop / block + 2) * block];
        for (int at = 0; at < heard.Length; at += block) feed.Fill(heard.AsSpan(at, block));

        // the tune's own figures, inside one loop
        float widestStep = 0;
        for (int i = 1; i < loop; i++) widestStep = MathF.Max(widestStep, MathF.Abs(heard[i] - heard[i - 1]));
        int window = rate / 100; // 10 ms each side of a seam
        for (int seam = loop; seam + window < heard.Length; seam += loop)
        {
            Assert.Equal(heard[0], heard[seam]);
            Assert.Equal(heard[loop - 1], heard[seam - 1]);
            Assert.True(MathF.Abs(heard[seam] - heard[seam - 1]) <= widestStep, $"a step of {heard[seam] - heard[seam - 1]} at the seam at {seam}");
            int silent = 0, longest = 0;
            for (int i = seam - window; i < seam + window; i++)
            {
                silent = heard[i] == 0 ? silent + 1 : 0;
                longest = Math.Max(longest, silent);
            }
            // a sample can cross zero; a run of them is a gap (2 ms would be 88)
            Assert.True(longest <= 2, $"{longest} silent samples at the seam at {seam}");
        }
    }

    /// <summary>
    /// Read from the file as it plays, a clip still gives the device exactly the samples the window
    /// library's decode of the whole file gave, round its seam too; what is not plain 16-bit PCM is
    /// left to that decode.
    /// </summary>
    [Theory]
    [InlineData("music", 16, 1, false, false, true)]
    [InlineData("mono, an odd-sized chunk before the samples", 16, 1, false, true, true)]
    [InlineData("stereo, extensible header", 16, 2, true, false, true)]
    [InlineData("8 bits", 8, 1, false, false, false)]
    public void A_clip_read_as_it_plays_gives_the_library_own_samples(string what, int bits, int channels, bool extensible, bool oddChunk, bool streamed)
    {
        var dir = Directory.CreateTempSubdirectory("rr-wave-");
        try
        {
            var file = what == "music" ? Music : WriteWave(Path.Combine(dir.FullName, "clip.wav"), bits, channels, extensible, oddChunk);
            using (var wave = WaveFile.Open(file)) Assert.Equal(streamed, wave is not null);
            var (feed, rate) = LoopFeed.Read(file) ?? throw new InvalidOperationException($"{what}: not read");
            var (decoded, decodedRate) = LoopFeed.Decoded(file) ?? throw new InvalidOperationException($"{what}: not decoded");
            using var _ = feed;
            Assert.Equal((decodedRate, decoded.Channels, decoded.Frames), (rate, feed.Channels, feed.Frames));
            // twice round and a bit, in blocks that meet the seam inside one
            var block = 777 * channels;
            int length = (2 * decoded.Frames * channels / block + 2) * block;
            float[] heard = new float[length], expected = new float[length];
            for (int at = 0; at < length; at += block)
            {
                feed.Fill(heard.AsSpan(at, block));
                decoded.Fill(expected.AsSpan(at, block));
            }
            Assert.Equal(expected, heard);
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>A short WAV of a rising and falling tone, its header as asked.</summary>
    private static string WriteWave(string path, int bits, int channels, bool extensible, bool oddChunk)
    {
        const int rate = 22050, frames = 1000;
        var data = new List<byte>();
        for (int i = 0; i < frames * channels; i++)
        {
            var value = Math.Sin(i * 0.05) * (i % 7 == 0 ? 1.0 : 0.6);
            if (bits == 8) data.Add((byte)(128 + (int)(value * 127)));
            else data.AddRange(BitConverter.GetBytes((short)(value * 32767)));
        }
        var blockAlign = channels * bits / 8;
        var fmt = new byte[extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)(extensible ? 0xFFFE : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), (ushort)bits);
            BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(20), channels == 2 ? 3u : 4u);
            // the PCM sub-format's GUID
            Convert.FromHexString("0100000000001000800000AA00389B71").CopyTo(fmt, 24);
        }
        var body = new List<byte>("WAVE"u8.ToArray());
        void Chunk(string id, byte[] bytes)
        {
            body.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
            body.AddRange(BitConverter.GetBytes(bytes.Length));
            body.AddRange(bytes);
            if (bytes.Length % 2 == 1) body.Add(0);
        }
        Chunk("fmt ", fmt);
        if (oddChunk) Chunk("LIST", [.. "INFO"u8, .. new byte[13]]); // 17 bytes and a pad byte
        Chunk("data", data.ToArray());
        File.WriteAllBytes(path, [.. "RIFF"u8.ToArray(), .. BitConverter.GetBytes(body.Count), .. body]);
        return path;
    }
}
