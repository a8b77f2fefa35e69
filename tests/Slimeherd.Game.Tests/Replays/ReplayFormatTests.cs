/*
 * Checks that recorded input survives packing and reading back, and that damaged replay bytes are
 * refused with a reason, not an exception. Random frames go through Encode to become record bytes,
 * which Made puts into a Replay for ReplayFile to write and read. Describe turns a frame into text
 * so that two can be compared. The damage tests alter the written file, or unpack its payload,
 * change it and pack it again. Their offsets follow one header layout: mark at 0, version at 4,
 * payload length at 6, check sum at 10, packed payload from 14.
 */
using System.Numerics;
using CsCheck;
using Slimeherd.Engine.Input;
using Slimeherd.TestSupport;

namespace Slimeherd.Game.Tests.Replays;

public class ReplayFormatTests
{
    private static int Cases => FuzzCases.Count;

    /// <summary>Input records as devices make them: most ticks change little, some change a lot.</summary>
    private static readonly Gen<InputFrame> Frames = Gen.Select(
        Gen.Select(Gen.Int[0, 2], Gen.Float[-50f, 2000f], Gen.Float[-50f, 1200f], Gen.Int[0, 7], Gen.Int[0, 63]),
        Gen.Select(Gen.Enum<Key>().Array[0, 4], Gen.Enum<Key>().Array[0, 3], Gen.String[Gen.Char.AlphaNumeric, 0, 5]),
        Gen.Select(Gen.Bool, Gen.Int[0, (1 << 20) - 1], Gen.Float[-1f, 1f], Gen.Int[320, 3840], Gen.Int[180, 2160]),
        Gen.Select(Gen.Int[0, 3], Gen.Bool, Gen.Float[-3f, 3f]))
        .Select(parts =>
        {
            // The names must stay in the order of the four generators above, as the tuples are
            // matched by position.
            var ((pointerKind, x, y, held, events), (keys, pressed, typed), (pad, buttons, axis, width, height), (touches, focus, scroll)) = parts;
            var frame = new InputFrame { ScreenWidth = width, ScreenHeight = height, HasFocus = focus };
            // Whole pixels (a mouse), steps of a pixel (the demo), or anything (a scaled desktop).
            frame.PointerPosition = pointerKind switch { 0 => new Vector2(MathF.Round(x), MathF.Round(y)), 1 => new Vector2(MathF.Round(x * 4) / 4, y), _ => new Vector2(x, y) };
            for (int b = 0; b < InputFrame.PointerButtons; b++)
            {
                frame.PointerHeld[b] = (held & (1 << b)) != 0;
                // The low three bits of events are presses and the next three releases: 10 (binary
                // 001010) presses button 1 and releases button 0. Held comes from its own number,
                // so a press without a hold occurs and must be kept too.
                frame.PointerPressed[b] = (events & (1 << b)) != 0;
                frame.PointerReleased[b] = (events & (8 << b)) != 0;
            }
            if (scroll > 2f) frame.Scroll = new Vector2(0f, scroll);
            foreach (var key in keys.Where(k => k != Key.None)) frame.KeysHeld.Add(key);
            // Presses are drawn apart from the held keys and may repeat; Describe compares them in
            // order.
            frame.KeysPressed.AddRange(pressed.Where(k => k != Key.None));
            frame.Typed.Append(typed);
            for (int t = 0; t < touches; t++) frame.Touches.Add(new TouchPoint(t, new Vector2(x + t, y - t)));
            if (pad)
            {
                // Pad data goes to slot 1 and slot 0 keeps its defaults, so a codec that mixed up
                // the slots would fail.
                frame.PadNames[1] = "Xbox Wireless Controller";
                for (int b = 0; b < InputFrame.PadButtons; b++) frame.PadButtonsHeld[1, b] = (buttons & (1 << b)) != 0;
                frame.PadAxesValues[1, 0] = axis;
                // Snaps to steps of 1/32767: 0.5 * 32767 = 16383.5 rounds to the even 16384, which
                // gives about 0.500015.
                frame.PadAxesValues[1, 1] = MathF.Round(axis * 32767f) / 32767f; // a 16-bit stick
                // Negative zero equals zero under ==, but Bits tells them apart, so the codec has
                // to keep the sign.
                frame.PadAxesValues[1, 2] = buttons % 3 == 0 ? -0f : 0f;
            }
            return frame;
        });

    /// <summary>
    /// Packs the frames in order with one Writer, because a record may lean on the frame before it.
    /// A new Writer for each frame would lose the one-byte cost of an unchanged tick.
    /// </summary>
    private static byte[] Encode(IEnumerable<InputFrame> frames)
    {
        var writer = new InputRecordCodec.Writer();
        var packed = new PackedWriter();
        foreach (var frame in frames)
        {
            // Bound runs on the caller's own objects, so a test that compares these frames later
            // sees them as they were written.
            frame.Bound();
            writer.Write(frame, packed);
        }
        return packed.Written.ToArray();
    }

