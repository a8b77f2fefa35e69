/*
 * Drives the recorder against real files in the temp folder. One test mixes a second of silence
 * plus one hand-made frame, closes the writer and reads the header and last samples back from the
 * bytes; the other opens a path that cannot exist. Both delete their temp file in a finally block,
 * even when an assert fails.
 */
using System.Buffers.Binary;
using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Tests.Audio;

public class WavWriterTests
{
    [Fact]
    public void The_recording_is_a_16_bit_stereo_wav_with_its_sizes_set_on_close()
    {
        string path = Path.Combine(Path.GetTempPath(), $"slimeherd-wav-{Environment.ProcessId}-{Guid.NewGuid():N}.wav");
        var log = new GameLog { EchoToConsole = false };
        try
        {
            using (var writer = WavWriter.Open(path, log)!)
            {
                var frames = new FrameMixer(new AudioMixer(() => default), writer);
                // Sixty frames of 1/60 s make 44100 stereo frames, and the single write below adds
                // one: 44101 frames of 4 bytes, or 176404 data bytes.
                for (int i = 0; i < 60; i++) frames.Mix(1f / 60f);
                // 1.5 lies beyond full scale and must clip to 32767 instead of wrapping round; -1
                // must give -32767, not -32768.
                writer.Write(new[] { 1.5f, -1f });
            }
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
            Assert.Equal(44100u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
            uint dataBytes = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
            Assert.Equal((44100u + 1u) * 4u, dataBytes);
            Assert.Equal(bytes.Length - 44, (int)dataBytes);
            Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(bytes.Length - 4)));
            Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(bytes.Length - 2)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_path_that_cannot_be_written_is_logged_and_nothing_is_recorded()
    {
        var log = new GameLog { EchoToConsole = false };
        // This creates the file, so a path that uses it as a folder cannot be opened.
        string file = Path.GetTempFileName();
        try
        {
            var writer = WavWriter.Open(Path.Combine(file, "under-a-file.wav"), log);
            Assert.Null(writer);
            Assert.True(log.Contains("cannot record the sound"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
