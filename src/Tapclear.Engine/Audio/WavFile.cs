/*
 * Converts between an AudioClip and the bytes of a WAVE file. Write emits a fixed 44-byte header
 * and then the samples. Read walks the chunks in file order, remembers what the format chunk says
 * and returns at the first data chunk, so the format has to come before the data. Both sides turn
 * samples to or from little-endian one by one only where the machine's own byte order differs.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Tapclear.Engine;

/// <summary>Reads and writes 16-bit PCM RIFF/WAVE files; the samples are copied as a block on a little-endian machine.</summary>
public static class WavFile
{
    public static void Write(AudioClip clip, Stream output)
    {
        short[] samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        byte[] header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 36 remaining header bytes plus the data,
        // so 100 mono samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        "WAVE"u8.CopyTo(header.AsSpan(8));
        "fmt "u8.CopyTo(header.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), clip.SampleRate);
        // Bytes per second; 44100 Hz stereo gives 44100 * 2 * 2 = 176400, and the frame size
        // written next is 4.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        output.Write(header);
        if (BitConverter.IsLittleEndian)
        {
            output.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
            return;
        }
        byte[] data = new byte[dataBytes];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        output.Write(data);
    }

    /// <summary>The clip in the bytes, or null when they are not 16-bit PCM mono or stereo.</summary>
    public static AudioClip? Read(string name, ReadOnlySpan<byte> bytes)
    {
        // The length test comes first because the slices after it would throw on a shorter span.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            return null;
        int channels = 0, rate = 0, bits = 0, format = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0 || body + size > bytes.Length)
                return null;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // With no format chunk before the data these values are still 0, so the read ends
                // in null here.
                if (format != 1 || bits != 16 || channels is < 1 or > 2 || rate <= 0)
                    return null;
                // Integer division drops an odd byte and any incomplete frame: 11 stereo bytes
                // give 5 samples, then 2 frames, so 4 samples are kept.
                int count = size / 2 / channels * channels;
                short[] samples = new short[count];
                ReadOnlySpan<byte> data = bytes.Slice(body, count * 2);
                if (BitConverter.IsLittleEndian)
                    data.CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
                else
                {
                    for (int i = 0; i < count; i++)
                        samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2));
                }
                return new AudioClip(name, samples, channels, rate);
            }
            // RIFF pads chunks to an even length and leaves the pad byte out of the size, so a
            // 5-byte body moves on by 6. Chunks with other ids are skipped by this same step.
            pos = body + size + (size & 1);
        }
        return null;
    }
}