    /// <summary>
    /// The default claim carries the given frame count. The reader checks that count against the
    /// records, so it must be the number encoded unless a refusal is wanted. A claim passed in
    /// replaces the default, and frames then has no effect.
    /// </summary>
    private static Replay Made(byte[] records, int frames, ReplayClaim? claim = null) => new()
    {
        Build = BuildId.Current,
        Scene = "Main",
        Seed = 0xFEED_F00D_1234_5678UL,
        Platform = RuntimePlatform.Windows,
        Development = true,
        WindowWidth = 1920,
        WindowHeight = 1080,
        WindowFocused = false,
        Settings = new[] { new RunSetting(FoodShop.EquippedKey, 7, null), new RunSetting(ScoreManager.PlayerNameKey, null, "ZOË") },
        Claim = claim ?? new ReplayClaim(123456, 17, frames, 2),
        Records = records,
    };

    [Fact]
    public void Every_record_reads_back_exactly_as_it_was_written()
    {
        Frames.List[1, 40].Sample(frames =>
        {
            var reader = new PackedReader(Encode(frames));
            var decoder = new InputRecordCodec.Reader();
            // One frame object takes each read in turn, so anything left over from the record
            // before shows up as a difference.
            var read = new InputFrame();
            foreach (var written in frames)
            {
                decoder.Read(reader, read);
                Assert.Equal(Describe(written), Describe(read));
            }
            // Catches bytes at the end that were written but that no read took.
            Assert.True(reader.AtEnd);
        }, iter: Cases);
    }

    [Fact]
    public void A_replay_file_keeps_everything_a_replay_holds()
    {
        var frames = Frames.List[200].Single();
        var replay = Made(Encode(frames), frames.Count);

        var (read, problem) = ReplayFile.Read(ReplayFile.Write(replay));

        Assert.Null(problem);
        Assert.Equal(
            (replay.Build, replay.Scene, replay.Seed, replay.Platform, replay.Development, replay.WindowWidth, replay.WindowHeight, replay.WindowFocused, replay.Claim),
            (read!.Build, read.Scene, read.Seed, read.Platform, read.Development, read.WindowWidth, read.WindowHeight, read.WindowFocused, read.Claim));
        Assert.Equal(replay.Settings, read.Settings);
        Assert.Equal(replay.Records, read.Records);
    }

    [Fact]
    public void A_tick_where_nothing_happens_costs_one_byte()
    {
        var still = Enumerable.Range(0, 100).Select(_ => new InputFrame { ScreenWidth = 1280, ScreenHeight = 720 }).ToList();
        // The first frame costs some N bytes and the 99 after it one byte each, so the whole must
        // be 99 + N.
        Assert.Equal(still.Count - 1 + Encode(still.Take(1)).Length, Encode(still).Length);
    }

