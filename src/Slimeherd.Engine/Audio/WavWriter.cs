using System.Buffers.Binary;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Audio;

/// <summary>
/// Streams the mix to a WAV file: 16-bit PCM, stereo, 44.1 kHz. The header's sizes are brought up
/// to date every second of sound and when the writer is disposed, so even a file left behind by a
/// crash can be read. Write errors are logged once and end the recording; the game goes on.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private const int BytesPerFrame = AudioMixer.Channels * 2;

    private readonly GameLog log;
    private FileStream? stream;
    private byte[] bytes = new byte[4096 * BytesPerFrame];
    private long framesSinceHeader;

    private WavWriter(string path, FileStream stream, GameLog log)
    {
        Path = path;
        this.stream = stream;
        this.log = log;
    }

    public string Path { get; }

    public long FramesWritten { get; private set; }

    /// <summary>False once the file could not be written any more.</summary>
    public bool IsRecording => stream != null;

    /// <summary>Creates the file; when it cannot be written, logs why and returns null.</summary>
    public static WavWriter? Open(string path, GameLog log)
    {
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            var folder = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
            var writer = new WavWriter(full, stream, log);
            writer.WriteHeader();
            log.Info($"recording the sound to '{full}'");
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"cannot record the sound to '{path}' ({e.Message}); the game goes on without recording");
            return null;
        }
    }

    /// <summary>Appends interleaved stereo samples in −1..1 (louder ones are clipped).</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (stream == null) return;
        int frames = interleaved.Length / AudioMixer.Channels;
        int needed = frames * BytesPerFrame;
        if (bytes.Length < needed) bytes = new byte[needed];
        for (int i = 0; i < frames * AudioMixer.Channels; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), ToPcm16(interleaved[i]));
        try
        {
            stream.Write(bytes, 0, needed);
            FramesWritten += frames;
            framesSinceHeader += frames;
            if (framesSinceHeader >= AudioMixer.SampleRate) WriteHeader();
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    public static short ToPcm16(float sample)
    {
        if (!float.IsFinite(sample)) return 0;
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);
    }

    public void Dispose()
    {
        if (stream == null) return;
        try
        {
            WriteHeader();
            stream.Dispose();
            log.Info($"recorded {FramesWritten / (double)AudioMixer.SampleRate:0.00} s of sound to '{Path}'");
        }
        catch (IOException e)
        {
            log.Error($"the sound recording '{Path}' could not be finished ({e.Message})");
        }
        stream = null;
    }

    private void WriteHeader()
    {
        var s = stream!;
        long dataBytes = FramesWritten * BytesPerFrame;
        Span<byte> header = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)Math.Min(uint.MaxValue, 36 + dataBytes));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], AudioMixer.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], AudioMixer.SampleRate * BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)Math.Min(uint.MaxValue - 36, dataBytes));
        long end = s.Position;
        s.Position = 0;
        s.Write(header);
        s.Position = Math.Max(end, HeaderBytes);
        s.Flush();
        framesSinceHeader = 0;
    }

    private void Fail(IOException e)
    {
        log.Error($"the sound recording '{Path}' stopped: {e.Message}");
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // The file is already broken; nothing more to save.
        }
        stream = null;
    }
}
