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
}