    /// <summary>
    /// Each row holds a label, the damage to do and a text the refusal must contain; an empty text
    /// accepts any reason. The length is changed at its lowest byte (6), where 255 + 1 wraps to 0
    /// and still differs, and at its highest (9), where 0x7f claims over two billion bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "empty", _ => Array.Empty<byte>(), "not a Slimeherd replay" },
        { "someone else's file", f => "PNG\r\n"u8.ToArray().Concat(f).ToArray(), "not a Slimeherd replay" },
        { "a later format", f => With(f, 4, 2), "version 2" },
        { "cut in its header", f => f[..9], "not a Slimeherd replay" },
        { "cut in its payload", f => f[..(f.Length / 2)], "cut short" },
        { "a flipped byte", f => With(f, f.Length - 3, (byte)(f[^3] ^ 0x40)), "" },
        { "a wrong check sum", f => With(f, 10, (byte)(f[10] ^ 1)), "check sum" },
        { "a length that lies", f => With(f, 6, (byte)(f[6] + 1)), "" },
        { "a length past any replay", f => With(f, 9, 0x7f), "more than" },
        { "too long to be a replay", f => f.Concat(new byte[ReplayFile.MaxFileBytes]).ToArray(), "more than a replay's" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_with_its_reason(string damage, Func<byte[], byte[]> harm, string reason)
    {
        var frames = Frames.List[300].Single();
        var file = ReplayFile.Write(Made(Encode(frames), frames.Count));

        var (replay, problem) = ReplayFile.Read(harm(file));

        Assert.True(replay == null, $"{damage}: read as a replay");
        // Needed beside the check below, since an empty expected text is contained in any problem,
        // even a blank one.
        Assert.False(string.IsNullOrWhiteSpace(problem), damage);
        Assert.Contains(reason, problem);
    }

    /// <summary>
    /// For 300 records, -1 claims 299 frames and leaves a record over, while 1 claims 301 and lacks
    /// one. The numbers in the expected text depend on the list length drawn below.
    /// </summary>
    [Theory]
    [InlineData(-1, "holds more than")]
    [InlineData(1, "holds 300 input records of the 301")]
    public void A_claim_of_more_or_fewer_frames_than_the_records_is_refused(int extra, string reason)
    {
        var frames = Frames.List[300].Single();
        var records = Encode(frames);
        var file = ReplayFile.Write(Made(records, frames.Count + extra));

        var (replay, problem) = ReplayFile.Read(file);

        Assert.Null(replay);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void No_bytes_make_the_reader_throw_each_refusal_says_why()
    {
        var frames = Frames.List[50].Single();
        var good = ReplayFile.Write(Made(Encode(frames), frames.Count));
        // Damage done to the unpacked payload and packed again has a matching length and check
        // sum, so it gets past those checks to the parsing of the contents.
        var payload = UnpackedPayload(good);
        // Garbage, damaged files, and well packed payloads with damaged contents (the hardest to refuse).
        var files = Gen.OneOf(
            Gen.Byte.Array[0, 600],
            Gen.Select(Gen.Int[0, good.Length - 1], Gen.Byte, Gen.Int[1, good.Length]).Select(e => With(good, e.Item1, e.Item2)[..e.Item3]),
            Gen.Select(Gen.Int[0, payload.Length - 1], Gen.Byte, Gen.Int[0, 3]).Select(e => Repack(Mutate(payload, e.Item1, e.Item2, e.Item3))));
        files.Sample(file =>
        {
            var (replay, problem) = ReplayFile.Read(file);
            // A replay is accepted too, as a change can leave the file valid, for instance when
            // the new byte equals the old one and nothing is cut. An exception from Read fails the
            // sample.
            Assert.True(replay != null || !string.IsNullOrWhiteSpace(problem));
        }, iter: Cases, print: file => Convert.ToHexString(file));
    }

    /// <summary>
    /// Works on a copy, since the samples share one good file and one payload. The index must lie
    /// inside the array, or the write throws.
    /// </summary>
    private static byte[] With(byte[] file, int at, byte value)
    {
        var copy = (byte[])file.Clone();
        copy[at] = value;
        return copy;
    }

    /// <summary>One byte of a payload changed, cut off or doubled.</summary>
    private static byte[] Mutate(byte[] payload, int at, byte value, int how) => how switch
    {
        0 => With(payload, at, value),
        1 => payload[..at],
        2 => payload[..at].Concat(payload[at..]).Concat(payload[at..]).ToArray(),
        _ => With(payload, at, (byte)(payload[at] ^ (1 << (value & 7)))),
    };

    private static byte[] UnpackedPayload(byte[] file)
    {
        // Skips the 14 header bytes: 4 for the mark, 2 for the version, 4 for the length and 4 for
        // the check sum.
        using var brotli = new System.IO.Compression.BrotliStream(new MemoryStream(file, 14, file.Length - 14), System.IO.Compression.CompressionMode.Decompress);
        var payload = new MemoryStream();
        brotli.CopyTo(payload);
        return payload.ToArray();
    }

    /// <summary>A payload packed as the writer packs one, with a true length and check sum.</summary>
    private static byte[] Repack(byte[] payload)
    {
        var file = new MemoryStream();
        file.Write("SHRP"u8);
        // The cast makes GetBytes give two bytes; an int would give four and shift the fields
        // after it.
        file.Write(BitConverter.GetBytes((ushort)ReplayFile.Version));
        file.Write(BitConverter.GetBytes((uint)payload.Length));
        // Taken over the payload before it is packed, not over the packed bytes.
        file.Write(BitConverter.GetBytes(System.IO.Hashing.Crc32.HashToUInt32(payload)));
        // Disposing the stream writes out the last packed bytes, so it has to happen before
        // ToArray.
        using (var brotli = new System.IO.Compression.BrotliStream(file, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) brotli.Write(payload);
        return file.ToArray();
    }

    /// <summary>
    /// Held keys are sorted because their order does not count, while pressed keys keep theirs.
    /// Fields the generator leaves alone, such as PointerInside, are included, so a decoder that
    /// makes up a value there fails.
    /// </summary>
    private static string Describe(InputFrame f) => string.Join("|",
        Bits(f.PointerPosition.X), Bits(f.PointerPosition.Y), f.PointerInside, string.Concat(f.PointerHeld.Select(b => b ? 1 : 0)),
        string.Concat(f.PointerPressed.Select(b => b ? 1 : 0)), string.Concat(f.PointerReleased.Select(b => b ? 1 : 0)),
        Bits(f.Scroll.X), Bits(f.Scroll.Y), string.Join(",", f.KeysHeld.Order()), string.Join(",", f.KeysPressed), string.Join(",", f.KeysReleased),
        string.Join(",", f.KeysRepeated), f.Typed, string.Join(",", f.Touches), string.Join(",", f.PadNames),
        string.Concat(f.PadButtonsHeld.Cast<bool>().Select(b => b ? 1 : 0)), string.Join(",", f.PadAxesValues.Cast<float>().Select(Bits)),
        f.ScreenWidth, f.ScreenHeight, f.HasFocus);

    /// <summary>
    /// Compares floats by their bits: 0f gives 0 but -0f gives int.MinValue.
    /// </summary>
    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}
