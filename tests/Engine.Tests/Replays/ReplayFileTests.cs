/*
 * Checks that replays survive writing and reading, and that damaged or senseless bytes come back
 * as an error result instead of an exception. A file is a 41-byte header around a deflated body.
 * The tests take one apart with Inflate, change or rebuild the body with Varint and Zigzag, and
 * close it again with Deflate and Seal, so that the header's checks pass and the fault reaches the
 * body's reader. Sample supplies the replay that most of these cases start from, and Mutate the
 * random damage for the timed run.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using Engine.Replays;
using Engine.UI;

namespace Engine.Tests.Replays;

public class ReplayFileTests
{
    /// <summary>
    /// Reaches for the edges of the format: an empty value, text beyond ASCII, negative
    /// coordinates, a frame of 0 ticks and results at both ends of long. There are six frames, so
    /// events and marks may name frames 0 to 5 only.
    /// </summary>
    internal static Replay Sample() => new()
    {
        GameVersion = "1.2.3+abc",
        Seed = -123456789,
        Clock = new ClockPhase(123_456, 1e-9, 0.5f),
        Values = [new("profile", """{"name":"Zoë"}"""), new("empty", "")],
        FrameTicks = [166667, 166667, 0, 1_000_000, 10, 166667],
        Events =
        [
            new(0, new InputEvent(InputKind.PointerMove, new Vector2(540.5f, -3))),
            new(0, new InputEvent(InputKind.PointerDown, new Vector2(540.5f, -3), Button: PointerButton.Right)),
            new(1, new InputEvent(InputKind.PointerUp, new Vector2(1, 2), Button: PointerButton.Right)),
            new(2, new InputEvent(InputKind.Pause)),
            new(2, new InputEvent(InputKind.Resume)),
            new(3, new InputEvent(InputKind.Scroll, new Vector2(5, 6), new Vector2(0, -2))),
            new(3, new InputEvent(InputKind.Text, Text: "añ😀")),
            new(4, new InputEvent(InputKind.Backspace)),
            new(4, new InputEvent(InputKind.Navigate, Delta: new Vector2(0, 1))),
            new(5, new InputEvent(InputKind.Submit)),
            new(5, new InputEvent(InputKind.Cancel)),
        ],
        Marks = [new(0, 0, 0), new(0, 5, 1), new(4, 0, 3), new(5, 1, -7)],
        Result = [new(0, 3), new(1, long.MaxValue), new(4, long.MinValue)],
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_replay_reads_back_as_it_was_written(bool sealedFile)
    {
        var replay = Sample();
        // The sealed path goes through header, checksum and deflate; the other reads the plain
        // body, so a failure in just one of them tells which layer broke.
        var read = sealedFile ? ReplayFile.Read(ReplayFile.Write(replay)) : ReplayFile.ReadBody(ReplayFile.Body(replay));
        Assert.True(read.Ok, read.Message);
        var back = read.Replay!;
        Assert.Equal((replay.GameVersion, replay.Seed, replay.Clock), (back.GameVersion, back.Seed, back.Clock));
        Assert.Equal(replay.Values, back.Values);
        Assert.Equal(replay.FrameTicks, back.FrameTicks);
        Assert.Equal(replay.Events, back.Events);
        Assert.Equal(replay.Marks, back.Marks);
        Assert.Equal(replay.Result, back.Result);
    }

    [Fact]
    public void A_bare_body_is_checked_as_the_body_of_a_file_is()
    {
        var body = ReplayFile.Body(Sample());
        Assert.Equal(body, Inflate(ReplayFile.Write(Sample())));
        // One byte short, one byte too many and nothing at all. A bare body has no header to give
        // a finer fault, so all three are Malformed.
        foreach (var bad in new[] { body[..^1], [.. body, 0], [] })
        {
            var read = ReplayFile.ReadBody(bad);
            Assert.Equal(ReplayFileError.Malformed, read.Error);
            Assert.StartsWith("not a replay: ", read.Message);
        }
    }

    [Fact]
    public void Equal_frames_are_kept_as_runs_so_a_minute_at_a_thousand_frames_a_second_is_a_few_bytes()
    {
        // a paced loop's beat, broken by a late frame now and then
        var ticks = new List<long>();
        // Every 5000th frame is late, which makes 12 pairs of 4999 equal frames and one late
        // frame: 24 runs for 60,000 frames.
        for (int i = 0; i < 60_000; i++) ticks.Add(i % 5000 == 4999 ? 30_000 : 10_000);
        var replay = new Replay { GameVersion = "v", Seed = 1, FrameTicks = ticks };
        var bytes = ReplayFile.Write(replay);
        Assert.InRange(bytes.Length, 1, 200);
        Assert.Equal(ticks, ReplayFile.Read(bytes).Replay!.FrameTicks);
    }

    [Fact]
    public void A_replay_of_the_frame_by_frame_layout_before_runs_still_reads()
    {
        // the body of a replay without frames is the same in both layouts: the frames go in its place
        var empty = Inflate(ReplayFile.Write(new Replay { GameVersion = "v", Seed = 5 }));
        // Each frame is stored as its difference from the one before, starting from 0: 166,667,
        // then +0, then -166,667 back to 0, then +10.
        byte[] frames = [.. Varint(4), .. Zigzag(166_667), .. Zigzag(0), .. Zigzag(-166_667), .. Zigzag(10)];
        // The last four bytes of the empty body are the zero counts of the frames and of the three
        // lists after them. Cutting them off and adding the frames and three zeros leaves
        // everything else in place. The layout byte makes the reader take the frames one by one.
        var file = Seal(Deflate([.. empty[..^4], .. frames, 0, 0, 0]), layout: ReplayFile.FrameByFrameLayout);
        var read = ReplayFile.Read(file);
        Assert.True(read.Ok, read.Message);
        Assert.Equal([166_667L, 166_667, 0, 10], read.Replay!.FrameTicks);
        Assert.Equal(5, read.Replay.Seed);
    }

    [Fact]
    public void Runs_that_make_no_sense_are_refused()
    {
        var empty = Inflate(ReplayFile.Write(new Replay { GameVersion = "v", Seed = 5 }));
        // Puts hand-made runs where the empty body had its frame count: the number of runs, then
        // for each its length and the change in ticks from the run before.
        byte[] Runs(params byte[] runs) => Seal(Deflate([.. empty[..^4], .. runs, 0, 0, 0]));
        // Each case breaks one rule. The second exceeds the limit only as a sum, MaxFrames + 1;
        // the third has a length that would overflow a careless sum; the last goes from 10 ticks
        // by -11 to -1.
        var cases = new (string What, byte[] File)[]
        {
            ("an empty run", Runs([.. Varint(1), .. Varint(0), .. Zigzag(10)])),
            ("more frames than a replay may have", Runs([.. Varint(2), .. Varint(ReplayFile.MaxFrames), .. Zigzag(10), .. Varint(1), .. Zigzag(0)])),
            ("a run longer than any", Runs([.. Varint(1), .. Varint(ulong.MaxValue), .. Zigzag(10)])),
            ("a delta below 0", Runs([.. Varint(2), .. Varint(3), .. Zigzag(10), .. Varint(1), .. Zigzag(-11)])),
        };
        foreach (var (what, file) in cases)
            Assert.True(ReplayFile.Read(file).Error == ReplayFileError.Malformed, what);
    }

    /// <summary>
    /// Writes seven bits at a time, lowest first, with the high bit set on each byte but the last.
    /// 300 becomes 0xAC 0x02, and 0 still takes one byte.
    /// </summary>
    private static byte[] Varint(ulong v)
    {
        var bytes = new List<byte>();
        for (; v >= 0x80; v >>= 7) bytes.Add((byte)(v | 0x80));
        bytes.Add((byte)v);
        return [.. bytes];
    }

    /// <summary>
    /// Folds the sign into the lowest bit so that small negative numbers stay short: 0, -1, 1
    /// become 0, 1, 2, and -11 becomes 21. The shift by 63 gives all ones for a negative value and
    /// 0 otherwise.
    /// </summary>
    private static byte[] Zigzag(long v) => Varint((ulong)((v << 1) ^ (v >> 63)));

    /// <summary>The header around a body: magic, layout, body length, checksum.</summary>
    internal static byte[] Seal(byte[] payload, byte layout = Replay.FormatVersion)
    {
        // 4 bytes of magic, 1 of layout, 4 of length and 32 of SHA-256 make 41. Inflate and the
        // slices at 41 in the tests rely on the same number.
        var file = new byte[41 + payload.Length];
        "RRPL"u8.CopyTo(file);
        file[4] = layout;
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(5), payload.Length);
        // Length and checksum cover the payload exactly as given, so even a damaged payload gets a
        // header that matches it.
        SHA256.HashData(payload, file.AsSpan(9, 32));
        payload.CopyTo(file.AsSpan(41));
        return file;
    }

    internal static byte[] Deflate(byte[] body)
    {
        using var packed = new MemoryStream();
        // The deflater writes its last block when it is disposed, so this using has to end before
        // ToArray is called.
        using (var d = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) d.Write(body);
        return packed.ToArray();
    }

    /// <summary>
    /// Takes a whole file, not a payload: the first 41 bytes are skipped without being checked.
    /// </summary>
    internal static byte[] Inflate(byte[] file)
    {
        using var d = new DeflateStream(new MemoryStream(file[41..]), CompressionMode.Decompress);
        using var body = new MemoryStream();
        d.CopyTo(body);
        return body.ToArray();
    }

    public static TheoryData<string, byte[], ReplayFileError> BadFiles()
    {
        var good = ReplayFile.Write(Sample());
        var flipped = (byte[])good.Clone();
        // One bit changes inside the payload while the length stays right, so only the checksum
        // can notice.
        flipped[^3] ^= 0x10;
        var body = Inflate(good);
        // The rows without Seal are stopped by size or header, those with a current header by the
        // body. The order of checks matters: the oversized array is all zeros and has no magic,
        // yet must give TooLarge, and the 20-byte cut still has its magic, so it is Truncated and
        // not NotAReplay.
        return new()
        {
            { "empty", [], ReplayFileError.NotAReplay },
            { "a text file", "hello, this is no replay\n"u8.ToArray(), ReplayFileError.NotAReplay },
            { "the header cut short", good[..20], ReplayFileError.Truncated },
            { "the body cut short", good[..^1], ReplayFileError.Truncated },
            { "a byte after the end", [.. good, 0], ReplayFileError.Corrupted },
            { "a byte of the body changed", flipped, ReplayFileError.Corrupted },
            { "another layout", Seal(good[41..], layout: 9), ReplayFileError.UnknownFormat },
            { "larger than a replay may be", new byte[ReplayFile.MaxBytes + 1], ReplayFileError.TooLarge },
            { "sealed, but no deflated body", Seal([1, 2, 3, 4, 5]), ReplayFileError.Malformed },
            { "sealed, its body cut short", Seal(Deflate(body[..^2])), ReplayFileError.Malformed },
            { "sealed, with bytes after the result", Seal(Deflate([.. body, 7])), ReplayFileError.Malformed },
            { "sealed, a huge count", Seal(Deflate([0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x80, 0x3F, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F])), ReplayFileError.Malformed },
            { "sealed, a clock no clock can be in", Seal(Deflate([0, 0, 1, 0, 0, 0, 0, 0, 0, 0xF8, 0x7F, 0, 0, 0x80, 0x3F, 0, 0, 0, 0, 0])), ReplayFileError.Malformed },
            { "sealed, a body inflating beyond the cap", Seal(Deflate(new byte[ReplayFile.MaxBodyBytes + 1])), ReplayFileError.Malformed },
        };
    }

    /// <summary>
    /// The first argument only names the row, so that a failure says which bytes were read.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bytes_that_are_no_sound_replay_give_their_fault_and_one_line(string what, byte[] bytes, ReplayFileError error)
    {
        var read = ReplayFile.Read(bytes);
        Assert.False(read.Ok, what);
        Assert.Equal(error, read.Error);
        Assert.StartsWith("not a replay", read.Message);
        Assert.DoesNotContain('\n', read.Message);
    }

    [Fact]
    public void Edited_inputs_that_make_no_sense_are_refused_even_when_resealed()
    {
        // an input stamped after the last frame, an unknown kind, a delta longer than a frame may be
        var far = Sample();
        // With a single frame only index 0 is valid, so the event at 3 and the mark at 1 both lie
        // past the end. The NaN position is refused as well.
        var cases = new[]
        {
            new Replay { GameVersion = "v", Seed = 0, FrameTicks = [1], Events = [new(3, new InputEvent(InputKind.Pause))] },
            new Replay { GameVersion = "v", Seed = 0, FrameTicks = [1], Events = [new(0, new InputEvent((InputKind)200))] },
            new Replay { GameVersion = "v", Seed = 0, FrameTicks = [GameTime.TicksPerSecond] },
            new Replay { GameVersion = "v", Seed = 0, FrameTicks = [1], Events = [new(0, new InputEvent(InputKind.PointerMove, new Vector2(float.NaN, 0)))] },
            new Replay { GameVersion = "v", Seed = 0, FrameTicks = [1], Marks = [new(1, 0, 0)] },
        };
        foreach (var replay in cases)
        {
            // Write takes these replays without complaint and seals them properly, so the refusal
            // has to come from the reader's checks on the values.
            var read = ReplayFile.Read(ReplayFile.Write(replay));
            Assert.Equal(ReplayFileError.Malformed, read.Error);
        }
        // The unchanged sample must still pass, or a reader that refuses everything would satisfy
        // the loop above.
        Assert.True(ReplayFile.Read(ReplayFile.Write(far)).Ok);
    }

    /// <summary>
    /// Random damage to real replay bytes, both as they are and resealed (so the damage reaches the
    /// inflater and the body's reader): every read ends in a result, never an exception. It runs for
    /// RIDER_RUMBLE_REPLAY_FUZZ_SECONDS (or the older REPLAY_FUZZ_SECONDS; 1 unless set), from a seed it prints on failure.
    /// </summary>
    [Fact]
    public void Damaged_replays_never_throw()
    {
        // The older name is looked up only when the first is not set; a value that does not parse
        // gives 1 second. The invariant culture makes "0.5" mean the same on each machine.
        var seconds = double.TryParse(Environment.GetEnvironmentVariable("RIDER_RUMBLE_REPLAY_FUZZ_SECONDS") ?? Environment.GetEnvironmentVariable("REPLAY_FUZZ_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 1;
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var good = ReplayFile.Write(Sample());
        var body = Inflate(good);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int runs = 0;
        // At least 200 runs are made, even with a time of 0 or on a slow machine.
        while (clock.Elapsed.TotalSeconds < seconds || runs < 200)
        {
            runs++;
            // Takes turns at three depths: damage to the file as it is, to the deflated payload
            // under a fresh header, and to the plain body before it is deflated and sealed.
            byte[] bytes = (runs % 3) switch
            {
                0 => Mutate(good, random),
                1 => Seal(Mutate(good[41..], random)),
                _ => Seal(Deflate(Mutate(body, random))),
            };
            try { ReplayFile.Read(bytes); }
            catch (Exception e) { Assert.Fail($"seed {seed}, run {runs}: {e}"); }
        }
    }

    /// <summary>
    /// Makes one to five edits on a copy, since the caller uses the same source again in later
    /// runs.
    /// </summary>
    private static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = new List<byte>(source);
        int edits = random.Next(1, 6);
        // Cuts can empty the list, and then there is no index left to edit, so the loop stops
        // early.
        for (int i = 0; i < edits && bytes.Count > 0; i++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                // The cut of 1 to 7 bytes is limited to what is left after the chosen place, as
                // RemoveRange throws beyond the end.
                case 2: bytes.RemoveRange(at, Math.Min(random.Next(1, 8), bytes.Count - at)); break;
                case 3: bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 8)).Select(_ => (byte)random.Next(256))); break;
                // Both values have the high bit set, which in a varint says that more bytes
                // follow, so lengths and counts run on into their neighbours.
                default: bytes[at] = random.Next(2) == 0 ? (byte)0xFF : (byte)0x80; break;
            }
        }
        return bytes.ToArray();
    }
}
