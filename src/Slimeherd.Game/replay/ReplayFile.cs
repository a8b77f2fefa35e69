using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// The stored form of a <see cref="Replay"/>: compact, versioned, binary, compressed.
/// <code>
/// "SHRP"                 4 bytes
/// format version         2 bytes (1)
/// payload length         4 bytes, before compression
/// payload CRC-32         4 bytes
/// payload                Brotli-compressed:
///   build id, scene, seed (8 bytes), platform, flags (bit 0: development build),
///   window width and height, its focus, the run's settings (key, then a number or a text),
///   the claim (score, pickups, frames, continues), then one input record a frame
/// </code>
/// Numbers are variable-length (seven bits a byte), texts UTF-8 with their length first. Reading checks
/// everything: a file that is too long, not one of ours, of another version, cut short, damaged, or
/// that holds anything a game could not have written is refused with the reason.
/// </summary>
public static class ReplayFile
{
    public const int Version = 1;

    /// <summary>The largest replay file read (a five-minute run takes a few tens of KB).</summary>
    public const int MaxFileBytes = 512 * 1024;

    /// <summary>The largest payload unpacked, so a small file cannot unpack into a flood.</summary>
    public const int MaxPayloadBytes = 16 * 1024 * 1024;

    /// <summary>The longest run read: three hours of ticks.</summary>
    public const int MaxFrames = 3 * 60 * 60 * 60;

    public const string Extension = ".shreplay";

    private const int HeaderBytes = 14;
    private const int MaxTextBytes = 256;
    private const int MaxSettings = 16;

    /// <summary>A setting's text may be longer than the other texts: the player's key bindings at their longest fit.</summary>
    private const int MaxSettingTextBytes = 1024;

    /// <summary>The most the head of a payload can take: its texts, numbers and settings at their longest.</summary>
    private const int MaxHeadBytes = 4 * (MaxTextBytes + 2) + 8 + 2 + 3 * 10 + 10 + MaxSettings * (MaxTextBytes + MaxSettingTextBytes + 4 + 11) + 4 * 10;
    private static readonly byte[] Magic = "SHRP"u8.ToArray();

