/*
 * Pins down the byte layout of written WAV data and how the reader treats damaged or unsupported
 * input. Clips are written to memory, then read back whole or after bytes at fixed header offsets
 * are changed. Those offsets rely on the 44-byte header that the first test checks.
 */
using System.Buffers.Binary;

namespace Tapclear.Engine.Tests.Audio;

public class WavFileTests
{
    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void A_written_clip_reads_back_sample_for_sample_in_little_endian_order(int channels, int rate)
    {
        short[] samples = { 0, 1, -1, short.MaxValue, short.MinValue, 0x1234, -0x1234, 255, 256, -256 };
        var clip = new AudioClip("tone", samples, channels, rate);
        using var ms = new MemoryStream();
        WavFile.Write(clip, ms);
        byte[] bytes = ms.ToArray();
        Assert.Equal(44 + samples.Length * 2, bytes.Length);
        // Sample 5 starts at byte 54; 0x1234 must be stored as 0x34, 0x12.
        Assert.Equal(0x1234, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 5 * 2)));

        AudioClip back = WavFile.Read("tone", bytes)!;
        Assert.Equal(samples, back.Samples);
        Assert.Equal((channels, rate), (back.Channels, back.SampleRate));
    }

    [Fact]
    public void A_data_chunk_ending_inside_a_frame_keeps_the_whole_frames_and_other_formats_are_refused()
    {
        var clip = new AudioClip("s", new short[] { 10, -20, 30, -40 }, 2, 8000);
        using var ms = new MemoryStream();
        WavFile.Write(clip, ms);
        byte[] bytes = ms.ToArray();
        // Declare six bytes of data: one whole stereo frame and half of the next.
        byte[] cut = bytes[..(44 + 6)];
        BinaryPrimitives.WriteInt32LittleEndian(cut.AsSpan(40), 6);
        Assert.Equal(new short[] { 10, -20 }, WavFile.Read("s", cut)!.Samples);

        byte[] floats = (byte[])bytes.Clone();
        // Offset 20 holds the format tag, where 3 means floating-point samples.
        BinaryPrimitives.WriteInt16LittleEndian(floats.AsSpan(20), 3);
        Assert.Null(WavFile.Read("s", floats));
        // Forty bytes end just before the data size field.
        Assert.Null(WavFile.Read("s", bytes[..40]));
    }
}
