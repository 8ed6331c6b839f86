/*
 * Turns a Replay into bytes and back. Write builds the body with Body, deflates it and puts the
 * header in front; Read checks the header, the length and the hash in turn before it inflates
 * anything, then hands the body to the private ReadBody. That method and Body are mirror images:
 * fields carry no tags, so both must name the same fields in the same order, as must WriteInput
 * and ReadInput. Faults in the body travel as BadReplay exceptions through the nested Reader and
 * become a ReplayReadResult in Read or in the public ReadBody.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine.UI;

namespace Engine.Replays;

/// <summary>
/// The replay file: "RRPL", the layout version (one byte), the length of the body (four bytes,
/// little-endian), the SHA-256 of the body, and the body, deflated. The body holds the game's
/// version, the seed, the clock's phase, the game's start values, the frames' deltas, the inputs, the marks
/// and the result, with numbers as variable-length integers. Layout 2 keeps the deltas as runs of equal
/// frames (a length and the delta as a change from the run before), so a paced loop's frames cost next
/// to nothing however many there are; layout 1, still read, kept each frame's delta as a change from
/// the frame before.
/// <para>
/// Reading never throws: anything that is not a whole, sound replay of this layout is a
/// <see cref="ReplayReadResult"/> naming the fault. Files above <see cref="MaxBytes"/> are not
/// read, and a body may not inflate beyond <see cref="MaxBodyBytes"/>.
/// </para>
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// 1 MiB for the whole file, header included; ReadFile checks it before allocating a buffer and
    /// Read checks it again for bytes that came another way.
    /// </summary>
    public const int MaxBytes = 1 << 20;
    /// <summary>
    /// 8 MiB once inflated, a limit of its own because deflated size says little about inflated
    /// size: equal bytes can shrink to almost nothing.
    /// </summary>
    public const int MaxBodyBytes = 8 << 20;
    public const string Extension = ".replay";

    /// <summary>The most frames a replay may hold: over an hour at the window's highest frame cap.</summary>
    public const int MaxFrames = 1 << 22;

    /// <summary>The layout written before runs: each frame's delta on its own.</summary>
    public const byte FrameByFrameLayout = 1;

    private static ReadOnlySpan<byte> Magic => "RRPL"u8;
    /// <summary>
    /// Magic at 0, layout at 4, payload length at 5, hash at 9, payload from 41. Write and Read use
    /// these offsets as plain numbers, so a change here has to be made in both.
    /// </summary>
    private const int HeaderBytes = 4 + 1 + 4 + 32;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters; Reader.String refuses a longer text.
    /// </summary>
    private const int MaxStringBytes = 1 << 16;
    /// <summary>
    /// Made with the same rounding that TicksOf gives a recorded delta, so a frame clamped to the
    /// longest length equals this limit exactly and passes CheckDelta.
    /// </summary>
    private static readonly long MaxFrameTicks = Replay.TicksOf(GameTime.MaxFrameSeconds);

    /// <summary>
    /// Length and hash are taken over the deflated bytes, which lets Read verify them without
    /// inflating.
    /// </summary>
    public static byte[] Write(Replay replay)
    {
        using var packed = new MemoryStream();
        // The deflater writes its last block when it is disposed, so this using must end before
        // packed is copied out; otherwise the payload would lack its end.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(Body(replay));
        var payload = packed.ToArray();
        var file = new byte[HeaderBytes + payload.Length];
        Magic.CopyTo(file);
        file[4] = Replay.FormatVersion;
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(5), payload.Length);
        SHA256.HashData(payload, file.AsSpan(9, 32));
        payload.CopyTo(file.AsSpan(HeaderBytes));
        return file;
    }

    /// <summary>
    /// The body alone, neither deflated nor sealed: for handing a replay that was already read
    /// and checked to another process, which reads it back with <see cref="ReadBody"/>.
    /// </summary>
    public static byte[] Body(Replay replay)
    {
        // Every list is written as its count and then its items, which is how the reader knows
        // where one ends and the next begins.
        var body = new Writer();
        body.String(replay.GameVersion);
        body.Signed(replay.Seed);
        body.Signed(replay.Clock.Accumulated);
        body.Double(replay.Clock.Carry);
        body.Single(replay.Clock.TimeScale);
        body.Unsigned((ulong)replay.Values.Count);
        foreach (var (k, v) in replay.Values)
        {
            body.String(k);
            body.String(v);
        }
        WriteRuns(body, replay.FrameTicks);
        body.Unsigned((ulong)replay.Events.Count);
        // Frames are stored as steps from the item before: inputs on frames 3, 3 and 10 become 3,
        // 0 and 7. The step is unsigned, so events must come in frame order; marks below follow
        // the same rule, counting from 0 again.
        int frame = 0;
        foreach (var e in replay.Events)
        {
            body.Unsigned((ulong)(e.Frame - frame));
            frame = e.Frame;
            WriteInput(body, e.Input);
        }
        body.Unsigned((ulong)replay.Marks.Count);
        frame = 0;
        foreach (var m in replay.Marks)
        {
            body.Unsigned((ulong)(m.Frame - frame));
            frame = m.Frame;
            body.Byte(m.Key);
            body.Signed(m.Value);
        }
        body.Unsigned((ulong)replay.Result.Count);
        foreach (var r in replay.Result)
        {
            body.Byte(r.Key);
            body.Signed(r.Value);
        }
        return body.Bytes.ToArray();
    }

    /// <summary>
    /// Reads the replay file at <paramref name="path"/>; a file too large is refused unread, one that
    /// cannot be read is no replay. Only a regular file is opened: the system tells the size of one
    /// alone, and opening a pipe or a device would wait on its writer for ever or read without end.
    /// </summary>
    public static ReplayReadResult ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // A missing file passes this test and fails in OpenRead instead, where the catch below
            // turns it into a result.
            if (info.Exists && info.Length == 0)
                return ReplayReadResult.Failure(ReplayFileError.NotAReplay, $"not a replay: {path} is empty or not a regular file");
            using var stream = File.OpenRead(path);
            if (stream.Length > MaxBytes) return TooLarge(stream.Length);
            var bytes = new byte[stream.Length];
            // A file that shrinks after its length was taken ends in an EndOfStreamException,
            // which is an IOException and so is caught below.
            stream.ReadExactly(bytes);
            return Read(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ReplayReadResult.Failure(ReplayFileError.NotAReplay, $"not a replay: {path} cannot be read ({e.Message})");
        }
    }

    public static ReplayReadResult Read(ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxBytes) return TooLarge(file.Length);
        // Tested before the header's length, so a short file of another kind is called no replay,
        // while one that begins rightly but stops early is called truncated.
        if (file.Length < Magic.Length || !file[..Magic.Length].SequenceEqual(Magic))
            return ReplayReadResult.Failure(ReplayFileError.NotAReplay, "not a replay: it does not begin as a replay file does");
        if (file.Length < HeaderBytes)
            return ReplayReadResult.Failure(ReplayFileError.Truncated, "not a replay: the file ends inside its header (truncated)");
        byte layout = file[4];
        if (layout is not (FrameByFrameLayout or Replay.FormatVersion))
            return ReplayReadResult.Failure(ReplayFileError.UnknownFormat, $"not a replay this game can read: file layout {layout}, this game reads layouts {FrameByFrameLayout} to {Replay.FormatVersion}");
        int length = BinaryPrimitives.ReadInt32LittleEndian(file[5..]);
        var payload = file[HeaderBytes..];
        // The length is signed as read, so a negative one is refused here too. With 100 promised
        // and 60 present the message says 40 bytes early; the subtraction is done in long so that
        // it cannot overflow.
        if (length < 0 || length > payload.Length)
            return ReplayReadResult.Failure(ReplayFileError.Truncated, $"not a replay: the file ends {(long)length - payload.Length} bytes early (truncated)");
        // Surplus bytes get their own message, since hashing them with the payload would only
        // report a checksum that does not match.
        if (length < payload.Length)
            return ReplayReadResult.Failure(ReplayFileError.Corrupted, $"not a replay: {payload.Length - length} bytes follow its end (damaged)");
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(payload, hash);
        if (!hash.SequenceEqual(file.Slice(9, 32)))
            return ReplayReadResult.Failure(ReplayFileError.Corrupted, "not a replay: its checksum does not match (damaged or edited)");
        try
        {
            return ReplayReadResult.Success(ReadBody(Inflate(payload), layout));
        }
        catch (Exception e) when (e is InvalidDataException or BadReplay)
        {
            // BadReplay carries its own wording; InvalidDataException comes from the deflater, and
            // its message is replaced by a plain one.
            return ReplayReadResult.Failure(ReplayFileError.Malformed, "not a replay: " + (e is BadReplay ? e.Message : "its body does not inflate"));
        }
    }

    /// <summary>A body as <see cref="Body"/> wrote it; every check of <see cref="Read"/> but the file's header and checksum.</summary>
    public static ReplayReadResult ReadBody(ReadOnlySpan<byte> body)
    {
        if (body.Length > MaxBodyBytes) return ReplayReadResult.Failure(ReplayFileError.TooLarge, $"not a replay: its body is more than {MaxBodyBytes} bytes");
        try
        {
            // Body writes only the current layout, so no layout byte is passed along and both
            // sides must agree on FormatVersion. The span is copied because Reader is a class and
            // cannot hold one.
            return ReplayReadResult.Success(ReadBody(body.ToArray(), Replay.FormatVersion));
        }
        catch (BadReplay e)
        {
            return ReplayReadResult.Failure(ReplayFileError.Malformed, "not a replay: " + e.Message);
        }
    }

    private static ReplayReadResult TooLarge(long length) =>
        ReplayReadResult.Failure(ReplayFileError.TooLarge, $"not a replay: {length} bytes is more than the {MaxBytes} a replay may have");

    private static byte[] Inflate(ReadOnlySpan<byte> payload)
    {
        using var input = new MemoryStream(payload.ToArray(), writable: false);
        using var deflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[16384];
        int read;
        while ((read = deflate.Read(buffer)) > 0)
        {
            // Tested before the chunk is stored, so the output never grows past the limit however
            // far the payload would inflate.
            if (output.Length + read > MaxBodyBytes) throw new BadReplay($"its body inflates beyond {MaxBodyBytes} bytes");
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Reads the fields in the order Body wrote them. The arguments of the constructors below are
    /// reads as well, and C# evaluates them from left to right, so reordering them changes which
    /// bytes each one gets.
    /// </summary>
    private static Replay ReadBody(byte[] body, byte layout)
    {
        var r = new Reader(body);
        var version = r.String();
        long seed = r.Signed();
        // The number format can hold any 64-bit value, so the range is checked before the cast to
        // int below could silently drop the upper bits.
        if (seed is < int.MinValue or > int.MaxValue) throw new BadReplay($"its seed {seed} is out of range");
        var clock = new ClockPhase(r.Signed(), r.Double(), r.Single());
        // The accumulated ticks must be less than one fixed step, the carry within -1 to 1, and
        // the time scale finite and not negative. The finite tests are needed because comparisons
        // with NaN are false and would let it through.
        if (clock.Accumulated is < 0 or >= GameTime.FixedStepTicks || !double.IsFinite(clock.Carry) || Math.Abs(clock.Carry) > 1
            || !float.IsFinite(clock.TimeScale) || clock.TimeScale < 0)
            throw new BadReplay("its clock phase is not one a clock can be in");
        // The number given to Count is the fewest bytes one item can take: here one length byte
        // for each of two empty texts. A mark needs 3 (step, key, value), an input 2 (step, kind).
        var values = new KeyValuePair<string, string>[r.Count(2)];
        for (int i = 0; i < values.Length; i++) values[i] = new(r.String(), r.String());

        // The frames come before inputs and marks because NextFrame needs their number to check
        // each position.
        var ticks = layout == FrameByFrameLayout ? ReadFrameByFrame(r) : ReadRuns(r);

        var events = new ReplayEvent[r.Count(2)];
        int frame = 0;
        for (int i = 0; i < events.Length; i++)
        {
            frame = NextFrame(r, frame, ticks.Length, "input");
            events[i] = new ReplayEvent(frame, ReadInput(r));
        }

        var marks = new ReplayMark[r.Count(3)];
        frame = 0;
        for (int i = 0; i < marks.Length; i++)
        {
            frame = NextFrame(r, frame, ticks.Length, "mark");
            marks[i] = new ReplayMark(frame, r.Byte(), r.Signed());
        }

        var result = new ReplayValue[r.Count(2)];
        for (int i = 0; i < result.Length; i++) result[i] = new ReplayValue(r.Byte(), r.Signed());
        // Leftover bytes mean that the body and this reader disagree about the layout, so the
        // replay is refused even though every field was readable.
        if (!r.AtEnd) throw new BadReplay("bytes follow the result");
        return new Replay { GameVersion = version, Seed = (int)seed, Clock = clock, Values = values, FrameTicks = ticks, Events = events, Marks = marks, Result = result };
    }

    /// <summary>The deltas as runs: their count, then each run's length and its delta as a change from the run before.</summary>
    private static void WriteRuns(Writer body, IReadOnlyList<long> ticks)
    {
        // The count goes in front of the runs, so they are counted in a pass of their own. Deltas
        // 100, 100, 100, 130 give 2 runs, written as (3, +100) and (1, +30); no frames give a
        // count of 0 and nothing more.
        int runs = 0;
        for (int i = 0; i < ticks.Count; i++)
            if (i == 0 || ticks[i] != ticks[i - 1]) runs++;
        body.Unsigned((ulong)runs);
        long previous = 0;
        for (int start = 0; start < ticks.Count;)
        {
            int end = start + 1;
            while (end < ticks.Count && ticks[end] == ticks[start]) end++;
            body.Unsigned((ulong)(end - start));
            body.Signed(ticks[start] - previous);
            previous = ticks[start];
            start = end;
        }
    }

    /// <summary>
    /// Checks all the runs first and allocates the frames after, so a few bytes claiming a huge
    /// number of frames are refused before any memory is taken for them.
    /// </summary>
    private static long[] ReadRuns(Reader r)
    {
        var runs = new (int Length, long Ticks)[r.Count(2)];
        long frames = 0, previous = 0;
        for (int i = 0; i < runs.Length; i++)
        {
            ulong length = r.Unsigned();
            // The writer makes no empty run, and refusing them means that each run accounts for at
            // least one frame.
            if (length == 0) throw new BadReplay($"run {i} of frames is empty");
            long first = frames;
            // The length is capped at one above the limit before it is added: even the largest
            // 64-bit length then fails the next test instead of overflowing the sum. Once past
            // that test, the length also fits the int cast below.
            frames += (long)Math.Min(length, (ulong)MaxFrames + 1);
            if (frames > MaxFrames) throw new BadReplay($"it claims more than the {MaxFrames} frames a replay may have");
            previous += r.Signed();
            // A run has one delta for all its frames, so one check is enough; a fault is reported
            // at the run's first frame.
            CheckDelta(previous, first);
            runs[i] = ((int)length, previous);
        }
        var ticks = new long[frames];
        int at = 0;
        foreach (var (length, t) in runs)
        {
            ticks.AsSpan(at, length).Fill(t);
            at += length;
        }
        return ticks;
    }

    /// <summary>
    /// Layout 1: one signed change per frame. Deltas 100, 100, 130 were stored as +100, 0, +30.
    /// </summary>
    private static long[] ReadFrameByFrame(Reader r)
    {
        int count = r.Count(1);
        if (count > MaxFrames) throw new BadReplay($"it claims more than the {MaxFrames} frames a replay may have");
        var ticks = new long[count];
        long previous = 0;
        for (int i = 0; i < ticks.Length; i++)
        {
            previous += r.Signed();
            CheckDelta(previous, i);
            ticks[i] = previous;
        }
        return ticks;
    }

    /// <summary>
    /// Checks the summed delta rather than the stored change, which may rightly be negative when a
    /// frame is shorter than the one before.
    /// </summary>
    private static void CheckDelta(long ticks, long frame)
    {
        if (ticks < 0 || ticks > MaxFrameTicks) throw new BadReplay($"frame {frame} lasts {ticks} ticks, outside 0 to {MaxFrameTicks}");
    }

    /// <summary>
    /// Adds a stored step to the last frame and keeps the result inside the replay. With 10 frames
    /// and the last item on 7, a step of 2 gives 9 and a step of 3 is refused; a replay without
    /// frames can hold no inputs or marks.
    /// </summary>
    private static int NextFrame(Reader r, int frame, int frames, string what)
    {
        ulong step = r.Unsigned();
        // The step is compared unsigned first, so a huge one cannot turn negative in the cast to
        // long and slip past the second test.
        if (step >= (ulong)frames || frame + (long)step >= frames) throw new BadReplay($"an {what} comes after the last frame {frames - 1}");
        return frame + (int)step;
    }

    /// <summary>
    /// Writes the kind and then only the fields that kind uses. Backspace, Submit, Cancel, Pause
    /// and Resume have no case because the kind byte is all they need. A new kind with fields needs
    /// a case here and a matching one in ReadInput.
    /// </summary>
    private static void WriteInput(Writer w, in InputEvent input)
    {
        w.Byte((byte)input.Kind);
        switch (input.Kind)
        {
            case InputKind.PointerMove:
                w.Vector(input.Position);
                break;
            case InputKind.PointerDown or InputKind.PointerUp:
                w.Vector(input.Position);
                w.Byte((byte)input.Button);
                break;
            case InputKind.Scroll:
                w.Vector(input.Position);
                w.Vector(input.Delta);
                break;
            case InputKind.Navigate:
                w.Vector(input.Delta);
                break;
            case InputKind.Text:
                // A null text is written as an empty one and is read back as empty, not null.
                w.String(input.Text ?? "");
                break;
        }
    }

    private static InputEvent ReadInput(Reader r)
    {
        var kind = (InputKind)r.Byte();
        switch (kind)
        {
            case InputKind.PointerMove: return new InputEvent(kind, r.Vector());
            case InputKind.PointerDown or InputKind.PointerUp:
                var at = r.Vector();
                byte button = r.Byte();
                // A cast to an enum accepts any number, so the range is checked by hand before the
                // button is used.
                if (button > (byte)PointerButton.Middle) throw new BadReplay($"pointer button {button} is none of the three");
                return new InputEvent(kind, at, Button: (PointerButton)button);
            case InputKind.Scroll: return new InputEvent(kind, r.Vector(), r.Vector());
            case InputKind.Navigate: return new InputEvent(kind, Delta: r.Vector());
            case InputKind.Text: return new InputEvent(kind, Text: r.String());
            case InputKind.Backspace or InputKind.Submit or InputKind.Cancel or InputKind.Pause or InputKind.Resume: return new InputEvent(kind);
            // Nothing in the body tells how long an input is, so an unknown kind cannot be skipped
            // and the whole replay is refused.
            default: throw new BadReplay($"input kind {(byte)kind} is unknown");
        }
    }

    /// <summary>A fault inside the body; it never leaves this class.</summary>
    private sealed class BadReplay(string message) : Exception(message);

    /// <summary>
    /// Collects the body in memory. Counts, steps and signed values take a variable number of
    /// bytes; floating-point numbers keep their full width, so they come back bit for bit.
    /// </summary>
    private sealed class Writer
    {
        private readonly MemoryStream _stream = new();

        /// <summary>
        /// A view of the stream's own buffer, cut to the part written. A later write may replace
        /// that buffer, so take the view only when writing is done.
        /// </summary>
        public ReadOnlySpan<byte> Bytes => _stream.GetBuffer().AsSpan(0, (int)_stream.Length);

        public void Byte(byte b) => _stream.WriteByte(b);

        /// <summary>
        /// Seven bits a byte, lowest first, with the top bit set on each byte but the last. 300
        /// becomes AC 02; values below 128 take one byte, and the largest take ten.
        /// </summary>
        public void Unsigned(ulong v)
        {
            while (v >= 0x80)
            {
                _stream.WriteByte((byte)(v | 0x80));
                v >>= 7;
            }
            _stream.WriteByte((byte)v);
        }

        /// <summary>
        /// Folds the sign into the lowest bit so that small negative numbers stay short: 0, -1, 1,
        /// -2 become 0, 1, 2, 3. Without it, -1 would take ten bytes.
        /// </summary>
        public void Signed(long v) => Unsigned((ulong)((v << 1) ^ (v >> 63)));

        /// <summary>
        /// The length in front counts encoded bytes. This encoder writes half of a surrogate pair
        /// as U+FFFD, so what it produces passes the reader's strict decoding.
        /// </summary>
        public void String(string s)
        {
            var bytes = Encoding.UTF8.GetBytes(s);
            Unsigned((ulong)bytes.Length);
            _stream.Write(bytes);
        }

        public void Double(double v)
        {
            Span<byte> b = stackalloc byte[8];
            BinaryPrimitives.WriteDoubleLittleEndian(b, v);
            _stream.Write(b);
        }

        public void Single(float v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(b, v);
            _stream.Write(b);
        }

        public void Vector(Vector2 v)
        {
            Span<byte> b = stackalloc byte[8];
            BinaryPrimitives.WriteSingleLittleEndian(b, v.X);
            BinaryPrimitives.WriteSingleLittleEndian(b[4..], v.Y);
            _stream.Write(b);
        }
    }

    /// <summary>
    /// Walks the body once from front to back; _at is the next unread byte. Each read checks what
    /// is left before it touches the array, so a short body ends in BadReplay rather than an index
    /// error.
    /// </summary>
    private sealed class Reader(byte[] body)
    {
        /// <summary>
        /// Throws on bytes that are not UTF-8 instead of replacing them, so a damaged text is
        /// refused and not quietly changed.
        /// </summary>
        private static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);
        private int _at;

        public bool AtEnd => _at == body.Length;

        public byte Byte()
        {
            if (_at >= body.Length) throw new BadReplay("its body ends early");
            return body[_at++];
        }

        /// <summary>
        /// Undoes Writer.Unsigned: AC 02 gives 0x2C plus 2 shifted left by 7, which is 300. It
        /// stops after ten bytes, so a row of bytes with the top bit set cannot keep it reading.
        /// </summary>
        public ulong Unsigned()
        {
            ulong v = 0;
            for (int shift = 0; shift < 64; shift += 7)
            {
                byte b = Byte();
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
            throw new BadReplay("a number runs on beyond 64 bits");
        }

        /// <summary>
        /// Undoes the folding of Writer.Signed: 1 gives 0 ^ -1 = -1, and 2 gives 1 ^ 0 = 1.
        /// </summary>
        public long Signed()
        {
            ulong v = Unsigned();
            return (long)(v >> 1) ^ -(long)(v & 1);
        }

        /// <summary>A count of items of at least <paramref name="minBytes"/> each: never more than the bytes left could hold.</summary>
        public int Count(int minBytes)
        {
            ulong n = Unsigned();
            // Callers allocate an array of this size straight away, so the claim is held against
            // the bytes left: with 10 left and 3 per item, at most 3 are accepted. The result
            // therefore fits an int.
            if (n > (ulong)((body.Length - _at) / minBytes)) throw new BadReplay($"it claims {n} items, more than its body holds");
            return (int)n;
        }

        public string String()
        {
            ulong n = Unsigned();
            // Both limits are tested on the unsigned number, before the casts to int below could
            // turn a large length negative.
            if (n > MaxStringBytes || n > (ulong)(body.Length - _at)) throw new BadReplay($"a text of {n} bytes does not fit");
            try
            {
                var s = Strict.GetString(body, _at, (int)n);
                _at += (int)n;
                return s;
            }
            catch (DecoderFallbackException)
            {
                throw new BadReplay("a text is not UTF-8");
            }
        }

        public double Double()
        {
            if (body.Length - _at < 8) throw new BadReplay("its body ends early");
            var v = BinaryPrimitives.ReadDoubleLittleEndian(body.AsSpan(_at));
            _at += 8;
            return v;
        }

        public float Single()
        {
            if (body.Length - _at < 4) throw new BadReplay("its body ends early");
            var v = BinaryPrimitives.ReadSingleLittleEndian(body.AsSpan(_at));
            _at += 4;
            return v;
        }

        public Vector2 Vector()
        {
            if (body.Length - _at < 8) throw new BadReplay("its body ends early");
            var v = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(body.AsSpan(_at)), BinaryPrimitives.ReadSingleLittleEndian(body.AsSpan(_at + 4)));
            _at += 8;
            // Applies to scroll and navigation amounts as well as positions, since they are read
            // through here too.
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new BadReplay("a pointer position is not a finite number");
            return v;
        }
    }
}