    public static byte[] Write(Replay replay)
    {
        var payload = new PackedWriter();
        payload.Text(replay.Build);
        payload.Text(replay.Scene);
        payload.UInt64Fixed(replay.Seed);
        payload.Text(replay.Platform.ToString());
        payload.Byte((byte)(replay.Development ? 1 : 0));
        payload.UInt((ulong)replay.WindowWidth);
        payload.UInt((ulong)replay.WindowHeight);
        payload.Byte((byte)(replay.WindowFocused ? 1 : 0));
        payload.UInt((ulong)replay.Settings.Count);
        foreach (var setting in replay.Settings)
        {
            payload.Text(setting.Key);
            if (setting.Number is int number)
            {
                payload.Byte(0);
                payload.Int(number);
            }
            else
            {
                payload.Byte(1);
                payload.Text(setting.Text ?? "");
            }
        }
        var claim = replay.Claim;
        payload.UInt((ulong)claim.Score);
        payload.UInt((ulong)claim.Pickups);
        payload.UInt((ulong)claim.Frames);
        payload.UInt((ulong)claim.Continues);
        payload.Bytes(replay.Records);

        var packed = new MemoryStream();
        packed.Write(Magic);
        Span<byte> header = stackalloc byte[HeaderBytes - 4];
        BinaryPrimitives.WriteUInt16LittleEndian(header, Version);
        BinaryPrimitives.WriteUInt32LittleEndian(header[2..], (uint)payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header[6..], Crc32.HashToUInt32(payload.Written));
        packed.Write(header);
        using (var brotli = new BrotliStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            brotli.Write(payload.Written);
        return packed.ToArray();
    }

    /// <summary>Reads a replay file; null with the reason when it cannot be one.</summary>
    public static (Replay? Replay, string? Problem) Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, "there is no such file");
            if (info.Length > MaxFileBytes) return (null, $"the file has {info.Length} bytes, more than a replay's {MaxFileBytes}");
            return Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"the file cannot be read ({e.Message})");
        }
    }

    /// <summary>Reads a replay from its stored bytes; null with the reason when they cannot be one. Never throws.</summary>
    public static (Replay? Replay, string? Problem) Read(byte[] file)
    {
        try
        {
            return (Parse(file), null);
        }
        catch (PackedDataException e)
        {
            return (null, e.Message);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
        {
            return (null, $"the compressed part is damaged ({e.Message})");
        }
    }

    /// <summary>
    /// Reads only what a replay says of itself (its build, scene, seed, settings and claim), unpacking no more of
    /// it than that: a quick look for a server deciding whether a replay is worth playing. The records and the
    /// check sum are not looked at, so a replay whose head reads may still be refused by <see cref="Read(byte[])"/>.
    /// Null with the reason when the head cannot be read. Never throws.
    /// </summary>
    public static (ReplayHead? Head, string? Problem) ReadHead(byte[] file)
    {
        try
        {
            uint length = CheckHeader(file).Length;
            var payload = Unpack(file, (int)Math.Min(length, MaxHeadBytes), wholePayload: length <= MaxHeadBytes);
            return (ParseHead(new PackedReader(payload)), null);
        }
        catch (PackedDataException e)
        {
            return (null, e.Message);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
        {
            return (null, $"the compressed part is damaged ({e.Message})");
        }
    }

    private static Replay Parse(byte[] file)
    {
        var (length, crc) = CheckHeader(file);
        var payload = Unpack(file, (int)length, wholePayload: true);
        if (Crc32.HashToUInt32(payload) != crc) throw new PackedDataException("the replay is damaged (its check sum does not match)");
        return ParsePayload(payload);
    }

    /// <summary>The payload's length and check sum, once the file is known to be a replay of this format.</summary>
    private static (uint Length, uint Crc) CheckHeader(byte[] file)
    {
        if (file.Length > MaxFileBytes) throw new PackedDataException($"the file has {file.Length} bytes, more than a replay's {MaxFileBytes}");
        if (file.Length < HeaderBytes || !file.AsSpan(0, 4).SequenceEqual(Magic)) throw new PackedDataException("the file is not a Slimeherd replay");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        if (version != Version) throw new PackedDataException($"the replay's format is version {version}; this game reads version {Version}");
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(6));
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(10));
        if (length > MaxPayloadBytes) throw new PackedDataException($"the replay unpacks to {length} bytes, more than {MaxPayloadBytes}");
        return (length, crc);
    }

    /// <summary>The first <paramref name="length"/> bytes of the payload; with <paramref name="wholePayload"/>, also that nothing follows them.</summary>
    private static byte[] Unpack(byte[] file, int length, bool wholePayload)
    {
        var payload = new byte[length];
        using var brotli = new BrotliStream(new MemoryStream(file, HeaderBytes, file.Length - HeaderBytes), CompressionMode.Decompress);
        int read = 0;
        while (read < length)
        {
            int n = brotli.Read(payload, read, length - read);
            if (n == 0) throw new PackedDataException($"the replay is cut short ({read} of {length} bytes unpack)");
            read += n;
        }
        if (wholePayload && brotli.Read(new byte[1], 0, 1) != 0) throw new PackedDataException("the replay unpacks to more than it says");
        return payload;
    }

    private static Replay ParsePayload(byte[] payload)
    {
        var r = new PackedReader(payload);
        var head = ParseHead(r);
        var records = payload.AsSpan(r.Position).ToArray();
        CheckRecords(records, head.Claim.Frames);
        return new Replay
        {
            Build = head.Build, Scene = head.Scene, Seed = head.Seed, Platform = head.Platform, Development = head.Development,
            WindowWidth = head.WindowWidth, WindowHeight = head.WindowHeight, WindowFocused = head.WindowFocused,
            Settings = head.Settings, Claim = head.Claim, Records = records,
        };
    }

    private static ReplayHead ParseHead(PackedReader r)
    {
        string build = r.Text(MaxTextBytes, "the build id");
        string scene = r.Text(MaxTextBytes, "the scene");
        ulong seed = r.UInt64Fixed();
        string platformName = r.Text(MaxTextBytes, "the platform");
        if (!Enum.TryParse<RuntimePlatform>(platformName, ignoreCase: false, out var platform) || !Enum.IsDefined(platform) || int.TryParse(platformName, out _))
            throw r.Fail($"'{platformName}' is not a platform");
        byte flags = r.Byte();
        if (flags > 1) throw r.Fail("the replay has flags no game writes");
        int width = r.UInt(InputRecordCodec.MaxWindowSide, "the window's width");
        int height = r.UInt(InputRecordCodec.MaxWindowSide, "the window's height");
        if (width < 1 || height < 1) throw r.Fail("the window has no size");
        byte focused = r.Byte();
        if (focused > 1) throw r.Fail("the window's focus is neither on nor off");
        var settings = ReadSettings(r);
        var claim = new ReplayClaim(
            r.UInt(int.MaxValue, "the score"),
            r.UInt(int.MaxValue, "the pickups"),
            r.UInt(MaxFrames, "the frames"),
            r.UInt(int.MaxValue, "the continues"));
        return new ReplayHead(build, scene, seed, platform, flags == 1, width, height, focused == 1, settings, claim);
    }

    private static List<RunSetting> ReadSettings(PackedReader r)
    {
        int count = r.UInt(MaxSettings, "the number of settings");
        var settings = new List<RunSetting>(count);
        for (int i = 0; i < count; i++)
        {
            string key = r.Text(MaxTextBytes, "a setting's name");
            if (!RunSettings.IsRunSetting(key)) throw r.Fail($"'{key}' is not a setting a run reads");
            settings.Add(r.Byte() switch
            {
                0 => new RunSetting(key, ReadNumber(r), null),
                1 => new RunSetting(key, null, r.Text(MaxSettingTextBytes, "a setting's text")),
                _ => throw r.Fail("a setting is neither a number nor a text"),
            });
        }
        return settings;
    }

    private static int ReadNumber(PackedReader r)
    {
        long value = r.Int();
        if (value < int.MinValue || value > int.MaxValue) throw r.Fail("a setting's number is out of range");
        return (int)value;
    }

    /// <summary>The records must be exactly as many as the claim's frames, each one a game could have written.</summary>
    private static void CheckRecords(byte[] records, int frames)
    {
        var reader = new PackedReader(records);
        var decoder = new InputRecordCodec.Reader();
        var frame = new InputFrame();
        for (int i = 0; i < frames; i++)
        {
            if (reader.AtEnd) throw reader.Fail($"the replay holds {i} input records of the {frames} it claims");
            decoder.Read(reader, frame);
        }
        if (!reader.AtEnd) throw reader.Fail($"the replay holds more than the {frames} input records it claims");
    }
}
